/*
 * Checks what happens to frames between the server and the client's listeners: batching over
 * engine frames, bad frames, throwing listeners and masking in the log. The socket reads in the
 * background and counts each frame, but nothing is delivered until the engine is stepped. Tests
 * therefore note the received count, make the server send, wait for the count to rise and only
 * then step. The constructor's listener collects the broadcasts of each test in one shared list.
 */
using Game.Tests.Support;
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.Net;

[Collection("Engine")]
public sealed class ServerFrameTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Net().Start();
    private readonly LogCapture log = new();
    private readonly List<BaseS2CJsonProto> broadcasts = new();

    /// <summary>
    /// Field initialisers run first, so the bed is already started and the dispatcher exists when
    /// the listener is added.
    /// </summary>
    public ServerFrameTests() => bed.Net.Dispatcher.AddListener(nameof(S2C_broadcast), broadcasts.Add);

    public void Dispose()
    {
        log.Dispose();
        bed.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABurstOf25IsDeliveredTenTenAndFiveOverThreeFramesInOrder(bool textMode)
    {
        bed.Net.ConnectAndWait(textMode);
        // Waiting is done against this count, so frames received earlier do not matter.
        var before = bed.Net.Mgr.Socket!.ReceivedMessages;

        for (var i = 0; i < 25; i++)
        {
            bed.Net.Control("push", new { type = nameof(S2C_broadcast), data = new { pri = i } });
        }

        // All 25 must be queued before the first step; otherwise the split would depend on network
        // timing.
        bed.Net.WaitForReceived(before + 25);
        var perFrame = new List<int>();
        // The fourth frame shows that nothing is delivered twice: the total stays at 25.
        for (var frame = 0; frame < 4; frame++)
        {
            bed.Net.Engine.Step();
            perFrame.Add(broadcasts.Count);
        }

        Assert.Equal(new[] { 10, 20, 25, 25 }, perFrame);
        Assert.Equal(Enumerable.Range(0, 25), broadcasts.Select(m => ((S2C_broadcast)m).data!.pri));
    }

    /// <summary>
    /// Each kind of bad frame is tried in both modes. The error text is the same except for
    /// "wrongframe", where the dropped frame is of the type the connection does not use: binary in
    /// text mode, text in binary mode.
    /// </summary>
    [Theory]
    [InlineData("notjson", true, "not a JSON message object")]
    [InlineData("notjson", false, "not a JSON message object")]
    [InlineData("null", true, "not a JSON message object")]
    [InlineData("null", false, "not a JSON message object")]
    [InlineData("unregistered", true, "S2C_not_registered No Registered Message")]
    [InlineData("unregistered", false, "S2C_not_registered No Registered Message")]
    [InlineData("wrongfield", true, "S2C_update_credit Exception")]
    [InlineData("wrongfield", false, "S2C_update_credit Exception")]
    [InlineData("wrongframe", true, "dropped a binary frame")]
    [InlineData("wrongframe", false, "dropped a text frame")]
    public void AMalformedFrameIsDroppedWithAnErrorLineAndTheConnectionStaysUp(string kind, bool textMode, string errorText)
    {
        var heard = new List<BaseS2CJsonProto>();
        bed.Net.Dispatcher.AddListener(nameof(S2C_update_credit), heard.Add);
        bed.Net.Dispatcher.AddListener(nameof(S2C_heartbeat), heard.Add);
        bed.Net.ConnectAndWait(textMode);
        var before = bed.Net.Mgr.Socket!.ReceivedMessages;

        bed.Net.Control("malformed", new { kind });
        // A frame that is later dropped still counts as received, so the wait works for bad frames
        // too.
        bed.Net.WaitForReceived(before + 1);
        bed.Net.Engine.Step(2);
        // A good message after the bad one proves that the connection still delivers, which
        // IsConnected alone would not show.
        bed.Net.Control("push", new { type = nameof(S2C_broadcast), data = new { pri = 1 } });
        bed.Net.StepUntil(() => broadcasts.Count == 1, "the push after the bad frame");

        Assert.Empty(heard);
        Assert.Contains(log.Errors, line => line.Contains(errorText, StringComparison.Ordinal));
        Assert.True(bed.Net.Mgr.IsConnected);
        Assert.DoesNotContain(AppMsg.WebSocketServer_Disconnect, bed.Net.AppEvents);
    }

    /// <summary>
    /// The class mismatch is not only logged: it also puts the manager into its own error state and
    /// raises an app event.
    /// </summary>
    [Fact]
    public void AFrameThatDoesNotFitItsClassBeforeTheGameStartsIsAPreferencesParseError()
    {
        bed.Net.ConnectAndWait(textMode: false);
        var before = bed.Net.Mgr.Socket!.ReceivedMessages;

        bed.Net.Control("malformed", new { kind = "wrongfield" });
        bed.Net.WaitForReceived(before + 1);
        bed.Net.Engine.Step();

        Assert.Equal(WSNetState.PreferencesParseError, bed.Net.Mgr.state);
        Assert.Contains(AppMsg.WebSocket_PreferencesParseError, bed.Net.AppEvents);
    }

    [Fact]
    public void AThrowingListenerLosesNeitherTheOtherListenersNorTheRestOfTheBatch()
    {
        var normal = 0;
        var once = 0;
        // Runs ahead of the other listeners, so each of the three messages meets the exception
        // before anyone else hears it.
        bed.Net.Dispatcher.AddPriorityListener(nameof(S2C_broadcast), _ => throw new InvalidOperationException("listener fault"));
        bed.Net.Dispatcher.AddListener(nameof(S2C_broadcast), _ => normal++);
        bed.Net.Dispatcher.AddOnceListener(nameof(S2C_broadcast), _ => once++);
        bed.Net.ConnectAndWait(textMode: true);
        var before = bed.Net.Mgr.Socket!.ReceivedMessages;

        bed.Net.Control("burst", new { type = nameof(S2C_broadcast), count = 3 });
        bed.Net.WaitForReceived(before + 3);

        // However long logging the exceptions takes, the whole batch comes in one frame.
        bed.Net.Engine.Step();
        // Counts the listener added in the constructor. Three messages fit within the ten a frame
        // delivers, so one step is enough.
        Assert.Equal(3, broadcasts.Count);
        Assert.Equal(3, normal);
        // The once listener is still removed after its first call, although an exception came
        // before it.
        Assert.Equal(1, once);
        Assert.Equal(3, log.Errors.Count(line => line.Contains("listener fault", StringComparison.Ordinal)));
    }

    [Fact]
    public void LoggedFramesMaskTokensMailPhoneAndDeviceIds()
    {
        bed.Net.ConnectAndWait(textMode: false);
        // The personal message goes through the ordinary Send, which needs the login flag; the
        // login request does not.
        AppGlobal.IsLoginSucceed = true;
        var personal = new C2S_set_personal
        {
            data = new ProjectApp.C2S_set_personal_data { nick = "Ann", email = "ann@example.com", mobile = "+44 7700 900123", firebase_token = "tok-secret-1" },
        };

        Assert.True(bed.Net.Mgr.ImmediateSend(ConnectionTests.LoginRequest()));
        Assert.True(personal.Send());
        // The last message sent has reached the server, so both sends are complete before the log
        // is read.
        bed.Net.WaitForClientMessage(nameof(C2S_set_personal));

        // "SendRequest" is also part of "ImmediateSendRequest", so the filter catches the lines of
        // both messages.
        var lines = string.Join("\n", log.Infos.Where(line => line.Contains("SendRequest", StringComparison.Ordinal)));
        // The nickname in clear shows that the body was logged, so the values missing below were
        // masked and not simply left out with the whole text.
        Assert.Contains("\"nick\":\"Ann\"", lines);
        // The phone number is searched by its last part, so a mask covering only the prefix would
        // fail. The final two values come from ConnectionTests.LoginRequest.
        foreach (var secret in new[] { "ann@example.com", "7700 900123", "tok-secret-1", "1700000000", "umid-of-this-device" })
        {
            Assert.DoesNotContain(secret, lines);
        }
    }
}
