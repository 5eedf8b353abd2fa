/*
 * Starts a local game server, points the client's connection settings at it, runs the real
 * launcher start, and then checks what the server recorded. The constructor must set the socket
 * address and the certificate file before a test creates its engine, and Dispose clears both
 * because they are static. Tests advance the game by stepping frames until a condition holds, then
 * read the messages back through the server's recorder. What is asserted is therefore what arrived
 * over the socket, not what the client meant to send.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Game.Tests.Entry;
using GameServer;
using ProjectApp;
using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>A real start from the launcher to the game against the local game server, and the session reports that follow.</summary>
[Collection("Engine")]
public sealed class AppServicesFullStartTests : IDisposable
{
    private readonly string serverData = Directory.CreateTempSubdirectory("quenzar-appservices-server-").FullName;
    private readonly GameServerHost server;

    public AppServicesFullStartTests()
    {
        // The constructor cannot await, so it blocks. Task.Run keeps the server's continuations
        // off the test's synchronization context, where blocking could otherwise deadlock.
        server = Task.Run(() => GameServerHost.StartAsync(new ServerOptions { DataDir = serverData })).GetAwaiter().GetResult();
        NetConst.WebSocketUrlOverride = server.HttpsUrl.Replace("https:", "wss:", StringComparison.Ordinal) + "/8056/";
        NetConst.TrustedCertificateFile = server.CertificatePath;
    }

    public void Dispose()
    {
        NetConst.WebSocketUrlOverride = null;
        NetConst.TrustedCertificateFile = null;
        AppGlobal.IsGameStart = false;
        Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
        Directory.Delete(serverData, recursive: true);
    }

    [Fact]
    public void TheGameStartReportsTheGiftSwitchAndTheEventBatchCarriesTheScreenCounts()
    {
        using var entry = EntryEngine.FromLauncher();
        var started = false;
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Game_Start, _ => started = true);
        // Both conditions are needed: the event is raised inside the client, while the status
        // frame counts only once the server has recorded it.
        StepUntil(entry, () => started && Received("C2S_user_status").Count > 0, 0.02f);

        var status = Received("C2S_user_status")[0];
        Assert.Equal(("PayPal_turn_on", "0"), ((string)status["status"]![0]!["name"]!, (string)status["status"]![0]!["value"]!));
        Assert.Contains("[Channel]友盟不带参数统计 key:zeph_init_success", entry.Log.Infos);
        Assert.Contains("Load GpCardMgr False", entry.Log.Infos);

        // Two clicks must arrive as one entry with times 2, not as two entries.
        GpCardCtrl.instance!.UploadColorClick();
        GpCardCtrl.instance.UploadColorClick();
        StepUntil(entry, () => Received("C2S_user_event").Count > 0, 0.1f);

        var events = Received("C2S_user_event")[0];
        Assert.Equal(("PayPal_click", 2), ((string)events["events"]![0]!["e"]!, (int)events["events"]![0]!["times"]!));
        Assert.Equal(((LoginModel)ModuleMgr.Instance.GetModel("LoginModel")!).launchAppTime, (int)events["session_time"]!);
    }

    /// <summary>
    /// Reads the recorder afresh on each call, so it can serve as a polling condition.
    /// </summary>
    private List<JsonObject> Received(string type) =>
        server.Recorder.Frames(type, FrameRecorder.In).Select(f => (JsonObject)JsonNode.Parse(f.Text!)!["data"]!).ToList();

    // Game time runs in frames of the given length; the socket gets a moment between them.
    private static void StepUntil(EntryEngine entry, Func<bool> condition, float frame)
    {
        // The limit is 30 seconds of real time, however much game time the frames add up to.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "timed out");
            entry.Host.Step(1, frame);
            Thread.Sleep(2);
        }
    }
}
