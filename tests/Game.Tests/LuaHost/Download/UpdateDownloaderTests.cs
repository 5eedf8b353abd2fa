/*
 * Tests the parsing of update lists and the downloader that works from them. Lists have lines of
 * path, MD5 and size. For the downloader, Offer fills the served files and their list, Serve
 * answers requests on a loopback port, and the manager reports to the events list. A run goes in
 * two stages: Check fetches the list and compares it with the local one, then StartDownloadBundles
 * fetches, verifies and applies the files while PumpUntil steps the host.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Game.Tests.Support;
using LuaHost;
using Xunit;

namespace Game.Tests.LuaHost;

public sealed class FileListTests
{
    private const string Md5 = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// A line counts only with exactly three fields, a digest of 32 hex digits and a numeric size;
    /// the second case has only 28 digits. The path must stay relative: parent segments, a leading
    /// slash, a drive letter and backslash forms of climbing out are refused.
    /// </summary>
    [Theory]
    [InlineData("lua/a.bundle|" + Md5 + "|12", true)]
    [InlineData("a|0123456789abcdef0123456789ab|1", false)]
    [InlineData("lua/a.bundle|" + Md5, false)]
    [InlineData("lua/a.bundle|" + Md5 + "|12|x", false)]
    [InlineData("lua/a.bundle|" + Md5 + "|twelve", false)]
    [InlineData("../../outside.txt|" + Md5 + "|1", false)]
    [InlineData("/etc/passwd|" + Md5 + "|1", false)]
    [InlineData("lua\\..\\x.txt|" + Md5 + "|1", false)]
    [InlineData("C:/x.txt|" + Md5 + "|1", false)]
    public void ListLinesCountOnlyInTheSoundForm(string line, bool valid) =>
        Assert.Equal(valid, FileList.TryParseLine(line, out _));

    [Fact]
    public void ALaterDuplicateWinsAndKeepsTheFirstPlace()
    {
        // The second a.txt replaces the first in place, so its size 3 stands at index 0, before
        // b.txt. Its upper-case digest is accepted as well.
        var entries = FileList.Parse($"a.txt|{Md5}|1\nb.txt|{Md5}|2\na.txt|{Md5.ToUpperInvariant()}|3\n");
        Assert.Equal(["a.txt", "b.txt"], entries.Select(entry => entry.Path));
        Assert.Equal(3, entries[0].Size);
    }
}

/// <summary>The downloader against a loopback HTTP server and a temporary data folder.</summary>
[Collection("Engine")]
public sealed class UpdateDownloaderTests : IDisposable
{
    /// <summary>
    /// Limits the real time a test may wait; the manager's own timeout runs on the clock field
    /// instead.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly GameTestBed bed = GameTestBed.With().Assets().Start();
    private readonly HttpListener server = new();
    /// <summary>
    /// Response bodies by URL path without the leading slash. Serve reads it from its own task, and
    /// the tests change it only before a check or after a run has ended.
    /// </summary>
    private readonly Dictionary<string, byte[]> served = [];
    private readonly List<DownloadManager.EventMsg> events = [];
    private readonly DownloadManager manager;
    private readonly string baseUrl;
    /// <summary>
    /// The time the manager sees. It stands still unless a test moves it, so a slow machine can't
    /// cause a timeout by itself.
    /// </summary>
    private long clock = 1000;

    public UpdateDownloaderTests()
    {
        var port = FreePort();
        baseUrl = $"http://127.0.0.1:{port}/";
        server.Prefixes.Add(baseUrl);
        server.Start();
        // Not awaited: the loop runs beside the test until Dispose stops the listener, which makes
        // the pending GetContextAsync throw and Serve return.
        _ = Serve();
        // LocalList writes straight into this folder, so it must exist before a test starts.
        Directory.CreateDirectory(Util.DataPath);
        manager = new SceneObject("dl").AddComponent<DownloadManager>();
        manager.Receiver = events.Add;
        manager.Clock = () => clock;
        manager.SetUrl(baseUrl);
    }

    public void Dispose()
    {
        server.Stop();
        bed.Dispose();
    }

    private string Data => Util.DataPath;

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The probe has to stop before the HTTP
    /// listener can bind the same number.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (server.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await server.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // AbsolutePath leaves out the query, so the ?v= part the downloader adds doesn't
            // affect the lookup.
            var path = context.Request.Url!.AbsolutePath.TrimStart('/');
            // Announces 100 bytes, sends 10 and leaves the response open by skipping Close. The
            // client sees some progress and then silence, neither an end nor an error.
            if (path == "stall")
            {
                context.Response.ContentLength64 = 100;
                await context.Response.OutputStream.WriteAsync(new byte[10]);
                await context.Response.OutputStream.FlushAsync();
                continue;
            }

            if (served.TryGetValue(path, out var body))
            {
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
            }
            else
            {
                context.Response.StatusCode = 404;
            }

            context.Response.Close();
        }
    }

    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>
    /// Serves the text and appends its line to the served files.txt, keeping earlier lines, so the
    /// list order is the order of the calls. The size is the UTF-8 byte count. Passing listedMd5
    /// makes the list disagree with the body, to provoke a failed verification.
    /// </summary>
    private void Offer(string path, string text, string? listedMd5 = null)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        served[path] = bytes;
        served["files.txt"] = Encoding.UTF8.GetBytes(
            (served.TryGetValue("files.txt", out var list) ? Encoding.UTF8.GetString(list) : string.Empty)
            + $"{path}|{listedMd5 ?? Md5(bytes)}|{bytes.Length}\n");
    }

    private void LocalList(string text) => File.WriteAllText(Data + "files.txt", text);

    /// <summary>
    /// Steps the host on the test's thread, with short sleeps that give the server and the download
    /// time to proceed. The condition is tested before the first step, so one that already holds
    /// returns at once.
    /// </summary>
    private void PumpUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow + Bound;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the downloader did not finish in time");
            bed.Host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Waits for either outcome of the list check and returns the newest event. An older check or
    /// error event would satisfy the wait immediately, so clear events before checking a second
    /// time.
    /// </summary>
    private DownloadManager.EventMsg Check()
    {
        manager.StartDownloadVersionMap();
        PumpUntil(() => events.Any(e => e.eventId is DownloadManager.mEventId_OnCheck or DownloadManager.mEventId_OnError));
        return events.Last();
    }

    /// <summary>
    /// True once a run has finished or failed. Events left from an earlier run count too, so clear
    /// them before a resume.
    /// </summary>
    private bool Ended() => events.Any(e => e.eventId is DownloadManager.mEventId_OnAllFinish or DownloadManager.mEventId_OnError);

    [Fact]
    public void TheScriptTableHearsTheCurrentEventWithItsSixFields()
    {
        using var lua = new Lua.LuaState();
        var table = lua.DoString("heard = {} return { OnEventMsg = function(...) heard = { ... } end }", "test")[0] as Lua.LuaTable;
        manager.Receiver = null;
        manager.SetLuatable(table!);

        // No check has run, so the current event still has its starting values: false and three
        // zeros, which reach Lua as doubles.
        manager.DispatchMsg();

        var heard = (lua.GetGlobal("heard") as Lua.LuaTable)!;
        Assert.Equal((false, 0.0, 0.0, 0.0), (heard[1], heard[2], heard[3], heard[4]));
    }

    [Fact]
    public void TheCheckListsMissingAndChangedFilesAndLeavesLocalOnlyOnes()
    {
        Offer("same.txt", "same");
        Offer("changed.txt", "new");
        Offer("missing.txt", "m");
        // One case per file: same.txt has an equal digest, changed.txt a different one,
        // missing.txt has no local line, and local.txt is unknown to the server.
        LocalList($"same.txt|{Md5(Encoding.UTF8.GetBytes("same"))}|4\nchanged.txt|{Md5([1])}|1\nlocal.txt|{Md5([2])}|1\n");

        var done = Check();
        Assert.Equal(DownloadManager.mEventId_OnCheck, done.eventId);
        Assert.True(done.needUpdate);
        // totalSize counts files: 2 here, although the two bodies have 4 bytes together.
        Assert.Equal(2, done.totalSize);
        Assert.Equal(["changed.txt", "missing.txt"], manager.mNeedDownloadFileList);
    }

    [Fact]
    public void AllEqualGivesNoUpdateAndAMissingLocalListCountsAsEmpty()
    {
        Offer("a.txt", "a");
        LocalList(Encoding.UTF8.GetString(served["files.txt"]));
        Assert.False(Check().needUpdate);

        File.Delete(Data + "files.txt");
        // The manager keeps the local map from the first check; without clearing it, the deleted
        // list would still seem to be known.
        manager.mLoacalFileVersionDict.Clear();
        events.Clear();
        var done = Check();
        Assert.True(done.needUpdate);
        Assert.Equal(1, done.totalSize);
    }

    [Fact]
    public void AnUnreachableListGivesTheListErrorWithItsUrl()
    {
        // Nothing is served under this path, so the request for the list gets a 404.
        manager.SetUrl(baseUrl + "nothing/");
        var error = Check();
        Assert.Equal(DownloadManager.mEventId_OnError, error.eventId);
        Assert.StartsWith(baseUrl + "nothing/files.txt?v=", error.file);
        Assert.False(manager.mDownloadedVersionMapSucc);
    }

    [Fact]
    public void AFullRunStagesVerifiesAndAppliesEveryFileOnce()
    {
        Offer("one.txt", "1");
        Offer("lua/sub/two.bundle", "22");
        Offer("three.txt", "333");
        Check();
        manager.StartDownloadBundles();
        PumpUntil(Ended);

        Assert.Equal(3, events.Count(e => e.eventId == DownloadManager.mEventId_OnFileSucc));
        Assert.Single(events, e => e.eventId == DownloadManager.mEventId_OnAllFinish);
        Assert.Equal("22", File.ReadAllText(Data + "lua/sub/two.bundle"));
        // After the last file the served list becomes the local one, so the next check compares
        // against it. The staging folder and the temporary list must be gone.
        Assert.Equal(served["files.txt"], File.ReadAllBytes(Data + "files.txt"));
        Assert.False(Directory.Exists(manager.mTargetPath));
        Assert.False(File.Exists(Data + "tmp_files.txt"));
    }

    [Fact]
    public void TheRunningDownloadWorksFromItsOwnListWhileTheMainThreadChangesTheMaps()
    {
        Offer("one.txt", "1");
        Offer("two.txt", "22");
        Check();

        manager.StartDownloadBundles();
        // The download has started and must go on from its own copy: with the map emptied, both
        // files still arrive.
        manager.mRemoteFileVersionDict.Clear();
        PumpUntil(Ended);

        Assert.Equal(2, events.Count(e => e.eventId == DownloadManager.mEventId_OnFileSucc));
        Assert.Equal("22", File.ReadAllText(Data + "two.txt"));
    }

    [Fact]
    public void AFileFailingItsMd5IsNeverStagedAndResumeCompletesOnceWithEveryFile()
    {
        Offer("good.txt", "good");
        // The list carries the digest of "original" while the server sends "tampered". Both have 8
        // bytes, so the size matches and only the digest gives the failure away.
        Offer("bad.txt", "tampered", listedMd5: Md5(Encoding.UTF8.GetBytes("original")));
        Offer("later.txt", "later");
        Check();
        manager.StartDownloadBundles();
        PumpUntil(Ended);

        var error = events.Last();
        Assert.Equal("md5Error", error.error);
        Assert.StartsWith(baseUrl + "bad.txt?v=", error.file);
        Assert.True(manager.mPauseDownload);
        // Files are handled in list order and the run stops at the failure: good.txt stays staged,
        // bad.txt is discarded and later.txt isn't reached.
        Assert.True(File.Exists(manager.mTargetPath + "good.txt"));
        Assert.False(File.Exists(manager.mTargetPath + "bad.txt"));
        Assert.False(File.Exists(manager.mTargetPath + "later.txt"));

        // The server now has the right file; a resume fetches what is missing and applies everything once.
        served["bad.txt"] = Encoding.UTF8.GetBytes("original");
        events.Clear();
        manager.ResumeDownload();
        PumpUntil(Ended);
        // Two successes, for bad.txt and later.txt: the staged good.txt is not fetched again.
        Assert.Equal(2, events.Count(e => e.eventId == DownloadManager.mEventId_OnFileSucc));
        Assert.Single(events, e => e.eventId == DownloadManager.mEventId_OnAllFinish);
        Assert.Equal("original", File.ReadAllText(Data + "bad.txt"));
        Assert.Equal("later", File.ReadAllText(Data + "later.txt"));
    }

    [Fact]
    public void AListEntryClimbingOutOfTheDataFolderIsRefusedAndNothingIsWritten()
    {
        using var log = new CapturedLog();
        var outside = Encoding.UTF8.GetBytes("evil");
        served["files.txt"] = Encoding.UTF8.GetBytes($"../../evil.txt|{Md5(outside)}|4\n");
        served["../../evil.txt"] = outside;
        var done = Check();

        // The refused line was the only one, so the remaining list is empty and there is nothing
        // to update.
        Assert.False(done.needUpdate);
        Assert.Contains(log.Errors, line => line.Contains("refused list entry", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(bed.Folders.Persistent, "evil.txt")));
        // A target outside the data folder is not taken over either; the staging path stays under
        // Data.
        manager.SetDownloadTargetPath(bed.Folders.Outside);
        Assert.StartsWith(Data, manager.mTargetPath);
    }

    [Fact]
    public void NoBytesForLongerThanTheTimeOutPausesWithTimeOut()
    {
        served["files.txt"] = Encoding.UTF8.GetBytes($"stall|{Md5([0])}|100\n");
        Check();
        manager.StartDownloadBundles();
        // Waits until the first bytes have shown up as progress, so that the clock then jumps
        // during the silence that follows them.
        PumpUntil(() => events.Any(e => e.eventId == DownloadManager.mEventId_OnProgress && e.percent > 0));
        clock += 6;
        PumpUntil(Ended);

        var timeOut = events.Last();
        Assert.Equal("TimeOut", timeOut.error);
        // The reported address carries the listed digest as its version query.
        Assert.Equal(baseUrl + "stall?v=" + Md5([0]), timeOut.file);
        Assert.True(manager.mPauseDownload);
    }
}
