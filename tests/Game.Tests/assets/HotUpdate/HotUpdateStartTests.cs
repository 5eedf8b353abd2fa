using System.Net.Sockets;
using System.Net;
using System.Text;
using Engine;
using Game.Tests.Entry;
using Game.Tests.Support;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Assets.HotUpdate;

/// <summary>The install check, the first unpacking on the worker thread, a cut-short download and the start-up's skip.</summary>
[Collection("Engine")]
public sealed class HotUpdateStartTests
{
    /// <summary>
    /// The stored code is compared with the current one, 5, in release mode only. A missing or
    /// unreadable code counts as a first install and clears nothing, an equal one is silent, and a
    /// different one clears the data whether it is lower or higher.
    /// </summary>
    [Theory]
    [InlineData(false, null, 5L, null, false)]
    [InlineData(true, null, 5L, "[VersionUpdateMgr]首次安装包", false)]
    [InlineData(true, "not a number", 5L, "[VersionUpdateMgr]首次安装包", false)]
    [InlineData(true, "5", 5L, null, false)]
    [InlineData(true, "1", 5L, "[VersionUpdateMgr]覆盖安装不同包", true)]
    [InlineData(true, "7", 5L, "[VersionUpdateMgr]覆盖安装不同包", true)]
    public void TheInstallCheckClearsOnlyAfterADifferentEarlierPackage(bool release, string? stored, long current, string? line, bool cleared)
    {
        using var bed = GameTestBed.With().HotUpdate(hotUpdateMode: false).Start();
        AppConst.IsReleaseApp = release;
        if (stored is not null)
        {
            PrefsUtil.WriteString("VersionUpdateMgr_beforeInstallCode", stored);
        }

        AppInfoConst.BundleVersionCode = current;
        VersionMgr.Instance.Init();
        bed.HotUpdate.Installed("res=1.0.1", "a.bytes=x=1");
        HotUpdatePiece.Write(bed.HotUpdate.Platform + "a.bytes", "installed");

        bed.HotUpdate.Start();

        Assert.Equal(!cleared, File.Exists(bed.HotUpdate.Platform + "a.bytes"));
        // A release run stores the current code in each case, while a non-release run leaves the
        // stored value alone.
        Assert.Equal(release ? "5" : stored ?? string.Empty, PrefsUtil.ReadString("VersionUpdateMgr_beforeInstallCode"));
        // The closing "Hot Update" lines carry the same prefix and are filtered out, which leaves
        // the lines about the install and the unpacking.
        var installLines = bed.HotUpdate.Log.Infos.Where(l => l.StartsWith("[VersionUpdateMgr]", StringComparison.Ordinal) && !l.Contains("Hot Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(line is null ? 0 : 1, installLines.Count(l => l == line));
        Assert.Equal(release, installLines.Contains("[VersionUpdateMgr]InstallApkInfo:BeforeCode:" + stored.ToLong() + " CurrCode:5"));
    }

    [Fact]
    public void TheFirstRunUnpacksThePackageArchiveOnAWorkerThreadCopiesItsVersionFileAndCompletes()
    {
        using var bed = GameTestBed.With().HotUpdate(hotUpdateMode: false).Start();
        var www = Path.Combine(Path.GetTempPath(), "quenzar-www-" + Guid.NewGuid().ToString("N"), "www");
        HotUpdatePiece.Write(Path.Combine(www, "linux", "abfiles.txt"), "ui/a.bytes=x=1");
        HotUpdatePiece.Write(Path.Combine(www, "linux", "ui", "a.bytes"), "packaged");
        Assert.True(GZipHelper.ZipAll(www, bed.HotUpdate.Streaming + "www.zip"));
        // The source tree is removed after packing, so the file found later can only have come
        // from the archive. Its entries start with www/, which puts linux/ui/a.bytes into the
        // platform folder.
        Directory.Delete(Path.GetDirectoryName(www)!, true);
        HotUpdatePiece.Write(bed.HotUpdate.Streaming + "version.txt", "res=1.0.0");
        var mainThread = Environment.CurrentManagedThreadId;

        bed.HotUpdate.Start();
        // Start returns before the work is finished; the completion arrives only while frames are
        // stepped.
        Assert.Equal(0, bed.HotUpdate.Completions);
        bed.HotUpdate.StepUntil(() => bed.HotUpdate.Completions > 0, "the completion");

        Assert.Equal("packaged", File.ReadAllText(bed.HotUpdate.Platform + "ui/a.bytes"));
        Assert.Equal("res=1.0.0", File.ReadAllText(bed.HotUpdate.Data + "version.txt"));
        Assert.Equal(["载入资源包...", "解压资源包..."], bed.HotUpdate.Texts);
        Assert.Equal([5, 10], bed.HotUpdate.Progress);
        Assert.Equal(
            ["[VersionUpdateMgr]Start Copy Asset Package", "[VersionUpdateMgr]Start Extract Asset", "[VersionUpdateMgr]Extract www.zip Inside Asset Complete Result : True",
             "[VersionUpdateMgr]Extract Local version.txt Complete", "[VersionUpdateMgr]All Extract Complete", "[VersionUpdateMgr]Hot Update Complete"],
            bed.HotUpdate.Log.Infos.Where(l => l.StartsWith("[VersionUpdateMgr]", StringComparison.Ordinal)));
        // Although the unpacking runs on a worker, the manager's own lines must all be written on
        // the main thread.
        Assert.All(bed.HotUpdate.Log.Entries.Where(e => e.Message.StartsWith("[VersionUpdateMgr]", StringComparison.Ordinal)), e => Assert.Equal(mainThread, e.ThreadId));
    }

    [Fact]
    public void ADamagedPackageArchiveStopsTheSequenceWithTheWorkerThreadsErrorLineAndNoVersionFile()
    {
        using var bed = GameTestBed.With().HotUpdate(hotUpdateMode: false).Start();
        // The text begins with the signature of a zip entry but has no valid structure behind it,
        // so the file exists and cannot be unpacked.
        File.WriteAllBytes(bed.HotUpdate.Streaming + "www.zip", Encoding.ASCII.GetBytes("PK\u0003\u0004 not really an archive"));
        HotUpdatePiece.Write(bed.HotUpdate.Streaming + "version.txt", "res=1.0.0");
        var mainThread = Environment.CurrentManagedThreadId;

        bed.HotUpdate.Start();
        // The worker's error line would already satisfy StepUntilSettled, so the main thread's
        // result line is awaited first.
        bed.HotUpdate.StepUntil(() => bed.HotUpdate.Log.Infos.Any(l => l.Contains("Inside Asset Complete Result", StringComparison.Ordinal)), "the extraction result");
        bed.HotUpdate.StepUntilSettled();

        Assert.Equal(0, bed.HotUpdate.Completions);
        Assert.Contains("[VersionUpdateMgr]Extract www.zip Inside Asset Complete Result : False", bed.HotUpdate.Log.Infos);
        Assert.False(File.Exists(bed.HotUpdate.Data + "version.txt"));
        // The error must come from a thread other than the main one, which shows that the
        // unpacking really ran on the worker.
        Assert.Contains(bed.HotUpdate.Log.Entries, e => e.Kind == LogKind.Error && e.ThreadId != mainThread);
    }

    [Fact]
    public void APackageWithoutAnArchiveGoesOnToTheCompletion()
    {
        using var bed = GameTestBed.With().HotUpdate(hotUpdateMode: false).Start();

        bed.HotUpdate.Start();
        bed.HotUpdate.StepUntil(() => bed.HotUpdate.Completions > 0, "the completion");

        // The bed sets this flag to true at the start, so false here means the sequence looked for
        // the archive and cleared it.
        Assert.False(AppConst.HasAssetPackage);
        Assert.Contains("[VersionUpdateMgr]App Has Asset Package : False", bed.HotUpdate.Log.Infos);
    }

    [Fact]
    public void AWorkFunctionThatThrowsStillEndsTheWaitWithAnExceptionLine()
    {
        using var bed = GameTestBed.With().HotUpdate(hotUpdateMode: false).Start();
        // If the exception ended the worker without ending the wait, keepWaiting would stay true
        // and the stepping below would run into its time limit.
        var wait = new WaitForThreadedTask(() => throw new InvalidOperationException("worker"), ThreadPriority.AboveNormal);

        bed.HotUpdate.StepUntil(() => !wait.keepWaiting, "the worker to end");

        Assert.Contains(bed.HotUpdate.Log.Entries, e => e.Kind == LogKind.Exception && e.Message.Contains("worker", StringComparison.Ordinal));
    }

    [Fact]
    public void ADownloadCutShortOfItsAnnouncedLengthIsAFailureAndWritesNothing()
    {
        using var bed = GameTestBed.With().HotUpdate().Start();
        // Port 0 lets the system pick a free port, which is read back after the listener has
        // started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buffer = new byte[4096];
            // A request may arrive in several pieces, so reading goes on until the blank line that
            // ends the headers. A read of 0 bytes means the client has closed the connection.
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var read = await stream.ReadAsync(buffer);
                if (read == 0)
                {
                    return;
                }

                request.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }

            // The header announces 100 bytes but only the 7 of "res=1.0" follow, and leaving the
            // lambda closes the connection.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\nres=1.0"));
        });
        // Starting the bed has already set this address to its own server, so it must be replaced
        // after that and before the sequence starts.
        NetConst.AssetsWebUrl = "http://127.0.0.1:" + port + "/assets/debug/";
        bed.HotUpdate.Installed("res=1.0.1");

