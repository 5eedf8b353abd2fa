/*
 * Exercises ThreadManager, which takes a ThreadEvent with a callback, does the work on its own
 * thread and reports a NotiData back. Reports need the host to step, so each test queues its
 * requests, calls StepUntil and only then asserts. The download tests use OneAnswerServer, a tiny
 * local HTTP server that can break off its answer. A finished download reports its target path, a
 * failed or refused one reports null.
 */
using Engine;
using Game.Tests.Support;
using LuaHost;

namespace Game.Tests.LuaHost;

[Collection("Engine")]
public sealed class ThreadManagerTests
{
    [Fact]
    public void AnExtractRequestReportsADownloadWithoutParameterAndAnUnknownKeyIsDropped()
    {
        using var bed = GameTestBed.With().Assets().Start();
        using var log = new LogCapture();
        var reports = new List<string>();
        var worker = new SceneObject("GameManager").AddComponent<ThreadManager>();

        worker.AddEvent(ThreadEvent.New("Nothing"), data => reports.Add(data.evName));
        // The report arrives under the download name, not the extract name, and its null parameter
        // becomes an empty string when joined, hence "UpdateDownload:".
        worker.AddEvent(new ThreadEvent { Key = NotiConst.UPDATE_EXTRACT, evParams = ["a", "b"] }, data => reports.Add(data.evName + ":" + data.evParam));
        StepUntil(bed.Host, () => reports.Count > 0);

        Assert.Equal(["UpdateDownload:"], reports);
        Assert.Contains(log.Entries, e => e.Message == "Thread evParams: >>2");
        SceneObject.DestroyNow(worker.SceneObject);
    }

    [Fact]
    public void ADownloadTargetOutsideTheDataFolderIsRefusedAndReportedWithoutAFile()
    {
        using var bed = GameTestBed.With().Assets().Start();
        using var log = new LogCapture();
        var reports = new List<NotiData>();
        var worker = new SceneObject("GameManager").AddComponent<ThreadManager>();
        // Where the relative target would end up if its two steps upwards were followed.
        var outside = Path.Combine(bed.Folders.Outside, "x.bin");

        worker.AddEvent(new ThreadEvent { Key = NotiConst.UPDATE_DOWNLOAD, evParams = ["http://127.0.0.1:1/x", "../../outside/x.bin"] }, reports.Add);
        StepUntil(bed.Host, () => reports.Count > 0);

        // A refusal still sends a report, with null as its parameter, so whoever waits for the
        // download gets an answer.
        Assert.Equal((NotiConst.UPDATE_DOWNLOAD, null), (reports[0].evName, reports[0].evParam));
        Assert.False(File.Exists(outside));
        Assert.Contains(log.Errors, line => line.Contains("outside the data folder", StringComparison.Ordinal));
        SceneObject.DestroyNow(worker.SceneObject);
    }

    /// <summary>
    /// Columns: how the download goes, whether it counts as delivered, and the text the target must
    /// hold afterwards.
    /// </summary>
    public static TheoryData<string, bool, string> DownloadsOverAnExistingFile => new()
    {
        { "refused connection", false, "old" },
        { "body cut short", false, "old" },
        { "whole body", true, "new body" },
    };

    [Theory]
    [MemberData(nameof(DownloadsOverAnExistingFile))]
    public void ADownloadReplacesTheExistingFileOnlyWhenItsBodyArrivedWhole(string how, bool delivered, string leftOnDisk)
    {
        using var bed = GameTestBed.With().Assets().Start();
        using var log = new LogCapture();
        var reports = new List<NotiData>();
        var worker = new SceneObject("GameManager").AddComponent<ThreadManager>();
        var target = Path.Combine(worker.DownloadRoot, "x.bin");
        Directory.CreateDirectory(worker.DownloadRoot);
        File.WriteAllText(target, "old");
        // The cut answer promises 26 bytes and sends 8, which spell "new body" just like the whole
        // answer. A partial body written to the target would therefore look like a success, and
        // only "old" on disk proves it was held back.
        using var server = new OneAnswerServer(how == "body cut short" ? "new body, and more to come" : "new body", how == "body cut short" ? 8 : 0);
        var url = how == "refused connection" ? "http://127.0.0.1:1/x" : server.Url;

        worker.AddEvent(new ThreadEvent { Key = NotiConst.UPDATE_DOWNLOAD, evParams = [url, "x.bin"] }, data => reports.Add(data));
        // Waits for the download report by name, because reports of other kinds may arrive before
        // it.
        StepUntil(bed.Host, () => reports.Any(r => r.evName == NotiConst.UPDATE_DOWNLOAD));

        var done = reports.Single(r => r.evName == NotiConst.UPDATE_DOWNLOAD);
        Assert.Equal(delivered ? target : null, done.evParam);
        Assert.Equal(leftOnDisk, File.ReadAllText(target));
        // The target must be the only file left, so a failed download may not leave a partial file
        // beside it.
        Assert.Equal(["x.bin"], Directory.GetFiles(worker.DownloadRoot).Select(Path.GetFileName));
        SceneObject.DestroyNow(worker.SceneObject);
    }

    // The worker runs on its own thread: give it real time between frames, and fail loudly if its report
    // never comes rather than letting the assertions after the wait speak for it.
    private static void StepUntil(HeadlessHost host, Func<bool> done, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(done))] string waitedFor = "")
    {
        // The condition is tested before the first step, so a report already there costs no frame.
        // On a timeout the message quotes the condition's source text, which the compiler fills in
        // from the caller.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the worker's report never came: " + waitedFor);
            Thread.Sleep(5);
            host.Step();
        }
    }

    /// <summary>Answers one request with the body; a cut sends only that many bytes of it and drops the connection.</summary>
    private sealed class OneAnswerServer : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener listener = new(System.Net.IPAddress.Loopback, 0);

        public OneAnswerServer(string body, int cut)
        {
            listener.Start();
            Url = "http://127.0.0.1:" + ((System.Net.IPEndPoint)listener.LocalEndpoint).Port + "/x";
            // The task is not awaited. In the refused-connection row no client ever comes; Stop
            // then ends the pending accept, and its exception stays in the discarded task.
            _ = Task.Run(async () =>
            {
                using var client = await listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                var request = new byte[4096];
                // One read is enough for the small request, whose content does not matter to the
                // answer.
                _ = await stream.ReadAsync(request);
                var bytes = System.Text.Encoding.ASCII.GetBytes(body);
                // Announces the full length even when the body is cut, which is how the client can
                // tell that bytes are missing.
                var head = System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: " + bytes.Length + "\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head);
                // A cut of 0 means the whole body. The connection closes when the task ends and
                // disposes the client.
                await stream.WriteAsync(bytes.AsMemory(0, cut > 0 ? cut : bytes.Length));
            });
        }

        public string Url { get; }

        public void Dispose() => listener.Stop();
    }
}
