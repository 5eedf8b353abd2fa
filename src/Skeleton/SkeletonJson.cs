/*
 * Turns the JSON text of an atlas or a skeleton into the object graph that the rest of the
 * namespace poses and draws. An atlas is read first, because the skeleton reader looks up its
 * regions while it makes attachments. The skeleton reader fills one SkeletonData in dependency
 * order: bones, slots, events, skins, then animations, with each later part finding earlier ones
 * by name and mostly keeping their index. The small helpers at the end settle what a missing value
 * means: an empty list, a fallback or a FormatException. Nothing is kept between calls; the data
 * being built is passed down as an argument.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Skeletons;

/// <summary>
/// Reads skeletons and atlases from the project's JSON format (docs/skeleton.md). Malformed input throws
/// <see cref="FormatException"/> naming what is wrong.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// Each region is made with a reference to its page and also put in the atlas's one flat list,
    /// so a later lookup by name spans the pages. Names, page sizes and region rectangles are
    /// required; the other values have defaults.
    /// </summary>
    public static Atlas ReadAtlas(string json)
    {
        var root = Parse(json);
        var atlas = new Atlas();
        foreach (var p in Array(root, "pages"))
        {
            var page = new AtlasPage(Str(p, "name"), Int(p, "width"), Int(p, "height"));
            // Without a "shader" the page keeps the shader name it was constructed with.
            page.ShaderName = (string?)p["shader"] ?? page.ShaderName;
            atlas.Pages.Add(page);
            foreach (var r in Array(p, "regions"))
            {
                var region = new AtlasRegion(Str(r, "name"), page)
                {
                    X = Int(r, "x"),
                    Y = Int(r, "y"),
                    Width = Int(r, "width"),
                    Height = Int(r, "height"),
                    Rotate = (bool?)r["rotate"] ?? false,
                    OffsetX = Num(r, "offsetX", 0),
                    OffsetY = Num(r, "offsetY", 0),
                };
                // Set after the initializer because the fallback reads the region's own Width.
                // These original sizes become the default size of a region attachment in
                // ReadAttachment.
                region.OriginalWidth = (int?)r["originalWidth"] ?? region.Width;
                region.OriginalHeight = (int?)r["originalHeight"] ?? region.Height;
                atlas.Regions.Add(region);
            }
        }

        return atlas;
    }

    /// <summary>Reads skeleton data; attachments take their regions from the atlas by "path" (else by name).</summary>
    public static SkeletonData ReadSkeleton(string json, Atlas? atlas)
    {
        var root = Parse(json);
        var data = new SkeletonData { Name = (string?)root["name"] };
        foreach (var b in Array(root, "bones"))
        {
            var parentName = (string?)b["parent"];
            // The search sees only the bones read so far, so a parent listed later counts as
            // missing. This gives the parents-first order that Skeleton needs to index its parents
            // while constructing bones and to update world transforms in one pass.
            var parent = parentName is null ? null : data.FindBone(parentName) ?? throw new FormatException($"bone parent \"{parentName}\" not found before \"{b["name"]}\"");
            // Only the very first bone may lack a parent, which makes Bones[0] the root that
            // Skeleton.RootBone returns.
            if (parent is null && data.Bones.Count > 0)
            {
                throw new FormatException($"bone \"{b["name"]}\" has no parent; only the first bone is the root");
            }

            // The count before adding is the new bone's position in the list, so Index and
            // position agree; timelines, weights and Skeleton use the index to reach the bone
            // directly.
            data.Bones.Add(new BoneData(data.Bones.Count, Str(b, "name"), parent)
            {
                X = Num(b, "x", 0),
                Y = Num(b, "y", 0),
                Rotation = Num(b, "rotation", 0),
                ScaleX = Num(b, "scaleX", 1),
                ScaleY = Num(b, "scaleY", 1),
            });
        }

        foreach (var s in Array(root, "slots"))
        {
            var bone = data.FindBone((string?)s["bone"]) ?? throw new FormatException($"slot \"{s["name"]}\" names an unknown bone");
            // List order gives both the slot's index and its setup place in the draw order. The
            // attachment is kept as a name only and is resolved through the skins when a Skeleton
            // is posed, so a name found in no skin raises no error here.
            var slot = new SlotData(data.Slots.Count, Str(s, "name"), bone) { AttachmentName = (string?)s["attachment"] };
            // Without a "color" the slot stays white, the default in SlotData.
            if ((string?)s["color"] is { } colour)
            {
                slot.Color = Colour(colour);
            }

            data.Slots.Add(slot);
        }

        foreach (var (eventName, body) in root["events"] as JObject ?? [])
        {
            // An event whose body is not an object is still declared, with 0, 0 and no string as
            // its values.
            var values = body as JObject ?? new JObject();
            data.Events.Add(new EventData(eventName) { Int = (int?)values["int"] ?? 0, Float = Num(values, "float", 0), String = (string?)values["string"] });
        }

        // Skins come after bones and slots because they look up slots by name and check mesh
        // weights against the number of bones.
        if (root["skins"] is JObject skins)
        {
            foreach (var (skinName, slots) in skins)
            {
                data.Skins.Add(ReadSkin(data, atlas, skinName, slots as JObject));
            }
        }

        if (root["animations"] is JObject animations)
        {
            foreach (var (name, body) in animations)
            {
                data.Animations.Add(ReadAnimation(data, name, body as JObject));
            }
        }

        return data;
    }

    /// <summary>
    /// The object is nested by slot name, then attachment name. The slot name is turned into its
    /// index, since Skin stores attachments under index and name; a null object gives an empty
    /// skin.
    /// </summary>
    private static Skin ReadSkin(SkeletonData data, Atlas? atlas, string name, JObject? slots)
    {
        var skin = new Skin(name);
        foreach (var (slotName, attachments) in slots ?? [])
        {
            var slot = data.FindSlot(slotName) ?? throw new FormatException($"skin \"{name}\" names an unknown slot \"{slotName}\"");
            foreach (var (attachmentName, body) in attachments as JObject ?? [])
            {
                // An entry that is not an object, such as null, is skipped, so looking it up in
                // this skin finds nothing.
                if (body is JObject a)
                {
                    skin.SetAttachment(slot.Index, attachmentName, ReadAttachment(data, atlas, attachmentName, a));
                }
            }
        }

        return skin;
    }

    private static Attachment ReadAttachment(SkeletonData data, Atlas? atlas, string name, JObject a)
    {
        // Stays null when there is no atlas or no match. The attachment is still made, only
        // without a region.
        var region = atlas?.FindRegion((string?)a["path"] ?? name);
        switch ((string?)a["type"] ?? "region")
        {
            case "region":
                // A size in the JSON wins; otherwise the region's original size is used, or 0 when
                // there is no region.
                var attachment = new RegionAttachment(name)
                {
                    X = Num(a, "x", 0),
                    Y = Num(a, "y", 0),
                    Rotation = Num(a, "rotation", 0),
                    ScaleX = Num(a, "scaleX", 1),
                    ScaleY = Num(a, "scaleY", 1),
                    Width = Num(a, "width", region?.OriginalWidth ?? 0),
                    Height = Num(a, "height", region?.OriginalHeight ?? 0),
                };
                if (region is not null)
                {
                    attachment.SetRegion(region);
                }

                return attachment;
            case "mesh":
                return ReadMesh(data, name, a, region);
            default:
                throw new FormatException($"attachment \"{name}\" has an unknown type");
        }
    }

    /// <summary>
    /// A mesh whose "vertices" hold more numbers than its "uvs" is weighted: per vertex a bone count, then for
    /// each bone its index, x, y and weight.
    /// </summary>
    private static MeshAttachment ReadMesh(SkeletonData data, string name, JObject a, AtlasRegion? region)
    {
        // The lengths alone tell the two layouts apart. Four vertices have 8 uv numbers: plain
        // positions are also 8 numbers, while weighting each vertex on one bone takes 4 × (1 + 4)
        // = 20. A weighted vertex needs at least 5 numbers against 2 uvs, so weighted data is the
        // longer.
        var numbers = Floats(a, "vertices");
        var mesh = new MeshAttachment(name)
        {
            RegionUvs = Floats(a, "uvs"),
            Triangles = Array(a, "triangles").Select(t => (int)t).ToArray(),
            RendererObject = region,
        };
        if (numbers.Length > mesh.RegionUvs.Length)
        {
            mesh.Weights = ReadWeights(data, name, numbers, mesh.RegionUvs.Length / 2);
        }
        else
        {
            mesh.Vertices = numbers;
        }

        // Checked once either layout is in place: one uv pair per vertex, and triangle indices
        // from 0 to the vertex count minus 1.
        if (mesh.VertexCount * 2 != mesh.RegionUvs.Length || mesh.Triangles.Any(t => t < 0 || t >= mesh.VertexCount))
        {
            throw new FormatException($"mesh \"{name}\" has mismatched vertices, uvs or triangles");
        }

        return mesh;
    }

    /// <summary>
    /// Walks the flat list with one cursor, as the vertices differ in length. For example 2, 0, 10,
    /// 5, 0.75, 1, -3, 5, 0.25 is one vertex on two bones: bone 0 at (10, 5) with weight 0.75 and
    /// bone 1 at (-3, 5) with weight 0.25.
    /// </summary>
    private static VertexWeight[][] ReadWeights(SkeletonData data, string name, float[] numbers, int vertexCount)
    {
        var weights = new VertexWeight[vertexCount][];
        var at = 0;
        for (var v = 0; v < vertexCount; v++)
        {
            // When the numbers have run out, -1 stands in for the count, so the check below
            // refuses short input as well as a count under 1.
            var count = at < numbers.Length ? (int)numbers[at++] : -1;
            // The cursor is already past the count here, so the vertex needs 4 more numbers per
            // bone; checking that first keeps the reads in the loop within the array.
            if (count < 1 || at + (4 * count) > numbers.Length)
            {
                throw new FormatException($"mesh \"{name}\" has a malformed weighted vertex {v}");
            }

            weights[v] = new VertexWeight[count];
            for (var b = 0; b < count; b++, at += 4)
            {
                var bone = (int)numbers[at];
                if (bone < 0 || bone >= data.Bones.Count)
                {
                    throw new FormatException($"mesh \"{name}\" weighs vertex {v} on an unknown bone {bone}");
                }

                weights[v][b] = new VertexWeight(bone, numbers[at + 1], numbers[at + 2], numbers[at + 3]);
            }
        }

        // Numbers left over mean that the list describes more than the uvs allow for.
        if (at != numbers.Length)
        {
            throw new FormatException($"mesh \"{name}\" has more weighted vertices than uvs");
        }

        return weights;
    }

    /// <summary>
    /// Timelines are gathered in a fixed order: bones, slots, draw order, events. Names become
    /// indices here, so bones, slots and events must already be in the data.
    /// </summary>
    private static Animation ReadAnimation(SkeletonData data, string name, JObject? body)
    {
        var timelines = new List<Timeline>();
        foreach (var (boneName, kinds) in body?["bones"] as JObject ?? [])
        {
            var bone = data.FindBone(boneName) ?? throw new FormatException($"animation \"{name}\" names an unknown bone \"{boneName}\"");
            foreach (var (kind, keysToken) in kinds as JObject ?? [])
            {
                // One checked key array feeds the times, values and curves, so entry i of each
                // belongs to the same key.
                var keys = Keys(keysToken);
                // A missing number means no change for its kind: 0 for an angle or offset, 1 for a
                // scale.
                timelines.Add(kind switch
                {
                    "rotate" => new RotateTimeline(bone.Index, Times(keys), keys.Select(k => Num(k, "angle", 0)).ToArray(), Curves(keys)),
                    "translate" => new TranslateTimeline(bone.Index, Times(keys), keys.Select(k => new[] { Num(k, "x", 0), Num(k, "y", 0) }).ToArray(), Curves(keys)),
                    "scale" => new ScaleTimeline(bone.Index, Times(keys), keys.Select(k => new[] { Num(k, "x", 1), Num(k, "y", 1) }).ToArray(), Curves(keys)),
                    _ => throw new FormatException($"animation \"{name}\" has an unknown bone timeline \"{kind}\""),
                });
            }
        }

        foreach (var (slotName, kinds) in body?["slots"] as JObject ?? [])
        {
            var slot = data.FindSlot(slotName) ?? throw new FormatException($"animation \"{name}\" names an unknown slot \"{slotName}\"");
            foreach (var (kind, keysToken) in kinds as JObject ?? [])
            {
                var keys = Keys(keysToken);
                // An attachment key may lack a name, and the null is kept; Skeleton.GetAttachment
                // answers null with no attachment. A colour key must have its "color".
                timelines.Add(kind switch
                {
                    "attachment" => new AttachmentTimeline(slot.Index, Times(keys), keys.Select(k => (string?)k["name"]).ToArray()),
                    "color" => new ColorTimeline(slot.Index, Times(keys), keys.Select(k => ColourNumbers(Str(k, "color"))).ToArray(), Curves(keys)),
                    _ => throw new FormatException($"animation \"{name}\" has an unknown slot timeline \"{kind}\""),
                });
            }
        }

        if (body?["drawOrder"] is JArray drawOrder)
        {
            var keys = Keys(drawOrder);
            timelines.Add(new DrawOrderTimeline(Times(keys), keys.Select(k => DrawOrder(data, name, k)).ToArray()));
        }

        if (body?["events"] is JArray events)
        {
            // EventTimeline takes its times from the events and raises them in array order, so it
            // relies on the order check in Keys.
            timelines.Add(new EventTimeline(Keys(events).Select(k => ReadEvent(data, name, k)).ToArray()));
        }

        // The duration is the latest last key among the timelines. DefaultIfEmpty gives 0 for an
        // animation without timelines, where Max would throw.
        return new Animation(name, timelines, timelines.Select(t => t.LastKeyTime).DefaultIfEmpty(0).Max());
    }

    /// <summary>Keys in time order; a key earlier than the one before is refused.</summary>
    private static JToken[] Keys(JToken? token)
    {
        var keys = (token as JArray ?? []).ToArray();
        // Compares each key with its successor, so none or one key passes. Equal times are
        // accepted, and a key without "time" counts as 0, which is refused after a later key.
        if (keys.Zip(keys.Skip(1)).Any(p => Num(p.Second, "time", 0) < Num(p.First, "time", 0)))
        {
            throw new FormatException("keys out of time order");
        }

        return keys;
    }

    private static float[] Times(JToken[] keys) => keys.Select(k => Num(k, "time", 0)).ToArray();

    /// <summary>A key's "curve": "stepped", four bezier control numbers (x1, y1, x2, y2 in 0..1 for x), else linear.</summary>
    private static KeyCurve[] Curves(JToken[] keys) => keys.Select(k => k["curve"] switch
    {
        null => KeyCurve.Linear,
        JValue { Type: JTokenType.String } v when (string?)v == "linear" => KeyCurve.Linear,
        JValue { Type: JTokenType.String } v when (string?)v == "stepped" => KeyCurve.Stepped,
        JArray { Count: 4 } c when c.All(n => n.Type is JTokenType.Float or JTokenType.Integer) => Bezier(c.Select(n => (float)n).ToArray()),
        _ => throw new FormatException("a key's curve is not \"stepped\", \"linear\" or four numbers"),
    }).ToArray();

    /// <summary>
    /// The x control points must lie in 0..1 because KeyCurve finds its parameter by halving an
    /// interval, which needs x to grow with the parameter. The y values are not limited, so
    /// progress may overshoot 0..1.
    /// </summary>
    private static KeyCurve Bezier(float[] c) => c[0] is >= 0f and <= 1f && c[2] is >= 0f and <= 1f
        ? new KeyCurve(CurveKind.Bezier, c[0], c[1], c[2], c[3])
        : throw new FormatException("a bezier curve's x control points lie outside 0..1");

    /// <summary>
    /// A key's "offsets" move slots from their setup place in the draw order; the other slots keep their order
    /// around them. A key without offsets shows the setup order.
    /// </summary>
    private static int[]? DrawOrder(SkeletonData data, string name, JToken key)
    {
        if (key["offsets"] is not JArray offsets)
        {
            return null;
        }

        var count = data.Slots.Count;
        // -1 marks a place that is still free.
        var order = Enumerable.Repeat(-1, count).ToArray();
        var unchanged = new List<int>();
        var original = 0;
        foreach (var offset in offsets)
        {
            var slot = data.FindSlot((string?)offset["slot"]) ?? throw new FormatException($"animation \"{name}\" moves an unknown slot in its draw order");
            // "original" is one past the last moved slot, so this refuses a slot listed twice as
            // well as one listed too early.
            if (slot.Index < original)
            {
                throw new FormatException($"animation \"{name}\" lists draw order offsets out of slot order");
            }

            // Slots skipped on the way to the moved one have no offset and are collected in setup
            // order.
            while (original != slot.Index)
            {
                unchanged.Add(original++);
            }

            // The loop has brought "original" to the moved slot's own index, so the offset counts
            // from its setup place.
            var place = original + ((int?)offset["offset"] ?? 0);
            if (place < 0 || place >= count || order[place] >= 0)
            {
                throw new FormatException($"animation \"{name}\" moves slot \"{slot.Name}\" outside the draw order or onto another");
            }

            order[place] = original++;
        }

        while (original < count)
        {
            unchanged.Add(original++);
        }

        // The free places are exactly as many as the unmoved slots. Filling from the back while
        // taking the last one keeps their order and removes only from the end of the list.
        for (var i = count - 1; i >= 0; i--)
        {
            if (order[i] < 0)
            {
                order[i] = unchanged[^1];
                unchanged.RemoveAt(unchanged.Count - 1);
            }
        }

        return order;
    }

    /// <summary>
    /// Values absent from the key fall back to those of the named event, so a key needs to state
    /// only what differs.
    /// </summary>
    private static Event ReadEvent(SkeletonData data, string name, JToken key)
    {
        var eventData = data.FindEvent((string?)key["name"]) ?? throw new FormatException($"animation \"{name}\" raises an unknown event \"{key["name"]}\"");
        return new Event(eventData, Num(key, "time", 0))
        {
            Int = (int?)key["int"] ?? eventData.Int,
            Float = Num(key, "float", eventData.Float),
            String = (string?)key["string"] ?? eventData.String,
        };
    }

    /// <summary>"rrggbbaa" (or "rrggbb", opaque) in hexadecimal.</summary>
    private static float[] ColourNumbers(string hex)
    {
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"colour \"{hex}\" is not rrggbbaa in hexadecimal");
        }

        // Shifts the colour up and fills in full alpha: ff8000 becomes ff8000ff, so both lengths
        // unpack the same way.
        if (hex.Length == 6)
        {
            value = (value << 8) | 0xff;
        }

        // Each byte, from red at the top to alpha at the bottom, is scaled to 0..1: 80 in
        // hexadecimal is 128, or about 0.502.
        return [(value >> 24) / 255f, ((value >> 16) & 0xff) / 255f, ((value >> 8) & 0xff) / 255f, (value & 0xff) / 255f];
    }

    private static Engine.Color Colour(string hex)
    {
        var c = ColourNumbers(hex);
        return new Engine.Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// A repeated property name is an error, since bones, slots and skins are keyed by name and one
    /// entry would otherwise displace another. JSON errors are rethrown as FormatException, the
    /// type SkeletonAnimation catches and logs.
    /// </summary>
    private static JObject Parse(string json)
    {
        try
        {
            return JObject.Parse(json, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
        }
        catch (JsonException ex)
        {
            throw new FormatException("not a JSON object: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// A missing key or a value that is not an array reads as an empty list, so optional sections
    /// need no check by the caller.
    /// </summary>
    private static IEnumerable<JToken> Array(JToken token, string key) => token[key] as JArray ?? [];

    private static string Str(JToken token, string key) => (string?)token[key] ?? throw new FormatException($"\"{key}\" missing");

    private static int Int(JToken token, string key) => (int?)token[key] ?? throw new FormatException($"\"{key}\" missing");

    /// <summary>
    /// Anything but a JSON number gives the fallback, including a number written as a string.
    /// </summary>
    private static float Num(JToken token, string key, float fallback) =>
        token[key] is { Type: JTokenType.Float or JTokenType.Integer } v ? Convert.ToSingle(((JValue)v).Value, CultureInfo.InvariantCulture) : fallback;

    private static float[] Floats(JToken token, string key) => Array(token, key).Select(t => Convert.ToSingle(((JValue)t).Value, CultureInfo.InvariantCulture)).ToArray();
}
