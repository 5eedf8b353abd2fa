using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Protocol;

/// <summary>
/// Generated texts of one message class: a filled message as the server writes it, then that text changed by one
/// or two mutations each (a value of another JSON type or in another form, exponents, bad UTF-8 and lone
/// surrogates, a repeated, unknown, recased or missing key, a second "type", deep nesting, a broken or lenient
/// text), or other values of the same types. The same seed gives the same texts.
/// </summary>
internal sealed class MessageCorpus
{
    public const int TextsPerClass = 120;

    private static readonly string[] Values =
    [
        "0", "1", "-1", "-0", "12.0", "1.7e9", "1E2", "0.5", "-2.5e-3", "1e400", "-1e400", "2147483648", "99999999999",
        "9007199254740993", "9223372036854775808", "18446744073709551616", "010", "0x1F", "NaN", "Infinity", "-Infinity",
        "undefined", "true", "false", "null", "\"\"", "\"12\"", "\"12.5\"", "\"1e3\"", "\" 7\"", "\"true\"", "\"False\"",
        "\"yes\"", "\"2024-01-01T00:00:00Z\"", "\"caf\\u00e9\"", "\"\\ud83d\"", "\"Ann\\ud83d\"", "\"\\udc00x\"",
        "\"\\ud83d\\ude00\"", "\"\u00e9\u4e2d\ud83d\ude00\"", "\"a\\u0000b\"", "\"tab\there\"", "'single'", "{}", "[]",
        "[1,\"a\",null]", "{\"a\":{\"b\":[1.5,null,9007199254740993]}}", "[1,]", "{\"a\":1,}", "/*c*/1",
        "{\"k\":1,\"k\":2}", "{\"$type\":\"x\"}",
    ];

    private static readonly string[] Texts =
    [
        "", "US", "a\"b", "back\\slash", "line\nbreak", "tab\t", "/slash", "\u00e9\u4e2d\ud83d\ude00", "x\u001f",
        "a text longer than the thirty-two bytes of a short one", "caf\u00e9 du coin, une adresse assez longue",
    ];

