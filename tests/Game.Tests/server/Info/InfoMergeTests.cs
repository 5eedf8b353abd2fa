/*
 * Checks how InfoCtrl merges server pushes and login extras into InfoModel, section by section,
 * and which events it raises. The constructor registers the model before creating the controller,
 * then records the ids of five events in the order they arrive. Each test feeds in JSON text read
 * as a protocol message and compares the sections, and in most cases the recorded ids.
 */
using Game.Tests.Support;
using ProjectApp;
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.State;

[Collection("Engine")]
public sealed class InfoMergeTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Start();
    private readonly InfoModel model = new();
    private readonly InfoCtrl ctrl;
    private readonly List<uint> events = new();

    public InfoMergeTests()
    {
        ModuleMgr.Instance.AddModel(InfoModel.ModelName, model);
        ctrl = new InfoCtrl();
        foreach (var id in new[] { CtrlMsg.Info_Inited, CtrlMsg.Info_Updated, CtrlMsg.Module_InviteCountChange, CtrlMsg.Module_GiftSwitchChange, CtrlMsg.Module_RankCommissionChange })
        {
            CtrlDispatcher.Instance.AddListener(id, _ => events.Add(id));
        }
    }

    public void Dispose()
    {
        ctrl.Dispose();
        bed.Dispose();
    }

    [Fact]
    public void APushWithOnlyAnInviteReplacesThatSectionAlone()
    {
        var personal = model.infoData.personal = new Personal { nick = "kept" };

        ctrl.OnS2C_info(Info("""{"invite":{"code":"AB","count":3}}"""));

        Assert.Equal("AB", model.invite!.code);
        Assert.Same(personal, model.infoData.personal);
        // The section's own event comes before the general ones, and Info_Inited comes only with
        // the first push.
        Assert.Equal([CtrlMsg.Module_InviteCountChange, CtrlMsg.Info_Inited, CtrlMsg.Info_Updated], events);
    }

    [Fact]
    public void BasicValuesTheTextLeavesOutKeepTheirValue()
    {
        model.infoData.basic = new Basic { USD = 3.5, IDP = 40, gifts_switch = true };

        ctrl.OnS2C_info(Info("""{"basic":{"gifts_switch":true,"daily_check_in":{"day":2}}}"""));
        // The switch goes from true to false here, while the first push repeated true and so
        // raised no switch event. USD is overwritten; IDP 40 and day 2 are absent from this text
        // and survive.
        ctrl.OnS2C_info(Info("""{"basic":{"gifts_switch":false,"USD":1.25}}"""));

        Assert.Equal((1.25, 40d, false, 2), (model.basic!.USD, model.basic.IDP, model.basic.gifts_switch, model.basic.daily_check_in!.day));
        Assert.Equal([CtrlMsg.Info_Inited, CtrlMsg.Info_Updated, CtrlMsg.Module_GiftSwitchChange, CtrlMsg.Info_Updated], events);
    }

    [Fact]
    public void TheFirstBasicCreatesTheSectionWithOnlyWhatWasSent()
    {
        ctrl.OnS2C_info(Info("""{"basic":{"IDP":25,"credit":40}}"""));

        // IDP takes the sent 25, while the sent credit leaves basic.credit at 0.
        Assert.Equal((25d, 0, 0d), (model.basic!.IDP, model.basic.credit, model.basic.USD));
    }

    [Fact]
    public void APushWithAnErrorChangesNothing()
    {
        ctrl.OnS2C_info(Info("""{"invite":{"count":1}}""", "BAD"));

        Assert.Null(model.invite);
        // The error text stops the push before the merge, so even Info_Inited is not raised.
        Assert.Empty(events);
    }

    [Fact]
    public void TheLoginExtraFieldsMergeOverTheLoginSections()
    {
        model.infoData.basic = new Basic { USD = 9 };
        var login = Read<S2C_reg_login>("""{"type":"S2C_reg_login","err":"","data":{"extra_fields":{"basic":{"IDP":10},"gifts":[]}}}""");

        ctrl.UpdateInfo(login);

        Assert.Equal((9d, 10d), (model.basic!.USD, model.basic.IDP));
        Assert.NotNull(model.infoData.gifts);
    }

    [Fact]
    public void AnInvitedPushChangesOnlyTheInvitedCount()
    {
        model.infoData.personal = new Personal { nick = "n" };

        ctrl.OnS2C_invited(Read<S2C_invited>("""{"type":"S2C_invited","err":"","data":{"invited":4,"credit":100}}"""));

        Assert.Equal((4, "n"), (model.infoData.personal.invited, model.infoData.personal.nick));
        // This push raises no Module_InviteCountChange, unlike one that replaces the invite
        // section.
        Assert.Equal([CtrlMsg.Info_Updated], events);
    }

    /// <summary>
    /// Wraps the data in a protocol message. The data must already be JSON, and err goes in
    /// unescaped, so it must hold no quotes.
    /// </summary>
    private static S2C_info Info(string data, string err = "") =>
        Read<S2C_info>("{\"type\":\"S2C_info\",\"err\":\"" + err + "\",\"data\":" + data + "}");

    private static T Read<T>(string json)
        where T : BaseS2CJsonProto => Protocol.Received.Read<T>(json);
}
