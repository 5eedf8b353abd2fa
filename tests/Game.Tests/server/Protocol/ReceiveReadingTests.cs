/*
 * Compares the registry's reading of a text with a reference reading by reducing both to a
 * ReadOutcome, which holds the fault, the name, the message written out and the refusal text.
 * Generated texts run through AssertAllReadAsReference and hand-written ones through
 * AKnownTextReadsAsTheReferenceReadsIt. The other tests state the expected values outright, so
 * they also catch a mistake that reader and reference would share; most of them get their message
 * from Read, which throws if the text is refused.
 */
using System.Text;
using ProjectApp;
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.Protocol;

/// <summary>
/// The receive path against the reference reading (<see cref="ReferenceReading"/>) on generated texts of every
/// message class and on the cases servers are known to send: the same acceptance, the same values, the same
/// refusal texts, and the message keeps the text it was read from (a lone surrogate escape and an invalid byte
/// both read as U+FFFD).
/// </summary>
public sealed class ReceiveReadingTests
{
    /// <summary>
    /// One gift with its fields filled, for building lists in the known texts.
    /// </summary>
    private const string Gift = "{\"id\":\"g1\",\"time\":17,\"status\":1,\"country\":\"US\",\"provider\":\"play\",\"type\":\"card\",\"currency\":\"USD\",\"amount\":5.5,\"credit\":500}";

    /// <summary>
    /// Left open after the data key: Info appends the payload and the closing brace.
    /// </summary>
    private const string InfoPush = "{\"type\":\"S2C_info\",\"err\":\"\",\"data\":";

    /// <summary>
    /// Client texts are read through ProtoReader directly, which needs the classes by name.
    /// </summary>
    private static readonly Dictionary<string, Type> ClientTypes = WSNetMgrRegister.C2SProtoTypes.ToDictionary(type => type.Name);

    private readonly ProtoTypeRegistry registry = new();

    public ReceiveReadingTests() => WSNetMgrRegister.AutoRegisterProtoType(registry);

    public static TheoryData<Type> ServerTypes() => new(WSNetMgrRegister.S2CProtoTypes);

    public static TheoryData<Type> ClientTypeRows() => new(WSNetMgrRegister.C2SProtoTypes);

    [Theory]
    [MemberData(nameof(ServerTypes))]
    public void GeneratedServerTextsReadAsTheReferenceReadsThem(Type type) =>
        AssertAllReadAsReference(type, registry.S2CTypes, fromServer: true, bytes => registry.ReadS2C(bytes));

    /// <summary>
    /// Same comparison for the other direction, with ClientEnvelope as the envelope class. The kept
    /// text is not compared here, since that check only applies to server messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClientTypeRows))]
    public void GeneratedClientTextsReadAsTheReferenceReadsThem(Type type) =>
        AssertAllReadAsReference(type, ClientTypes, fromServer: false, bytes => ProtoReader.Read(bytes, ClientTypes, typeof(ClientEnvelope)));

