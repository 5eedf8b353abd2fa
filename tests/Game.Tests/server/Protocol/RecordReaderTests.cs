/*
 * Feeds hand-written wire texts to the record readers and checks the outcome by two routes. The
 * value tests call ProtoReader.Read with a known type, so no registry is involved; one compares
 * the written form with that of ProtoReader.ReadPlain, the other asks a Basic which fields its
 * text carried. The fault test goes through registry.ReadS2C instead, because the fault kind and
 * error line belong to that result. The texts are built from shared fragments, and their braces
 * have to balance for the intended case to be reached.
 */
using System.Text;
using ProjectApp;
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.Protocol;

/// <summary>
/// The records' own readers against the serializer's reading of the same text under the same settings, which
/// they stand in for: the same values, the same carried fields, and a text that does not fit gives the fault
/// line with the path where it broke.
/// </summary>
public sealed class RecordReaderTests
{
    /// <summary>
    /// Has a value for each field the gift texts use, so a gift placed before a broken one reads
    /// cleanly and the fault falls on the later entry.
    /// </summary>
    private const string Gift = "{\"id\":\"g1\",\"time\":17,\"status\":1,\"country\":\"US\",\"provider\":\"play\",\"type\":\"card\",\"currency\":\"USD\",\"amount\":5.5,\"credit\":500}";

    /// <summary>
    /// Left open after "data": whoever appends the payload must also close the envelope. Info does
    /// so for whole payloads, while the fault cases carry the last brace in their own text.
    /// </summary>
    private const string InfoPush = "{\"type\":\"S2C_info\",\"err\":\"\",\"data\":";
    private const string CreditPush = "{\"type\":\"S2C_update_credit\",\"err\":\"\",\"data\":";

    private readonly ProtoTypeRegistry registry = new();

    /// <summary>
    /// xUnit builds the class anew for each test case, so the registry is filled here each time;
    /// without it the fault cases would stop at an unregistered name before reaching a field.
    /// </summary>
    public RecordReaderTests() => WSNetMgrRegister.AutoRegisterProtoType(registry);