    private static readonly byte[][] BadBytes =
    [
        [0xFF], [0xC3], [0x80], [0xED, 0xA0, 0x80], [0xC0, 0xAF], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82],
    ];

    private readonly Random random;
    private readonly JObject filled;
    private readonly string[] names;
    private readonly List<(byte[] Mark, byte[] Raw)> marks = new();

    private MessageCorpus(JObject filled, string[] names, int seed)
    {
        this.filled = filled;
        this.names = names;
        random = new Random(seed);
    }

    /// <summary>The class's texts: the filled message first, then its mutations; names are the registered ones of the same side.</summary>
    public static IEnumerable<byte[]> For(Type type, IEnumerable<string> names, int seed)
    {
        var written = JsonConvert.SerializeObject(SampleFiller.Fill(type), type, new JsonSerializerSettings { Culture = CultureInfo.InvariantCulture });
        var corpus = new MessageCorpus(JObject.Parse(written), names.ToArray(), seed);
        yield return Encoding.UTF8.GetBytes(written);
        for (var index = 1; index < TextsPerClass; index++)
        {
            yield return corpus.Next();
        }
    }

    private byte[] Next()
    {
        marks.Clear();
        var tree = (JObject)filled.DeepClone();
        var count = random.Next(4) == 0 ? 2 : 1;
        for (var mutation = 0; mutation < count; mutation++)
        {
            Mutate(tree);
        }

        var bytes = Encoding.UTF8.GetBytes(tree.ToString(Formatting.None));
        foreach (var (mark, raw) in marks)
        {
            bytes = Replace(bytes, mark, raw);
        }

        return random.Next(12) == 0 ? WholeText(bytes) : bytes;
    }

    private void Mutate(JObject tree)
    {
        switch (random.Next(12))
        {
            case < 4:
                ReplaceValue(tree);
                break;
            case < 6:
                foreach (var node in ValueNodes(tree).OfType<JValue>().Where(_ => random.Next(3) == 0))
                {
                    node.Replace(Marked(SameKind(node)));
                }

                break;
            case 6:
                RepeatKey(tree);
                break;
            case 7:
                AddKey(tree, "zz_unknown", RandomValue());
                break;
            case 8:
                RecaseKey(tree);
                break;
            case 9:
                Pick(tree.Descendants().OfType<JProperty>().Where(p => p.Name != "type").ToArray())?.Remove();
                break;
            case 10:
                Pick(ValueNodes(tree))?.Replace(Marked(Nested()));
                break;
            default:
                RetypeEnvelope(tree);
                break;
        }
    }

    private void ReplaceValue(JObject tree)
    {
        if (Pick(ValueNodes(tree)) is { } node)
        {
            node.Replace(Marked(random.Next(2) == 0 ? OtherForm(node) : RandomValue()));
        }
    }

    // The key again with another value, or with its own (a list appended, a record filled twice), before or after.
    private void RepeatKey(JObject tree)
    {
        if (Pick(tree.Descendants().OfType<JProperty>().ToArray()) is not { } property)
        {
            return;
        }

        var value = random.Next(2) == 0 ? Bytes(property.Value.ToString(Formatting.None)) : RandomValue();
        var repeat = KeyMarked(property.Name, value);
        if (random.Next(2) == 0)
        {
            property.AddAfterSelf(repeat);
        }
        else
        {
            property.AddBeforeSelf(repeat);
        }
    }

    private void AddKey(JObject tree, string key, byte[] value)
    {
        var target = Pick(tree.DescendantsAndSelf().OfType<JObject>().ToArray())!;
        target.AddFirst(KeyMarked(key, value));
    }

    private void RecaseKey(JObject tree)
    {
        if (Pick(tree.Descendants().OfType<JProperty>().ToArray()) is { } property)
        {
            var name = random.Next(2) == 0 ? property.Name.ToUpperInvariant() : char.ToUpperInvariant(property.Name[0]) + property.Name[1..];
            property.Replace(new JProperty(name, property.Value));
        }
    }

    // A second "type" naming another class, a number for a name, or the key in other letters.
    private void RetypeEnvelope(JObject tree)
    {
        var other = Bytes(JsonConvert.ToString(names[random.Next(names.Length)]));
        switch (random.Next(4))
        {
            case 0:
                tree.Add(KeyMarked("type", other));
                break;
            case 1:
                tree.AddFirst(KeyMarked("type", other));
                break;
            case 2:
                tree["type"]?.Replace(Marked(Bytes("5")));
                break;
            default:
                AddKey(tree, "Type", other);
                break;
        }
    }

    private byte[] WholeText(byte[] text) => random.Next(8) switch
    {
        0 => [0xEF, 0xBB, 0xBF, .. text],
        1 => [.. text, (byte)'x'],
        2 => [.. text, (byte)','],
        3 => text[..random.Next(text.Length)],
        4 => Bytes("null"),
        5 => [(byte)'[', .. text, (byte)']'],
        6 => [0xC2, 0xA0, .. text, (byte)' ', (byte)'\n'],
        _ => [(byte)'{', .. Bytes("/*c*/"), .. text[1..]],
    };

    // Another value of the same JSON type, the kind a well-typed text carries.
    private byte[] SameKind(JValue node) => node.Type switch
    {
        JTokenType.Integer => Bytes(random.Next(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture)),
        JTokenType.Float => Bytes((random.NextDouble() * Math.Pow(10, random.Next(-8, 12))).ToString(random.Next(2) == 0 ? "R" : "E10", CultureInfo.InvariantCulture)),
        JTokenType.Boolean => Bytes(random.Next(2) == 0 ? "true" : "false"),
        JTokenType.String => Bytes(JsonConvert.ToString(Texts[random.Next(Texts.Length)], '"', random.Next(2) == 0 ? StringEscapeHandling.Default : StringEscapeHandling.EscapeNonAscii)),
        _ => Bytes(node.ToString(Formatting.None)),
    };

    // The same value written another way: a whole number with a point or an exponent or as text, a flag as a
    // number or text, a text as a number or with a cut emoji or a bad byte.
    private byte[] OtherForm(JToken node) => node.Type switch
    {
        JTokenType.Integer => Bytes(random.Next(4) switch
        {
            0 => node + ".0",
            1 => node + "e0",
            2 => (node.Value<double>() / 10).ToString("R", CultureInfo.InvariantCulture) + "e1",
            _ => "\"" + node + "\"",
        }),
        JTokenType.Float => Bytes(random.Next(2) == 0 ? "\"" + node.ToString(Formatting.None) + "\"" : node.Value<double>().ToString("E3", CultureInfo.InvariantCulture)),
        JTokenType.Boolean => Bytes(random.Next(4) switch { 0 => "1", 1 => "0", 2 => "\"true\"", _ => "\"False\"" }),
        JTokenType.String => random.Next(3) switch
        {
            0 => Bytes(random.Next(1_000_000).ToString(CultureInfo.InvariantCulture)),
            1 => Bytes("\"" + node + "\\ud83d\""),
            _ => [.. Bytes("\"" + node), .. BadBytes[random.Next(BadBytes.Length)], (byte)'"'],
        },
        _ => RandomValue(),
    };

    private byte[] RandomValue() => random.Next(6) switch
    {
        0 => [(byte)'"', (byte)'A', .. BadBytes[random.Next(BadBytes.Length)], (byte)'"'],
        1 => Bytes(((long)(random.NextDouble() * 2e12) - 1_000_000_000_000).ToString(CultureInfo.InvariantCulture)),
        _ => Bytes(Values[random.Next(Values.Length)]),
    };

    private byte[] Nested()
    {
        var depth = new[] { 10, 30, 31, 32, 33, 62, 63, 64, 65, 100 }[random.Next(10)];
        return random.Next(2) == 0
            ? Bytes(new string('[', depth) + "1" + new string(']', depth))
            : Bytes(string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth));
    }

    private JToken[] ValueNodes(JObject tree) => tree.Descendants().Where(token => token.Parent is JProperty or JArray).ToArray();

    private T? Pick<T>(T[] items)
        where T : class => items.Length == 0 ? null : items[random.Next(items.Length)];

    // A text that stands where the raw value goes.
    private JValue Marked(byte[] raw) => new(NewMark(raw, string.Empty));

    // A key with a null value that stands where the raw key and value go.
    private JProperty KeyMarked(string key, byte[] value) => new(NewMark([.. Key(key), .. value], ":null"), JValue.CreateNull());

    private string NewMark(byte[] raw, string written)
    {
        var mark = "@@mark" + marks.Count + "@@";
        marks.Add((Bytes("\"" + mark + "\"" + written), raw));
        return mark;
    }

    private static byte[] Key(string name) => Bytes(JsonConvert.ToString(name) + ":");

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Replace(byte[] bytes, byte[] mark, byte[] raw)
    {
        var at = bytes.AsSpan().IndexOf(mark);
        return at < 0 ? bytes : [.. bytes.AsSpan(0, at), .. raw, .. bytes.AsSpan(at + mark.Length)];
    }
}