    /// <summary>
    /// Hand-picked cases: keys in other letters or with escapes, numbers sent as text, repeated
    /// keys, data ahead of type, a second type key, untyped payloads beyond the exact range of a
    /// double or of a long, values that don't fit their field, and texts that are no message at
    /// all. Only agreement with the reference is checked, so a new row needs no expected value.
    /// </summary>
    public static TheoryData<string> KnownTexts() => new()
    {
        Info("{\"basic\":{\"credit\":5,\"USD\":1.5},\"gifts\":[" + Gift + "," + Gift + "]}"),
        Info("{\"Basic\":{\"Credit\":5,\"usd\":1.5,\"GIFTS_SWITCH\":true},\"GIFTS\":[{\"ID\":\"x\",\"Amount\":2}]}"),
        Info("{\"b\\u0061sic\":{\"cr\\u0065dit\":5}}"),
        Info("{\"basic\":{\"credit\":\"5\",\"USD\":\"1.5\",\"IDP\":\"-2e3\"},\"gifts\":[{\"time\":\"17\",\"amount\":\"0.25\"}]}"),
        Info("{\"basic\":{\"credit\":1,\"credit\":2},\"basic\":{\"USD\":3}}"),
        Info("{\"gifts\":[" + Gift + "],\"gifts\":[" + Gift + "]}"),
        "{\"data\":{\"gifts\":[" + Gift + "]},\"err\":null,\"type\":\"S2C_info\"}",
        "{\"type\":\"S2C_info\",\"err\":\"\",\"type\":\"S2C_push\",\"data\":5}",
        "{\"type\":\"S2C_push\",\"err\":\"\",\"data\":{\"a\":[1,\"x\",null,{\"k\":false}],\"b\":2.5,\"c\":true,\"e\":9007199254740993}}",
        "{\"type\":\"S2C_push\",\"err\":\"\",\"data\":9007199254740993}",
        "{\"type\":\"S2C_push\",\"err\":\"\",\"data\":99999999999999999999}",
        "{\"type\":\"S2C_except\",\"err\":\"\",\"data\":\"text\"}",
        "{\"type\":\"S2C_reg_login\",\"err\":\"\",\"data\":{\"uid\":\"u1\",\"preferences\":{\"level\":4,\"life\":{\"a\":1}},\"conf\":{\"ads\":{\"k\":[1,2]}}}}",
        "{\"type\":\"S2C_update_credit\",\"err\":\"\",\"data\":{\"credit\":true}}",
        "{\"type\":\"S2C_update_credit\",\"err\":\"\",\"data\":{\"credit\":99999999999}}",
        "{\"type\":\"S2C_update_credit\",\"err\":\"\",\"data\":[{\"credit\":1}]}",
        "{\"type\":\"S2C_info\",\"err\":5}",
        "{\"type\":\"S2C_info\",\"err\":{}}",
        "{\"type\":\"S2C_nothing\",\"err\":\"\"}",
        "[{\"type\":\"S2C_info\"}]",
        "null",
    };

    [Theory]
    [MemberData(nameof(KnownTexts))]
    public void AKnownTextReadsAsTheReferenceReadsIt(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);