    public static TheoryData<string, Type> Texts() => new()
    {
        { Info("{\"basic\":{\"credit\":5,\"USD\":1.5},\"gifts\":[" + Gift + "," + Gift + "]}"), typeof(S2C_info) },
        { Info("{\"gifts\":[],\"redeem_cashes\":[{\"time\":1,\"USD\":2.5,\"country\":\"DE\"}],\"rank_commision\":[{\"uid\":\"u\",\"pending_commission\":{\"a\":1,\"b\":2}}]}"), typeof(S2C_info) },
        { Info("{\"Basic\":{\"Credit\":5,\"usd\":1.5,\"GIFTS_SWITCH\":true},\"GIFTS\":[{\"ID\":\"x\",\"Amount\":2}]}"), typeof(S2C_info) },
        { Info("{\"b\\u0061sic\":{\"cr\\u0065dit\":5}}"), typeof(S2C_info) },
        { Info("{\"basic\":{\"credit\":\"5\",\"USD\":\"1.5\",\"IDP\":\"-2e3\"},\"gifts\":[{\"time\":\"17\",\"amount\":\"0.25\"}]}"), typeof(S2C_info) },
        { Info("{\"extra\":{\"a\":[1,{\"b\":[[]]}],\"c\":null},\"basic\":{\"x\":{\"credit\":9},\"credit\":3,\"y\":[{\"credit\":8}]},\"zz\":\"t\"}"), typeof(S2C_info) },
        { Info("{\"basic\":null,\"gifts\":null,\"invite\":{\"friends\":[\"a\",null],\"history\":[null,{\"time\":1.5}]}}"), typeof(S2C_info) },
        { Info("{\"basic\":{\"credit\":1,\"credit\":2},\"basic\":{\"USD\":3}}"), typeof(S2C_info) },
        { "{\"data\":{\"gifts\":[" + Gift + "]},\"err\":null,\"type\":\"S2C_info\"}", typeof(S2C_info) },
        { "{\"type\":\"S2C_push\",\"err\":\"\",\"data\":{\"a\":[1,\"x\",null,{\"k\":false}],\"b\":2.5,\"c\":true,\"d\":\"t\",\"e\":9007199254740993,\"f\":null}}", typeof(S2C_push) },
        { "{\"type\":\"S2C_except\",\"err\":\"\",\"data\":\"text\"}", typeof(S2C_except) },
        { "{\"type\":\"S2C_reg_login\",\"err\":\"\",\"data\":{\"uid\":\"u1\",\"preferences\":{\"level\":4,\"life\":{\"a\":1},\"claim_dailytasks\":{\"d\":{\"t\":{\"c\":1,\"get\":2}}}},\"conf\":{\"ads\":{\"k\":[1,2]},\"reward\":[{}]},\"basic\":{\"IDP\":2}}}", typeof(S2C_reg_login) },
        { "{\"type\":\"S2C_reg_login\",\"err\":\"\",\"data\":{\"preferences\":{}}}", typeof(S2C_reg_login) },
        { "{\"type\":\"C2S_update_usd\",\"data\":{\"change\":0.5,\"from\":\"game\",\"conf_pos\":[\"table\",3,null,1.5,true]}}", typeof(C2S_update_usd) },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ATextReadsAsTheSerializerAloneReadsIt(string json, Type type)
    {
        var bytes = Encoding.UTF8.GetBytes(json);

        var read = ProtoReader.Read(bytes, type);

        Assert.IsType(type, read);
        // Comparing the written texts covers the whole tree in one step, whatever equality the
        // records define; a difference that serialization leaves out would not show here.
        Assert.Equal(ProtoJson.Serialize(ProtoReader.ReadPlain(bytes, type), type), ProtoJson.Serialize(read, type));
    }

    /// <summary>
    /// A field counts as carried when its name is present, even with null, as daily_check_in shows.
    /// The credit inside the unknown "x" does not count, and a name in another letter case counts
    /// for the declared field.
    /// </summary>
    [Theory]
    [InlineData("{\"credit\":5}", 5, 0d, "credit")]
    [InlineData("{\"USD\":1.5,\"gifts_switch\":false}", 0, 1.5, "USD,gifts_switch")]
    [InlineData("{\"Credit\":\"7\",\"usd\":\"2.5\"}", 7, 2.5, "credit,USD")]
    [InlineData("{\"x\":{\"credit\":1},\"IAP_items\":[{\"count\":2}],\"daily_check_in\":null}", 0, 0d, "daily_check_in,IAP_items")]
    [InlineData("{}", 0, 0d, "")]
    public void ABasicKnowsTheFieldsItsTextCarried(string basic, int credit, double usd, string carried)
    {
        var info = Assert.IsType<S2C_info>(ProtoReader.Read(Encoding.UTF8.GetBytes(Info("{\"basic\":" + basic + "}")), typeof(S2C_info)));
        var read = info.data!.basic!;

        Assert.Equal((credit, usd), (read.credit, read.USD));
        // The expected list follows this array's order, not the text's: IAP_items comes before
        // daily_check_in in the fourth case yet is expected after it.
        string[] fields = [nameof(Basic.daily_check_in), nameof(Basic.credit), nameof(Basic.USD), nameof(Basic.IDP), nameof(Basic.gifts_switch), nameof(Basic.IAP_items)];
        Assert.Equal(carried, string.Join(",", fields.Where(read.Carried)));
    }

    /// <summary>
    /// Each text is valid JSON under a registered name, so only the value's kind or range can fail.
    /// 99999999999 is above the int maximum of 2147483647. Indexes in the path count from zero: a
    /// good gift followed by a bad one gives gifts[1]. When a whole record is of the wrong kind,
    /// the path ends at the record and names its type, not a field's.
    /// </summary>
    [Theory]
    [InlineData(CreditPush + "{\"credit\":true}}", "System.Int32. Path: $.data.credit")]
    [InlineData(CreditPush + "{\"credit\":null}}", "System.Int32. Path: $.data.credit")]
    [InlineData(CreditPush + "{\"credit\":\"lots\"}}", "System.Int32. Path: $.data.credit")]
    [InlineData(CreditPush + "{\"credit\":99999999999}}", "System.Int32. Path: $.data.credit")]
    [InlineData(CreditPush + "{\"credit\":{\"a\":1}}}", "System.Int32. Path: $.data.credit")]
    [InlineData(CreditPush + "5}", "S2C_update_credit_data. Path: $.data")]
    [InlineData(CreditPush + "[{\"credit\":1}]}", "S2C_update_credit_data. Path: $.data")]
    [InlineData(InfoPush + "{\"gifts\":{\"id\":1}}}", "List`1[ProjectApp.Protocol.GiftRecordData]. Path: $.data.gifts")]
    [InlineData(InfoPush + "{\"gifts\":[" + Gift + ",{\"credit\":\"x\"}]}}", "System.Int32. Path: $.data.gifts[1].credit")]
    [InlineData(InfoPush + "{\"gifts\":[" + Gift + ",5]}}", "GiftRecordData. Path: $.data.gifts[1]")]
    [InlineData(InfoPush + "{\"basic\":{\"IAP_items\":[{\"count\":[]}]}}}", "System.Int32. Path: $.data.basic.IAP_items[0].count")]
    [InlineData(InfoPush + "{\"invite\":{\"friends\":[1]}}}", "System.String. Path: $.data.invite.friends[0]")]
    [InlineData("{\"type\":\"S2C_info\",\"err\":5}", "System.String. Path: $.err")]
    public void AValueThatDoesNotFitItsFieldGivesTheFaultLineWithItsPath(string json, string lineText)
    {
        var result = registry.ReadS2C(Encoding.UTF8.GetBytes(json));

        // No partly filled message may come back, even when earlier fields were read well.
        Assert.Null(result.Message);
        Assert.Equal(ProtoReadFault.FieldMismatch, result.Fault);
        Assert.Contains(" Exception: The JSON value could not be converted to ", result.ErrorLine);
        Assert.Contains(lineText, result.ErrorLine);
    }

    private static string Info(string data) => InfoPush + data + "}";
}
