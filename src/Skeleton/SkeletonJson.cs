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
    public static Atlas ReadAtlas(string json)
    {
        var root = Parse(json);
        var atlas = new Atlas();
        foreach (var p in Array(root, "pages"))
        {
            var page = new AtlasPage(Str(p, "name"), Int(p, "width"), Int(p, "height"));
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
            var parent = parentName is null ? null : data.FindBone(parentName) ?? throw new FormatException($"bone parent \"{parentName}\" not found before \"{b["name"]}\"");
            if (parent is null && data.Bones.Count > 0)
            {
                throw new FormatException($"bone \"{b["name"]}\" has no parent; only the first bone is the root");
            }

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
            data.Slots.Add(new SlotData(data.Slots.Count, Str(s, "name"), bone) { AttachmentName = (string?)s["attachment"] });
        }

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

    private static Skin ReadSkin(SkeletonData data, Atlas? atlas, string name, JObject? slots)
    {
        var skin = new Skin(name);
        foreach (var (slotName, attachments) in slots ?? [])
        {
            var slot = data.FindSlot(slotName) ?? throw new FormatException($"skin \"{name}\" names an unknown slot \"{slotName}\"");
            foreach (var (attachmentName, body) in attachments as JObject ?? [])
            {
                if (body is JObject a)
                {
                    skin.SetAttachment(slot.Index, attachmentName, ReadAttachment(atlas, attachmentName, a));
                }
            }
        }

        return skin;
    }

    private static Attachment ReadAttachment(Atlas? atlas, string name, JObject a)
    {
        var region = atlas?.FindRegion((string?)a["path"] ?? name);
        switch ((string?)a["type"] ?? "region")
        {
            case "region":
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
                var mesh = new MeshAttachment(name)
                {
                    Vertices = Floats(a, "vertices"),
                    RegionUvs = Floats(a, "uvs"),
                    Triangles = Array(a, "triangles").Select(t => (int)t).ToArray(),
                    RendererObject = region,
                };
                if (mesh.Vertices.Length != mesh.RegionUvs.Length || mesh.Triangles.Any(t => t < 0 || (2 * t) >= mesh.Vertices.Length))
                {
                    throw new FormatException($"mesh \"{name}\" has mismatched vertices, uvs or triangles");
                }

                return mesh;
            default:
                throw new FormatException($"attachment \"{name}\" has an unknown type");
        }
    }

    private static Animation ReadAnimation(SkeletonData data, string name, JObject? body)
    {
        var timelines = new List<Timeline>();
        var duration = 0f;
        foreach (var (boneName, kinds) in body?["bones"] as JObject ?? [])
        {
            var bone = data.FindBone(boneName) ?? throw new FormatException($"animation \"{name}\" names an unknown bone \"{boneName}\"");
            foreach (var (kind, keysToken) in kinds as JObject ?? [])
            {
                var keys = keysToken as JArray ?? [];
                var times = keys.Select(k => Num(k, "time", 0)).ToArray();
                duration = Math.Max(duration, times.DefaultIfEmpty(0).Max());
                timelines.Add(kind switch
                {
                    "rotate" => new RotateTimeline(bone.Index, times, keys.Select(k => Num(k, "angle", 0)).ToArray()),
                    "translate" => new TranslateTimeline(bone.Index, times, keys.Select(k => new[] { Num(k, "x", 0), Num(k, "y", 0) }).ToArray()),
                    "scale" => new ScaleTimeline(bone.Index, times, keys.Select(k => new[] { Num(k, "x", 1), Num(k, "y", 1) }).ToArray()),
                    _ => throw new FormatException($"animation \"{name}\" has an unknown bone timeline \"{kind}\""),
                });
            }
        }

        foreach (var (slotName, kinds) in body?["slots"] as JObject ?? [])
        {
            var slot = data.FindSlot(slotName) ?? throw new FormatException($"animation \"{name}\" names an unknown slot \"{slotName}\"");
            var keys = kinds?["attachment"] as JArray ?? [];
            var times = keys.Select(k => Num(k, "time", 0)).ToArray();
            duration = Math.Max(duration, times.DefaultIfEmpty(0).Max());
            timelines.Add(new AttachmentTimeline(slot.Index, times, keys.Select(k => (string?)k["name"]).ToArray()));
        }

        return new Animation(name, timelines, duration);
    }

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

    private static IEnumerable<JToken> Array(JToken token, string key) => token[key] as JArray ?? [];

    private static string Str(JToken token, string key) => (string?)token[key] ?? throw new FormatException($"\"{key}\" missing");

    private static int Int(JToken token, string key) => (int?)token[key] ?? throw new FormatException($"\"{key}\" missing");

    private static float Num(JToken token, string key, float fallback) =>
        token[key] is { Type: JTokenType.Float or JTokenType.Integer } v ? Convert.ToSingle(((JValue)v).Value, CultureInfo.InvariantCulture) : fallback;

    private static float[] Floats(JToken token, string key) => Array(token, key).Select(t => Convert.ToSingle(((JValue)t).Value, CultureInfo.InvariantCulture)).ToArray();
}