        // The byte and the string overload are both held to the same reference, so neither may
        // drift from the other.
        Assert.Equal(ReferenceReading.Read(bytes, registry.S2CTypes, fromServer: true), Outcome(registry.ReadS2C(bytes)));
        Assert.Equal(ReferenceReading.Read(bytes, registry.S2CTypes, fromServer: true), Outcome(registry.ReadS2C(json)));
    }

    [Theory]
    [InlineData("{\"basic\":{\"gifts_switch\":1}}", true)]
    [InlineData("{\"basic\":{\"gifts_switch\":\"true\"}}", true)]
    [InlineData("{\"basic\":{\"gifts_switch\":0}}", false)]
    public void AFlagSentAsANumberOrTextIsRead(string data, bool expected) =>
        Assert.Equal(expected, Read<S2C_info>(Info(data)).data!.basic!.gifts_switch);

    /// <summary>
    /// The field is a long, and 1.7e9 is a whole number despite its point and exponent, so it must
    /// arrive as 1700000000.
    /// </summary>
    [Fact]
    public void AWholeNumberWithAnExponentIsRead() =>
        Assert.Equal(1_700_000_000L, Read<S2C_common_raffle_extra_info>("{\"type\":\"S2C_common_raffle_extra_info\",\"err\":\"\",\"data\":{\"now\":1.7e9,\"ticket\":3}}").data!.now);

    [Fact]
    public void ARankingKeepsEveryRowWhenNamesAreANumberACutEmojiOrABadByte()
    {
        // Each score equals the row's index, so a lost, repeated or shifted row shows up in the
        // score check below.
        var rows = Enumerable.Range(0, 50).Select(row => Encoding.UTF8.GetBytes($"{{\"score\":{row},\"name\":\"p{row}\"}}")).ToArray();
        rows[3] = Encoding.UTF8.GetBytes("{\"score\":3,\"name\":12345}");
        rows[20] = Encoding.UTF8.GetBytes("{\"score\":20,\"name\":\"Ann\\ud83d\"}");
        // 0xFF can't occur in valid UTF-8, and a C# string can't carry it through the encoder, so
        // the row is joined from bytes.
        rows[41] = [.. Encoding.UTF8.GetBytes("{\"score\":41,\"name\":\"B"), 0xFF, .. Encoding.UTF8.GetBytes("b\"}")];
        byte[] json = [.. Encoding.UTF8.GetBytes("{\"type\":\"S2C_ranking_v2\",\"err\":\"\",\"data\":{\"cur_season\":{\"num\":\"7\",\"ranking\":["), .. Join(rows), .. Encoding.UTF8.GetBytes("]}}}")];

        var ranking = Assert.IsType<S2C_ranking_v2>(registry.ReadS2C(json).Message).data!.cur_season!.ranking!;

        Assert.Equal(Enumerable.Range(0, 50), ranking.Select(row => row.score));
        Assert.Equal(("12345", "Ann\ufffd", "B\ufffdb", "p49"), (ranking[3].name, ranking[20].name, ranking[41].name, ranking[49].name));
    }

    [Fact]
    public void AListKeyGivenTwiceAppendsTheSecondList()
    {
        // The result is a, b, c: the second list neither replaces the first nor is dropped.
        var info = Read<S2C_info>(Info("{\"gifts\":[{\"id\":\"a\"},{\"id\":\"b\"}],\"gifts\":[{\"id\":\"c\"}]}"));

        Assert.Equal(["a", "b", "c"], info.data!.gifts!.Select(gift => gift.id));
    }

    [Fact]
    public void OneTypeKeyDecidesTheClassAndTheName()
    {
        // The later type key wins. The text starts as S2C_info, yet class, result name and the
        // message's own type field must all be S2C_push.
        var result = registry.ReadS2C(Encoding.UTF8.GetBytes("{\"type\":\"S2C_info\",\"err\":\"\",\"type\":\"S2C_push\",\"data\":5}"));

        var push = Assert.IsType<S2C_push>(result.Message);
        Assert.Equal(("S2C_push", "S2C_push"), (result.Name, push.type));
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double can't hold, so whole numbers must arrive as
    /// long. A point or an exponent makes a double, even for 1e2, which is whole. A quoted 5 stays
    /// text.
    /// </summary>
    [Theory]
    [InlineData("5", 5L)]
    [InlineData("9007199254740993", 9007199254740993L)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("2.5", 2.5)]
    [InlineData("1e2", 100.0)]
    [InlineData("true", true)]
    [InlineData("\"5\"", "5")]
    public void AnUntypedPayloadIsAPlainValue(string data, object expected)
    {
        var push = Read<S2C_push>("{\"type\":\"S2C_push\",\"err\":\"\",\"data\":" + data + "}");

        Assert.Equal(expected, push.data);
        // Checks the boxed type as well as the value, since scripts and casts depend on it.
        Assert.IsType(expected.GetType(), push.data);
    }

    /// <summary>
    /// The payload must reach Lua as a native value that compares equal to a Lua literal, not as a
    /// wrapped .NET object.
    /// </summary>
    [Theory]
    [InlineData("5", "number", "data == 5")]
    [InlineData("2.5", "number", "data == 2.5")]
    [InlineData("\"5\"", "string", "data == '5'")]
    [InlineData("false", "boolean", "data == false")]
    public void AScriptSeesAnUntypedPayloadAsALuaValue(string data, string luaType, string check)
    {
        using var lua = new Lua.LuaState();
        lua.SetGlobal("data", Read<S2C_push>("{\"type\":\"S2C_push\",\"err\":\"\",\"data\":" + data + "}").data);

        // One script returns both the type name and the result of the comparison, so the array
        // holds two values, such as "number" and true.
        Assert.Equal(new object?[] { luaType, true }, lua.DoString("return type(data), " + check, "test"));
    }

    [Fact]
    public void WholeNumbersInsideAnUntypedObjectStayLongs()
    {
        var push = Read<S2C_push>("{\"type\":\"S2C_push\",\"err\":\"\",\"data\":{\"a\":[9007199254740993,1.5]}}");

        // An object payload becomes a JObject, and its whole numbers must keep their last digit
        // just as a bare payload does.
        var items = Assert.IsType<Newtonsoft.Json.Linq.JObject>(push.data)["a"]!;
        Assert.Equal((9007199254740993L, 1.5), ((long)items[0]!, (double)items[1]!));
    }

    /// <summary>
    /// A field counts as carried when its key was in the text, even with null as its value, and a
    /// key in other letters counts under the declared name. In the fifth row the credit inside the
    /// unknown x must not count, so credit stays 0 and is not listed.
    /// </summary>
    [Theory]
    [InlineData("{\"credit\":5}", 5, 0d, "credit")]
    [InlineData("{\"USD\":1.5,\"gifts_switch\":false}", 0, 1.5, "USD,gifts_switch")]
    [InlineData("{\"USD\":1.5,\"gifts_switch\":1}", 0, 1.5, "USD,gifts_switch")]
    [InlineData("{\"Credit\":\"7\",\"usd\":\"2.5\"}", 7, 2.5, "credit,USD")]
    [InlineData("{\"x\":{\"credit\":1},\"IAP_items\":[{\"count\":2}],\"daily_check_in\":null}", 0, 0d, "daily_check_in,IAP_items")]
    [InlineData("{}", 0, 0d, "")]
    public void ABasicKnowsTheFieldsItsTextCarried(string basic, int credit, double usd, string carried)
    {
        var read = Read<S2C_info>(Info("{\"basic\":" + basic + "}")).data!.basic!;

        Assert.Equal((credit, usd), (read.credit, read.USD));
        // Carried names are listed in this array's order, not the text's, which is why the fifth
        // row expects daily_check_in ahead of IAP_items.
        string[] fields = [nameof(Basic.daily_check_in), nameof(Basic.credit), nameof(Basic.USD), nameof(Basic.IDP), nameof(Basic.gifts_switch), nameof(Basic.IAP_items)];
        Assert.Equal(carried, string.Join(",", fields.Where(read.Carried)));
    }

    private void AssertAllReadAsReference(Type type, IReadOnlyDictionary<string, Type> types, bool fromServer, Func<byte[], ProtoReadResult> read)
    {
        // The seed is the class's position among the registered types, so a failing text comes
        // back on the next run as long as that order stays the same.
        var texts = MessageCorpus.For(type, types.Keys, Array.IndexOf([.. types.Values], type)).ToArray();
        var differences = new List<string>();
        var accepted = 0;
        foreach (var bytes in texts)
        {
            var expected = ReferenceReading.Read(bytes, types, fromServer);
            var result = read(bytes);
            var actual = Outcome(result);
            // Compares by value, so any differing part of the outcome counts. The kept text is
            // only looked at once the outcomes agree.
            if (expected != actual)
            {
                differences.Add($"{ReferenceReading.Decode(bytes)}\n  reference: {expected}\n  received:  {actual}");
            }
            else if (result.Message is BaseS2CJsonProto message && message.GetJson() != ReferenceReading.Decode(bytes))
            {
                differences.Add($"{ReferenceReading.Decode(bytes)}\n  kept text: {message.GetJson()}");
            }

            // Counts what the reference accepts, which makes the range below a check on the corpus
            // rather than on the reader.
            accepted += expected.Fault == ProtoReadFault.None ? 1 : 0;
        }

        // Shows at most five differences to keep the message readable; the count in front covers
        // all of them.
        Assert.True(differences.Count == 0, $"{differences.Count} of {texts.Length} texts read otherwise:\n" + string.Join("\n", differences.Take(5)));
        // Guards against a corpus that proves little. With 120 texts, 30 to 119 must be accepted,
        // so both acceptance and at least one refusal are exercised for each class.
        Assert.InRange(accepted, texts.Length / 4, texts.Length - 1);
    }

    /// <summary>
    /// The refusal text is only taken for a field mismatch; with other faults it stays null and the
    /// fault and name are what is compared.
    /// </summary>
    private static ReadOutcome Outcome(ProtoReadResult result) => new(
        result.Fault,
        result.Name,
        result.Message is { } message ? ReadOutcome.Write(message, message.GetType()) : null,
        result.Fault == ProtoReadFault.FieldMismatch ? Refusal(result.ErrorLine!) : null);

    // The exception's text in "... {name} Exception: {text} Json:\n{quote}".
    private static string Refusal(string line)
    {
        // Cuts from the first " Exception: " to the last " Json:" line end, so "S2C_info
        // Exception: bad value Json:\n{}" gives "bad value". A change to the wording of the error
        // line must be followed here.
        var start = line.IndexOf(" Exception: ", StringComparison.Ordinal) + " Exception: ".Length;
        return line[start..line.LastIndexOf(" Json:\n", StringComparison.Ordinal)];
    }

    /// <summary>
    /// Throws with the error line when the text is refused, so the test fails with the reason
    /// rather than a null reference. A message of another class throws too.
    /// </summary>
    private T Read<T>(string json)
        where T : BaseS2CJsonProto
    {
        var result = registry.ReadS2C(Encoding.UTF8.GetBytes(json));
        return result.Message as T ?? throw new InvalidOperationException(result.ErrorLine);
    }

    /// <summary>
    /// Puts commas between the rows only, as JSON needs. Aggregate without a start value throws on
    /// an empty array, so at least one row is required.
    /// </summary>
    private static byte[] Join(byte[][] rows) => rows.Aggregate((all, row) => [.. all, (byte)',', .. row]);

    private static string Info(string data) => InfoPush + data + "}";
}
