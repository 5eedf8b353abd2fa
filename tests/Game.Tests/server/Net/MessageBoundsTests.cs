/*
 * Measures how the client copes with more data than it can take: a long flood, a message over the
 * size limit, a large login answer and a long log line. The flood test relies on the socket
 * ceasing to read once its waiting budget is full, which keeps memory bounded while frames work
 * through the queue. The limits come from MessageLimits, and the checks compare them with the
 * budget's counters, the dispatcher's longest frame and the server's record.
 */
using System.Diagnostics;
using Game.Tests.Support;
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.Net;

/// <summary>A flooding or oversized server against the client's bounds, over the local server on loopback.</summary>
[Collection("Engine")]
public sealed class MessageBoundsTests : IDisposable
{
    /// <summary>
    /// 64 MiB above the baseline taken after the warm-up message.
    /// </summary>
    private const long MemoryGrowthCap = 64L * 1024 * 1024;
    /// <summary>
    /// Upper bound for the time the dispatcher may spend on messages in its longest frame after the
    /// warm-up.
    /// </summary>
    private const double FrameCapMilliseconds = 50;

    private readonly GameTestBed bed = GameTestBed.With().Net().Start();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void AFiveSecondFloodIsDeliveredWholeInOrderWithTheReadBudgetEngagedAndBoundedMemoryAndFrameTime()
    {
        var numbers = new List<int>();
        var ended = false;
        // The pri field marks the role of a broadcast: -2 is the warm-up and is ignored, zero and
        // up are the flood's running numbers, and -1 is the end mark.
        bed.Net.Dispatcher.AddListener<S2C_broadcast>(message =>
        {
            if (message.data!.pri == -1)
            {
                ended = true;
            }
            else if (message.data.pri >= 0)
            {
                numbers.Add(message.data.pri);
            }
        });
        bed.Net.ConnectAndWait(textMode: false);

        // A first message of the flood's size runs the delivery path once, so the measure starts warm.
        bed.Net.Control("push", new { type = nameof(S2C_broadcast), data = new { pri = -2, pg = new string('w', 4000) } });
        // Both conditions are needed: the queue is also empty before the message arrives, so the
        // received count must show that it did.
        bed.Net.StepUntil(() => bed.Net.Dispatcher.QueuedCount == 0 && bed.Net.Mgr.Socket!.ReceivedMessages == 1, "the warm-up message");
        bed.Net.Engine.Step();
        // Forgets the warm-up frame, whose first-time costs would otherwise count as the longest
        // frame.
        bed.Net.Dispatcher.ResetLongestFrame();
        var baseline = GC.GetTotalMemory(forceFullCollection: true);
        long growth = 0;

        // Runs on the thread pool because the loop below steps frames on this thread until the
        // call completes.
        var flood = Task.Run(() => bed.Net.Control("flood", new { seconds = 5, bytes = 4096 }));

        // No frame runs until the socket has stopped reading for want of room: the budget holds the flood back.
        var budget = bed.Net.Mgr.Socket!.Budget;
        NetPiece.WaitFor(() => budget.Pauses > 0, "the socket to stop reading with its budget spent");
        // With no frame taking messages out, the socket stops at exactly the permitted number
        // waiting.
        Assert.Equal(MessageLimits.Current.MaxWaitingMessages, budget.WaitingMessages);
        var sampled = Stopwatch.StartNew();
        while (!flood.IsCompleted)
        {
            bed.Net.Engine.Step();
            // A forced full collection is slow, so memory is sampled at most every 200 ms rather
            // than each frame. The greatest growth is kept, not the last.
            if (sampled.ElapsedMilliseconds >= 200)
            {
                growth = Math.Max(growth, GC.GetTotalMemory(forceFullCollection: true) - baseline);
                sampled.Restart();
            }
        }

        // The loop also ends when the task has failed, so a failed flood has to be ruled out here.
        Assert.Null(flood.Exception);
        growth = Math.Max(growth, GC.GetTotalMemory(forceFullCollection: true) - baseline);
        // Sent after the flood on the same connection, so its delivery means that all flood
        // messages before it have been delivered.
        bed.Net.Control("push", new { type = nameof(S2C_broadcast), data = new { pri = -1 } });
        bed.Net.StepUntil(() => ended, "the message sent after the flood");

        // Guards the next check, which an empty list would pass.
        Assert.True(numbers.Count > 1000, $"only {numbers.Count} messages: the server did not flood");
        // Numbers that run from 0 without a gap show that pausing the reads lost and reordered
        // nothing.
        Assert.Equal(Enumerable.Range(0, numbers.Count), numbers);
        Assert.True(growth <= MemoryGrowthCap, $"the client grew by {growth / (1024 * 1024)} MiB");
        Assert.True(bed.Net.Dispatcher.LongestFrameMilliseconds <= FrameCapMilliseconds, $"a frame spent {bed.Net.Dispatcher.LongestFrameMilliseconds:0.0} ms on messages");
        Assert.Equal(MessageLimits.Current.MaxWaitingMessages, budget.PeakWaitingMessages);
        Assert.True(bed.Net.Mgr.IsConnected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMessageOverTheLimitClosesTheSocketWith1009AfterDeliveringWhatCameBefore(bool textMode)
    {
        // 64 * 1024 gives the 65536 bytes quoted in the log lines below. The waiting budget is far
        // larger, so only the size limit comes into play.
        MessageLimits.Current = new MessageLimits { MaxMessageBytes = 64 * 1024, MaxWaitingBytes = 1024 * 1024 };
        using var log = new LogCapture();
        var numbers = new List<int>();
        bed.Net.Dispatcher.AddListener<S2C_broadcast>(message => numbers.Add(message.data!.pri));
        bed.Net.ConnectAndWait(textMode);

        // 60 * 1024 is 61440 characters, which leaves room for the JSON around them under 65536.
        // The next message has 71680 and is over the limit by its padding alone.
        bed.Net.Control("push", new { type = nameof(S2C_broadcast), data = new { pri = 1, pg = new string('x', 60 * 1024) } });
        bed.Net.Control("push", new { type = nameof(S2C_broadcast), data = new { pri = 2, pg = new string('x', 70 * 1024) } });
        bed.Net.StepUntil(() => bed.Net.AppEvents.Contains(AppMsg.WebSocketServer_Exception), "the socket to fail");

        // The first message is delivered even though the socket fails right behind it, and the
        // second never reaches a listener.
        Assert.Equal([1], numbers);
        Assert.False(bed.Net.Mgr.IsConnected);
        Assert.Equal((int)System.Net.WebSockets.WebSocketCloseStatus.MessageTooBig, Assert.Single(bed.Net.Server.Recorder.Connections()).CloseCode);
        // Matched by its start and end only, because the text between them names the peer.
        Assert.Contains(log.Errors, line => line.StartsWith("[GameWebSocket]A message from ", StringComparison.Ordinal)
            && line.EndsWith(" exceeds 65536 bytes: closing the socket with 1009 (message too big)", StringComparison.Ordinal));
        Assert.Contains(log.OfKind(Engine.LogKind.Warning).Select(e => e.Message), line => line.StartsWith("[WSNetMgr]OnWebSocketError", StringComparison.Ordinal) && line.Contains("exceeds 65536 bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLoginAnswerWithInlineSettingsFitsTheDefaultLimitManyTimesOver()
    {
        S2C_reg_login? answer = null;
        var answerBytes = 0;
        bed.Net.Dispatcher.AddListener<S2C_reg_login>(message => (answer, answerBytes) = (message, message.GetRawJson().Length));
        bed.Net.ConnectAndWait(textMode: true);

        bed.Net.Mgr.ImmediateSend(new C2S_reg_login { data = new C2S_reg_login_data { game_settings = true, game_settings_info = new GameSettingsReqInfo { zip = true } } });
        bed.Net.StepUntil(() => answer is not null, "the login answer");

        Assert.False(string.IsNullOrEmpty(answer!.data!.game_settings_info!.zip));
        // Asks for a sixteenfold margin against a fresh MessageLimits, so limits replaced by
        // another test do not affect it.
        Assert.True(answerBytes * 16 <= new MessageLimits().MaxMessageBytes, $"the login answer has {answerBytes} bytes");
    }

    [Fact]
    public void ALogLineQuotesABigMessageOnlyUpToTheSetLengthWithItsFullLength()
    {
        // The token stands near the front, ahead of the 10,000 characters of padding. The text is
        // plain ASCII, so json.Length is also its byte count.
        var json = "{\"type\":\"S2C_push\",\"err\":\"\",\"data\":{\"token\":\"secret-token\",\"pad\":\"" + new string('p', 10_000) + "\"}}";

        var quoted = ProtoLogText.Quote(System.Text.Encoding.UTF8.GetBytes(json));

        // The extra 64 characters leave room for the note with the full length that follows the
        // cut.
        Assert.True(quoted.Length < MessageLimits.Current.MaxQuotedBytes + 64, $"{quoted.Length} characters quoted");
        Assert.EndsWith($"({json.Length} bytes in all)", quoted, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-token", quoted, StringComparison.Ordinal);
    }
}
