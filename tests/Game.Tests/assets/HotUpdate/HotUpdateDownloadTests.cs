/*
 * Runs VersionUpdateMgr from the version request to the finished download, with a local server
 * providing the files. A test first puts files and a version on the server, publishes the list and
 * marks an older version as installed. It then starts the sequence, steps frames until something
 * settles and, where a dialog appears, confirms or cancels it. PublishList writes the lines
 * gathered so far, so it must come after the ServerFile and ServerLine calls it is to include.
 * Results are read from the disk and from the dialogs, texts, progress values and log lines that
 * the bed's hot-update piece records.
 */
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Assets.HotUpdate;

/// <summary>The version check, the list comparison, and the checked, staged download against the local game server.</summary>
[Collection("Engine")]
public sealed class HotUpdateDownloadTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().HotUpdate().Start();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void ANewerServerVersionDownloadsTheChangedFilesAfterConfirmationAndRecordsTheServerFiles()
    {
        // The returned line is reused in the local list below, so this file counts as unchanged
        // and is not downloaded.
        var kept = bed.HotUpdate.ServerFile("ui/kept.bytes", "same");
        bed.HotUpdate.ServerFile("ui/changed.bytes", "new content");
        bed.HotUpdate.ServerFile("new.bytes", "brand new");
        bed.HotUpdate.ServerFile("big/four.bytes", new string('z', 2000));
        bed.HotUpdate.ServerFile("e.bytes", "e");
        bed.HotUpdate.PublishList();
        bed.HotUpdate.ServerVersion("res=1.0.5");
        // Of these lines, the first matches the server, the second has another hash, and the third
        // names a file that the server does not list.
        bed.HotUpdate.Installed("res=1.0.4", kept, "ui/changed.bytes=00000000000000000000000000000000=3", "gone.bytes=abc=1");
        HotUpdatePiece.Write(bed.HotUpdate.Platform + "gone.bytes", "local only");

        bed.HotUpdate.Start();
        bed.HotUpdate.StepUntilSettled();

        var dialog = Assert.Single(bed.HotUpdate.Dialogs);
        // The four files to fetch have 11, 9, 2000 and 1 bytes, 2021 in total, which rounds up to
        // 2K. The unchanged file is not counted.
        Assert.Equal(("检测到有2K资源更新，是否更新？", "更新", "退出"), (dialog.contentInfo, dialog.affirmInfo, dialog.cancelInfo));
        Assert.Equal(0, bed.HotUpdate.Completions);

        bed.HotUpdate.Confirm();

        Assert.Equal(1, bed.HotUpdate.Completions);
        // The values fit 9 + 80 * done / total, so four files give steps of 20.
        Assert.Equal([29, 49, 69, 89], bed.HotUpdate.Progress);
        Assert.Equal("new content", File.ReadAllText(bed.HotUpdate.Platform + "ui/changed.bytes"));
        Assert.Equal("brand new", File.ReadAllText(bed.HotUpdate.Platform + "new.bytes"));
        // A file known only locally stays on disk, although the list that replaces the local one
        // no longer names it.
        Assert.Equal("local only", File.ReadAllText(bed.HotUpdate.Platform + "gone.bytes"));
        Assert.Equal(File.ReadAllBytes(bed.HotUpdate.ServerPlatform + "abfiles.txt"), File.ReadAllBytes(bed.HotUpdate.Platform + "abfiles.txt"));
        Assert.Equal("res=1.0.5", File.ReadAllText(bed.HotUpdate.Data + "version.txt"));
        Assert.Equal(["1", "0", "5"], AppConst.LocalAssetVersions);
        // The staging folder must be gone once the files have been moved into place.
        Assert.False(Directory.Exists(bed.HotUpdate.Data + "hotupdate"));
        Assert.Empty(bed.HotUpdate.Log.Errors);
    }

    /// <summary>
    /// Only the third part of the version decides: 1.9.4 against 2.0.3 needs no update because 4 is
    /// at least 3, even though the first part is lower. Equal versions end the same way.
    /// </summary>
    [Theory]
    [InlineData("res=1.9.4", "res=2.0.3")]
    [InlineData("res=1.0.3", "res=1.0.3")]
    public void ALocalSmallVersionAtLeastTheServersCompletesWithoutAskingTheList(string local, string server)
    {
        bed.HotUpdate.ServerVersion(server);
        bed.HotUpdate.Installed(local);

        bed.HotUpdate.Start();
        bed.HotUpdate.StepUntilSettled();

        Assert.Equal(1, bed.HotUpdate.Completions);
        Assert.Empty(bed.HotUpdate.Dialogs);
        Assert.Equal(AppConst.ServerAssetVersions, AppConst.LocalAssetVersions);
        // The local version in memory takes over the server's parts even though nothing was
        // downloaded.
        Assert.Equal(server.Split('=')[1].Split('.'), AppConst.LocalAssetVersions);
        Assert.DoesNotContain(bed.HotUpdate.Log.Infos, line => line.StartsWith("[VersionUpdateMgr]Downing:", StringComparison.Ordinal));
    }

    [Fact]
    public void AListEqualToTheLocalOneCompletesAtOnceAndKeepsTheOldVersionFile()
    {
        var line = bed.HotUpdate.ServerFile("a.bytes", "a");
        bed.HotUpdate.PublishList();
        // The third part is higher than the local one, so the list is fetched. It is the
        // comparison of the lists that finds nothing to do, and version.txt then keeps its old
        // text.
        bed.HotUpdate.ServerVersion("res=1.0.2");
        bed.HotUpdate.Installed("res=1.0.1", line);

        bed.HotUpdate.Start();
        bed.HotUpdate.StepUntilSettled();

        Assert.Equal(1, bed.HotUpdate.Completions);
        Assert.Empty(bed.HotUpdate.Dialogs);
        Assert.Equal("res=1.0.1", File.ReadAllText(bed.HotUpdate.Data + "version.txt"));
    }

    [Fact]
    public void AFailedListRequestCompletesWithoutTheUpdate()
    {
        // No list is published, so the request for it gets a 404 while the version request
        // succeeds.
        bed.HotUpdate.ServerVersion("res=1.0.2");
        bed.HotUpdate.Installed("res=1.0.1");

        bed.HotUpdate.Start();
        // The failed request writes an error line, which StepUntilSettled would take as the end,
        // so the wait is for the completion itself.
        bed.HotUpdate.StepUntil(() => bed.HotUpdate.Completions > 0, "the completion");

        Assert.Contains(bed.HotUpdate.Log.Errors, e => e.StartsWith("[VersionUpdateMgr]WebRequest Failed: " + bed.HotUpdate.Server.HttpUrl + "/assets/debug/www/linux/abfiles.txt Error: HTTP 404", StringComparison.Ordinal));
        Assert.Contains("下载失败，请检查网络状态。", bed.HotUpdate.Texts);
        Assert.Empty(bed.HotUpdate.Dialogs);
    }

    /// <summary>
    /// Without a version file on the server the first request fails. Unlike a failed list request,
    /// this ends the sequence with no completion.
    /// </summary>
    [Fact]
    public void AFailedVersionRequestStopsTheSequence()
    {
        bed.HotUpdate.Installed("res=1.0.1");

        bed.HotUpdate.Start();
        bed.HotUpdate.StepUntilSettled();

        Assert.Equal(0, bed.HotUpdate.Completions);
        Assert.Equal("下载失败，请检查网络状态。", bed.HotUpdate.Texts[^1]);
        Assert.StartsWith("[VersionUpdateMgr]WebRequest Failed: " + bed.HotUpdate.Server.HttpUrl + "/assets/debug/version.txt", Assert.Single(bed.HotUpdate.Log.Errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("bad md5", "[VersionUpdateMgr]Refused Download: ")]
    [InlineData("short length", "[VersionUpdateMgr]Refused Download: ")]
    [InlineData("missing on the server", "[VersionUpdateMgr]WebRequest Failed: ")]
    public void AFileThatFailsOnTheThirdOfFiveLeavesEveryInstalledFileVersionAndListAsTheyWere(string fault, string errorStart)
    {
        // The list lines are built from the true contents here, before the third file is altered,
        // so the list promises what the server no longer delivers.
        var lines = Enumerable.Range(1, 5).Select(i => bed.HotUpdate.ServerFile("f" + i + ".bytes", "new " + i)).ToList();
        var third = bed.HotUpdate.ServerPlatform + "f3.bytes";
        switch (fault)
        {
            // "tam 3" has the same five bytes in length as "new 3", so the hash alone gives it
            // away.
            case "bad md5": File.WriteAllText(third, "tam 3"); break;
            case "short length": File.WriteAllText(third, "new"); break;
            default: File.Delete(third); break;
        }

        bed.HotUpdate.PublishList();
        bed.HotUpdate.ServerVersion("res=1.0.2");
        // The hash "old" matches none of the server's, so all five files are due for download.
        var installed = Enumerable.Range(1, 5).Select(i => "f" + i + ".bytes=old=5").ToArray();
        bed.HotUpdate.Installed("res=1.0.1", installed);
        for (var i = 1; i <= 5; i++)
        {
            HotUpdatePiece.Write(bed.HotUpdate.Platform + "f" + i + ".bytes", "old " + i);
        }

        bed.HotUpdate.Start();
        bed.HotUpdate.StepUntilSettled();
        bed.HotUpdate.Confirm();

        Assert.Equal(0, bed.HotUpdate.Completions);
        // Files 1 and 2 were downloaded correctly before the failure, yet they keep their old
        // content too: nothing is installed until the whole set has passed.
        Assert.All(Enumerable.Range(1, 5), i => Assert.Equal("old " + i, File.ReadAllText(bed.HotUpdate.Platform + "f" + i + ".bytes")));
        Assert.Equal("res=1.0.1", File.ReadAllText(bed.HotUpdate.Data + "version.txt"));
        Assert.Equal(string.Join('\n', installed), File.ReadAllText(bed.HotUpdate.Platform + "abfiles.txt"));
        Assert.False(Directory.Exists(bed.HotUpdate.Data + "hotupdate"));
        Assert.Equal("下载失败，请检查网络状态。", bed.HotUpdate.Texts[^1]);
        Assert.StartsWith(errorStart + bed.HotUpdate.Server.HttpUrl + "/assets/debug/www/linux/f3.bytes", Assert.Single(bed.HotUpdate.Log.Errors), StringComparison.Ordinal);
        // Two of five files finished: 9 + 80 * 1 / 5 is 25 and 9 + 80 * 2 / 5 is 41. The third
        // adds no step.
        Assert.Equal([25, 41], bed.HotUpdate.Progress.Where(p => p > 10));
    }

    [Fact]
    public void AListNameClimbingOutOfThePlatformFolderIsRefusedAndNothingIsWrittenOutside()
    {
        bed.HotUpdate.ServerLine("../../../escaped.bytes=" + MD5Util.HashText("x") + "=1");
        bed.HotUpdate.ServerLine("/tmp/rooted.bytes=" + MD5Util.HashText("x") + "=1");
        var good = bed.HotUpdate.ServerFile("good.bytes", "good");
        bed.HotUpdate.PublishList();
        bed.HotUpdate.ServerVersion("res=1.0.2");
        bed.HotUpdate.Installed("res=1.0.1");

        bed.HotUpdate.Start();
        // The refusals are logged while the lists are compared, which is before the dialog.
        // Confirm reads the last dialog and would throw on an empty list, so the dialog is waited
        // for by name.
        bed.HotUpdate.StepUntil(() => bed.HotUpdate.Dialogs.Count > 0, "the dialog");
        bed.HotUpdate.Confirm();

        // The refusals are error lines, which end the settling at once: the good file is waited for.
        bed.HotUpdate.StepUntil(() => bed.HotUpdate.Completions > 0, "the download of the good file");

        Assert.Equal(1, bed.HotUpdate.Completions);
        Assert.Equal("good", File.ReadAllText(bed.HotUpdate.Platform + "good.bytes"));
        Assert.False(File.Exists(Path.GetFullPath(bed.HotUpdate.Platform + "../../../escaped.bytes")));
        // One refusal for the climbing name and one for the rooted name; neither stops the good
        // file.
        Assert.Equal(2, bed.HotUpdate.Log.Errors.Count(e => e.StartsWith("[VersionUpdateMgr]Refused a file outside the update folder: ", StringComparison.Ordinal)));
        Assert.Contains(good, File.ReadAllText(bed.HotUpdate.Platform + "abfiles.txt"), StringComparison.Ordinal);
    }

    [Fact]
    public void CancellingTheConfirmationQuitsTheGameAndDownloadsNothing()
    {
        var quits = 0;
        // The hook is static, so the finally block clears it even when an assertion fails, or
        // later tests would still call this one.
        GameMgr.QuitHook = () => quits++;
        try
        {
            bed.HotUpdate.ServerFile("a.bytes", "a");
            bed.HotUpdate.PublishList();
            bed.HotUpdate.ServerVersion("res=1.0.2");
            bed.HotUpdate.Installed("res=1.0.1");

            bed.HotUpdate.Start();
            bed.HotUpdate.StepUntilSettled();
            bed.HotUpdate.Dialogs[^1].cancelFunc!();

            Assert.Equal(1, quits);
            Assert.False(File.Exists(bed.HotUpdate.Platform + "a.bytes"));
        }
        finally
        {
            GameMgr.QuitHook = null;
        }
    }
}
