/*
 * Raises the native login and mobile answers and checks what ChannelMsg_CommonCtrl makes of them.
 * The constructor seeds the personal data, registers the controller and records the finish
 * messages. A test then calls Raise and looks at three effects: the changed Personal, the finish
 * message and the C2S_set_personal the local server received. Rejected answers must leave all
 * three untouched.
 */
using Game.Tests.Support;
using ProjectApp.Protocol;
using ProjectApp;
using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>The platform's login and mobile results, as the native side raises them, applied to the personal data and sent to the server.</summary>
[Collection("Engine")]
public sealed class ChannelMsgCommonCtrlTests : IDisposable
{
    /// <summary>
    /// The mobile is empty on purpose: taking it over would wipe the number that is already bound.
    /// </summary>
    private const string LoginResult =
        """{"isSuccess":true,"type":"google","id":"g-17","nick":"Mira","icon":"https://img/m.png","sex":"f","mobile":"","email":"mira@example.com","firebase_token":"tok-123"}""";

    private readonly GameTestBed bed = GameTestBed.With().AppServices().Start();
    private readonly List<uint> finished = [];

    public ChannelMsgCommonCtrlTests()
    {
        // The seeded values differ from those in LoginResult, so a field that was replaced can be
        // told from one that was kept.
        bed.AppServices.Info.infoData.personal = new Personal { nick = "old", mobile = "5550100", invited = 1, redeem_cnt = 2, redeem_email = "pay@example.com" };
        bed.AppServices.AddCtrl(ChannelMsg_CommonCtrl.CtrlName, new ChannelMsg_CommonCtrl());
        CtrlDispatcher.Instance.AddListener(CtrlMsg.BindLoginTokenFinish, _ => finished.Add(CtrlMsg.BindLoginTokenFinish));
        CtrlDispatcher.Instance.AddListener(CtrlMsg.BindMobileFinish, _ => finished.Add(CtrlMsg.BindMobileFinish));
    }

    public void Dispose() => bed.Dispose();

    private Personal Personal => bed.AppServices.Info.infoData.personal!;

    [Fact]
    public void ALoginResultTakesOverTheProfileKeepsTheBoundMobileAndReachesTheServer()
    {
        Raise(ChannelRawMsg.OnLoginBindToken, LoginResult);

        Assert.Equal(("Mira", "f", "mira@example.com", "tok-123"), (Personal.nick, Personal.sex, Personal.email, Personal.firebase_token));
        Assert.Equal("5550100", Personal.mobile);
        Assert.Equal([CtrlMsg.BindLoginTokenFinish], finished);
        // Waits for the message to reach the server, and Single fails if it was sent twice.
        var sent = Assert.Single(bed.State.WaitReceived("C2S_set_personal", 1));
        Assert.Equal(("Mira", "5550100", "tok-123"), ((string)sent["nick"]!, (string)sent["mobile"]!, (string)sent["firebase_token"]!));
        Assert.Contains("登陆绑定的Token   " + typeof(FirebaseUserInfo).FullName, bed.AppServices.Log.Infos);
        // The log may name the type of the login data, but no line at any level may carry the
        // token or the email.
        Assert.DoesNotContain(bed.AppServices.Log.Lines, line => line.Contains("tok-123", StringComparison.Ordinal) || line.Contains("mira@example.com", StringComparison.Ordinal));
    }

    // The server sets these fields and sends them again with its next info answer.
    [Fact]
    public void ALoginResultStartsTheServerSetFieldsEmpty()
    {
        Raise(ChannelRawMsg.OnLoginBindToken, LoginResult);

        // The seeded invited 1, redeem_cnt 2 and redeem_email are gone, because the login result
        // replaces the values and does not merge these three.
        Assert.Equal((0, 0, string.Empty), (Personal.invited, Personal.redeem_cnt, Personal.redeem_email));
        Assert.False(InvitedWakeUpGlobalInvited());
    }

    /// <summary>
    /// The cases are a well-formed refusal, JSON cut off in the middle, and a literal null that
    /// parses but yields no object.
    /// </summary>
    [Theory]
    [InlineData("""{"isSuccess":false,"nick":"Mira"}""")]
    [InlineData("""{"isSuccess":tru""")]
    [InlineData("null")]
    public void AFailedOrUnreadableLoginResultChangesNothing(string answer)
    {
        Raise(ChannelRawMsg.OnLoginBindToken, answer);
        // Gives a message sent by mistake time to arrive, since an immediate check for nothing
        // received would prove little.
        bed.State.StepSeconds(0.3f);

        Assert.Equal("old", Personal.nick);
        Assert.Empty(finished);
        Assert.Empty(bed.State.Received("C2S_set_personal"));
    }

    [Fact]
    public void AnUnreadableLoginResultIsReportedWithoutItsText()
    {
        // The token stands in the very value that cannot be read as a bool, where an error text
        // that quotes its input would reveal it.
        Raise(ChannelRawMsg.OnLoginBindToken, """{"isSuccess":"tok-123"}""");

        var error = Assert.Single(bed.AppServices.Log.Errors);
        Assert.StartsWith("[ChannelMgr]OnLoginBindToken dropped an unreadable answer (", error, StringComparison.Ordinal);
        Assert.DoesNotContain("tok-123", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ABoundMobileIsStoredAndSent()
    {
        Raise(ChannelRawMsg.OnAccountKitMobile, "5550199");

        Assert.Equal("5550199", Personal.mobile);
        Assert.Equal([CtrlMsg.BindMobileFinish], finished);
        var sent = Assert.Single(bed.State.WaitReceived("C2S_set_personal", 1));
        // The whole profile is sent and not just the changed field, so the old nick goes along
        // with the new mobile.
        Assert.Equal(("5550199", "old"), ((string)sent["mobile"]!, (string)sent["nick"]!));
    }

    [Fact]
    public void AnEmptyMobileIsIgnored()
    {
        // An empty payload must neither clear the bound number nor raise the finish message.
        Raise(ChannelRawMsg.OnAccountKitMobile, string.Empty);
        bed.State.StepSeconds(0.3f);

        Assert.Equal("5550100", Personal.mobile);
        Assert.Empty(finished);
        Assert.Empty(bed.State.Received("C2S_set_personal"));
    }

    private static bool InvitedWakeUpGlobalInvited()
    {
        InvitedWakeUpGlobal.Instance.Init();
        return InvitedWakeUpGlobal.Instance.Invited;
    }

    // The native answer, then the facade's re-post of the login result: two drains.
    private void Raise(uint msgId, string payload)
    {
        ChannelDispatcher.Instance!.Dispatch(msgId, payload);
        bed.AppServices.Drain();
        bed.AppServices.Drain();
    }
}