        bed.HotUpdate.Start();
        bed.HotUpdate.StepUntilSettled();

        Assert.Equal(0, bed.HotUpdate.Completions);
        Assert.StartsWith("[VersionUpdateMgr]WebRequest Failed: " + NetConst.AssetsWebUrl + "version.txt", Assert.Single(bed.HotUpdate.Log.Errors), StringComparison.Ordinal);
        Assert.Equal("res=1.0.1", File.ReadAllText(bed.HotUpdate.Data + "version.txt"));
    }

    [Fact]
    public void TheStartUpSkipsTheVersionUpdateInDevelopModeAndGoesOnToTheAssets()
    {
        using var entry = EntryEngine.FromLauncher();
        entry.Host.Step(3);

        Assert.True(AppConst.IsDevelopMode);
        // The manager is registered even in develop mode, and SingleOrDefault would throw if it
        // were there twice. The skip shows only in the absence of its log lines.
        Assert.NotNull(GlobalMgr.Instance.AllMgr.OfType<VersionUpdateMgr>().SingleOrDefault());
        Assert.DoesNotContain(entry.Log.Infos, l => l.StartsWith("[VersionUpdateMgr]", StringComparison.Ordinal));
        Assert.Contains("[MainScene]Init Assets", entry.Log.Infos);
    }
}
