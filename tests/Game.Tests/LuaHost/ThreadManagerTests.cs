/*
 * Feeds requests to ThreadManager, whose worker runs on its own thread, and steps the engine until
 * a callback has added to the reports list. The tests then check the reported name and parameter,
 * the log, and that a path outside the data folder creates no file.
 */
using Engine;
using LuaHost;

namespace Game.Tests.LuaHost;

[Collection("Engine")]
public sealed class ThreadManagerTests
{
    [Fact]
    public void AnExtractRequestReportsADownloadWithoutParameterAndAnUnknownKeyIsDropped()
    {
        using var folders = new TempAppFolders();
        using var host = HeadlessHost.Create();
        using var log = new LogCapture();
        var reports = new List<string>();
        var worker = new SceneObject("GameManager").AddComponent<ThreadManager>();

        // Queued ahead of the valid request, so that a report for the unknown key would be
        // expected first in the list.
        worker.AddEvent(ThreadEvent.New("Nothing"), data => reports.Add(data.evName));
        worker.AddEvent(new ThreadEvent { Key = NotiConst.UPDATE_EXTRACT, evParams = ["a", "b"] }, data => reports.Add(data.evName + ":" + data.evParam));
        StepUntil(host, () => reports.Count > 0);

        Assert.Equal(["UpdateDownload:"], reports);
        // The 2 is the number of entries in evParams.
        Assert.Contains(log.Entries, e => e.Message == "Thread evParams: >>2");
        SceneObject.DestroyNow(worker.SceneObject);
    }

    [Fact]
    public void ADownloadTargetOutsideTheDataFolderIsRefusedAndReportedWithoutAFile()
    {
        using var folders = new TempAppFolders();
        using var host = HeadlessHost.Create();
        using var log = new LogCapture();
        var reports = new List<NotiData>();
        var worker = new SceneObject("GameManager").AddComponent<ThreadManager>();
        var outside = Path.Combine(folders.Outside, "x.bin");

        // The two parent steps lead out of the data folder, so the refusal must come from the path
        // check.
        worker.AddEvent(new ThreadEvent { Key = NotiConst.UPDATE_DOWNLOAD, evParams = ["http://127.0.0.1:1/x", "../../outside/x.bin"] }, reports.Add);
        StepUntil(host, () => reports.Count > 0);

        Assert.Equal((NotiConst.UPDATE_DOWNLOAD, null), (reports[0].evName, reports[0].evParam));
        Assert.False(File.Exists(outside));
        Assert.Contains(log.Errors, line => line.Contains("outside the data folder", StringComparison.Ordinal));
        SceneObject.DestroyNow(worker.SceneObject);
    }

    // The worker runs on its own thread: give it real time between frames.
    private static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        // At most 200 rounds of 5 ms, about one second of waiting. Running out does not throw; the
        // caller's assertions then fail on the empty list.
        for (var i = 0; i < 200 && !done(); i++)
        {
            Thread.Sleep(5);
            host.Step();
        }
    }
}
