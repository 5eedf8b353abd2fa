/*
 * Pins the JSON that messages are written as, and what a received text leaves in fields it does
 * not mention. Outgoing messages go through Write, and incoming texts through Received.Read, which
 * uses the registry and throws with the error line if the text is refused. Exact strings are
 * compared where field order and nulls matter, and fragments where only one field does.
 */
using ProjectApp;
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.Protocol;

public sealed class WireFormTests
{
    /// <summary>
    /// The runtime type is passed on, because the parameter's static type is only the base class.
    /// </summary>
    private static string Write(BaseJsonProto message) => ProtoJson.Serialize(message, message.GetType());

    private static T Read<T>(string json)
        where T : BaseS2CJsonProto => Received.Read<T>(json);

    [Fact]
    public void AHeartbeatIsWrittenWithDataNull() =>
        Assert.Equal("{\"type\":\"C2S_heartbeat\",\"data\":null}", Write(new C2S_heartbeat()));

    /// <summary>
    /// Walks the registered types in both directions, so a newly registered message is checked
    /// without editing the test; one whose constructor creates data must be added to the list.
    /// </summary>
    [Fact]
    public void OnlyTheSixPayloadCreatingConstructorsMakeData()
    {
        var withPayload = new[] { typeof(C2S_clear_push), typeof(C2S_paypaltrial_reduce_time), typeof(C2S_push), typeof(C2S_user_event), typeof(C2S_user_status), typeof(S2C_paypaltrial_reduce_time) };
        foreach (var type in WSNetMgrRegister.C2SProtoTypes.Concat(WSNetMgrRegister.S2CProtoTypes))
        {
            // Only the parameterless constructor has run here, so a non-null data can come from
            // nowhere else.
            var message = (BaseJsonProto)Activator.CreateInstance(type)!;
            var data = type.GetField("data")!.GetValue(message);

            // The name on the wire has to equal the class name.
            Assert.Equal(type.Name, message.type);
            Assert.Equal(withPayload.Contains(type), data != null);
        }

        Assert.Empty(new C2S_clear_push().data!.types!);
    }

    [Fact]
    public void APersonalRecordWithOnlyTheTokenWritesTheOtherFiveAsNull()
    {
        var message = new C2S_set_personal { data = new C2S_set_personal_data { firebase_token = "tok" } };

        Assert.Contains("\"data\":{\"nick\":null,\"icon\":null,\"sex\":null,\"mobile\":null,\"email\":null,\"firebase_token\":\"tok\"}", Write(message));
    }

    [Fact]
    public void SetDataCopiesTheSixPersonalFields()
    {
        var message = new C2S_set_personal();
        message.SetData(new Personal { nick = "n", icon = "i", sex = "s", mobile = "m", email = "e", firebase_token = "f" });

        Assert.Equal(("n", "i", "s", "m", "e", "f"), (message.data!.nick, message.data.icon, message.data.sex, message.data.mobile, message.data.email, message.data.firebase_token));
    }

    [Fact]
    public void ALoginRequestWithoutInlineSettingsWritesThemAsNull()
    {
        var message = new C2S_reg_login { data = new C2S_reg_login_data() };

        var json = Write(message);

        Assert.Contains("\"game_settings_info\":null", json);
        Assert.Contains("\"d\":true", json);
    }

    /// <summary>
    /// Widening 0.01f to double before writing would give 0.009999999776482582, so the float has to
    /// be formatted as a float.
    /// </summary>
    [Fact]
    public void AFloatChangeIsWrittenAsItsShortestText() =>
        Assert.Contains("\"change\":0.01,", Write(new C2S_update_usd { data = new C2S_update_usd_data { change = 0.01f } }));

    /// <summary>
    /// An empty "preferences" object still creates the record, whose initial values (level 1, coin
    /// 500, configFlag true) survive because no field overwrites them. The absent "conf" stays
    /// null, and the unknown "extra" is ignored.
    /// </summary>
    [Fact]
    public void ALoginAnswerWithoutConfLeavesConfNullAndKeepsDefaults()
    {
        var answer = Read<S2C_reg_login>("{\"type\":\"S2C_reg_login\",\"err\":\"\",\"data\":{\"uid\":\"u1\",\"preferences\":{},\"extra\":1}}");

        Assert.Null(answer.data!.conf);
        Assert.Equal("u1", answer.data.uid);
        Assert.Equal(string.Empty, answer.data.country);
        Assert.Equal(1, answer.data.preferences!.level);
        Assert.Equal(500, answer.data.preferences.coin);
        Assert.True(answer.data.preferences.configFlag);
        Assert.Null(answer.data.preferences.gpCardTableName);
    }

    [Fact]
    public void AnInfoRecordWithoutGiftsLeavesTheListNull()
    {
        var info = Read<S2C_info>("{\"type\":\"S2C_info\",\"err\":null,\"data\":{\"basic\":{\"credit\":5}}}");

        Assert.Null(info.data!.gifts);
        Assert.Null(info.data.invite);
        Assert.Equal(5, info.data.basic!.credit);
    }

    /// <summary>
    /// Reading and writing back must give the identical text, so key order, the null entry and the
    /// number forms all have to survive in the untyped data.
    /// </summary>
    [Fact]
    public void AnUntypedPayloadIsKeptAsReceived()
    {
        const string json = "{\"type\":\"S2C_push\",\"err\":\"\",\"data\":{\"a\":[1,\"x\",null],\"b\":2.5}}";

        var push = Read<S2C_push>(json);

        Assert.Equal(json, Write(push));
    }

    [Fact]
    public void RankingInitDataAsksForTheMaxScoreRanking()
    {
        var message = new C2S_ranking_v2();
        message.InitData(true);

        Assert.Equal(("max_score", true), (message.data!.name, message.data.personal_only));
    }

    /// <summary>
    /// A task is added first, and the whole text is compared, so any extra field written for the
    /// list would fail the test.
    /// </summary>
    [Fact]
    public void TheInviteTaskListStaysOffTheWire()
    {
        var tasks = new Tasks { count = 2 };
        tasks.GetTaskList().Add(new InviteTask());

        Assert.Equal("{\"reset_time\":0,\"count\":2}", ProtoJson.Serialize(tasks, typeof(Tasks)));
    }
}
