using Quenzar;

namespace Game.Tests.Assets.HotUpdate;

/// <summary>The version check, the list comparison, and the checked, staged download against the local game server.</summary>
[Collection("Engine")]
public sealed class HotUpdateDownloadTests : IDisposable
{
    private readonly HotUpdateBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void ANewerServerVersionDownloadsTheChangedFilesAfterConfirmationAndRecordsTheServerFiles()
    {
        var kept = bed.ServerFile("ui/kept.bytes", "same");
        bed.ServerFile("ui/changed.bytes", "new content");
        bed.ServerFile("new.bytes", "brand new");
        bed.ServerFile("big/four.bytes", new string('z', 2000));
        bed.ServerFile("e.bytes", "e");
        bed.PublishList();
        bed.ServerVersion("res=1.0.5");
        bed.Installed("res=1.0.4", kept, "ui/changed.bytes=00000000000000000000000000000000=3", "gone.bytes=abc=1");
        HotUpdateBed.Write(bed.Platform + "gone.bytes", "local only");

        bed.Start();
        bed.StepUntilSettled();

        var dialog = Assert.Single(bed.Dialogs);
        Assert.Equal(("检测到有2K资源更新，是否更新？", "更新", "退出"), (dialog.contentInfo, dialog.affirmInfo, dialog.cancelInfo));
        Assert.Equal(0, bed.Completions);

        bed.Confirm();

        Assert.Equal(1, bed.Completions);
        Assert.Equal([29, 49, 69, 89], bed.Progress);
        Assert.Equal("new content", File.ReadAllText(bed.Platform + "ui/changed.bytes"));
        Assert.Equal("brand new", File.ReadAllText(bed.Platform + "new.bytes"));
        Assert.Equal("local only", File.ReadAllText(bed.Platform + "gone.bytes"));
        Assert.Equal(File.ReadAllBytes(bed.ServerPlatform + "abfiles.txt"), File.ReadAllBytes(bed.Platform + "abfiles.txt"));
        Assert.Equal("res=1.0.5", File.ReadAllText(bed.Data + "version.txt"));
        Assert.Equal(["1", "0", "5"], AppConst.LocalAssetVersions);
        Assert.False(Directory.Exists(bed.Data + "hotupdate"));
        Assert.Empty(bed.Log.Errors);
    }

    [Theory]
    [InlineData("res=1.9.4", "res=2.0.3")]
    [InlineData("res=1.0.3", "res=1.0.3")]
    public void ALocalSmallVersionAtLeastTheServersCompletesWithoutAskingTheList(string local, string server)
    {
        bed.ServerVersion(server);
        bed.Installed(local);

        bed.Start();
        bed.StepUntilSettled();

        Assert.Equal(1, bed.Completions);
        Assert.Empty(bed.Dialogs);
        Assert.Equal(AppConst.ServerAssetVersions, AppConst.LocalAssetVersions);
        Assert.Equal(server.Split('=')[1].Split('.'), AppConst.LocalAssetVersions);
        Assert.DoesNotContain(bed.Log.Infos, line => line.StartsWith("[VersionUpdateMgr]Downing:", StringComparison.Ordinal));
    }

    [Fact]
    public void AListEqualToTheLocalOneCompletesAtOnceAndKeepsTheOldVersionFile()
    {
        var line = bed.ServerFile("a.bytes", "a");
        bed.PublishList();
        bed.ServerVersion("res=1.0.2");
        bed.Installed("res=1.0.1", line);

        bed.Start();
        bed.StepUntilSettled();

        Assert.Equal(1, bed.Completions);
        Assert.Empty(bed.Dialogs);
        Assert.Equal("res=1.0.1", File.ReadAllText(bed.Data + "version.txt"));
    }

    [Fact]
    public void AFailedListRequestCompletesWithoutTheUpdate()
    {
        bed.ServerVersion("res=1.0.2");
        bed.Installed("res=1.0.1");

        bed.Start();
        bed.StepUntil(() => bed.Completions > 0, "the completion");

        Assert.Contains(bed.Log.Errors, e => e.StartsWith("[VersionUpdateMgr]WebRequest Failed: " + bed.Server.HttpUrl + "/assets/debug/www/linux/abfiles.txt Error: HTTP 404", StringComparison.Ordinal));
        Assert.Contains("下载失败，请检查网络状态。", bed.Texts);
        Assert.Empty(bed.Dialogs);
    }

    [Fact]
    public void AFailedVersionRequestStopsTheSequence()
    {
        bed.Installed("res=1.0.1");

        bed.Start();
        bed.StepUntilSettled();

        Assert.Equal(0, bed.Completions);
        Assert.Equal("下载失败，请检查网络状态。", bed.Texts[^1]);
        Assert.StartsWith("[VersionUpdateMgr]WebRequest Failed: " + bed.Server.HttpUrl + "/assets/debug/version.txt", Assert.Single(bed.Log.Errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("bad md5", "[VersionUpdateMgr]Refused Download: ")]
    [InlineData("short length", "[VersionUpdateMgr]Refused Download: ")]
    [InlineData("missing on the server", "[VersionUpdateMgr]WebRequest Failed: ")]
    public void AFileThatFailsOnTheThirdOfFiveLeavesEveryInstalledFileVersionAndListAsTheyWere(string fault, string errorStart)
    {
        var lines = Enumerable.Range(1, 5).Select(i => bed.ServerFile("f" + i + ".bytes", "new " + i)).ToList();
        var third = bed.ServerPlatform + "f3.bytes";
        switch (fault)
        {
            case "bad md5": File.WriteAllText(third, "tam 3"); break;
            case "short length": File.WriteAllText(third, "new"); break;
            default: File.Delete(third); break;
        }

        bed.PublishList();
        bed.ServerVersion("res=1.0.2");
        var installed = Enumerable.Range(1, 5).Select(i => "f" + i + ".bytes=old=5").ToArray();
        bed.Installed("res=1.0.1", installed);
        for (var i = 1; i <= 5; i++)
        {
            HotUpdateBed.Write(bed.Platform + "f" + i + ".bytes", "old " + i);
        }

        bed.Start();
        bed.StepUntilSettled();
        bed.Confirm();

        Assert.Equal(0, bed.Completions);
        Assert.All(Enumerable.Range(1, 5), i => Assert.Equal("old " + i, File.ReadAllText(bed.Platform + "f" + i + ".bytes")));
        Assert.Equal("res=1.0.1", File.ReadAllText(bed.Data + "version.txt"));
        Assert.Equal(string.Join('\n', installed), File.ReadAllText(bed.Platform + "abfiles.txt"));
        Assert.False(Directory.Exists(bed.Data + "hotupdate"));
        Assert.Equal("下载失败，请检查网络状态。", bed.Texts[^1]);
        Assert.StartsWith(errorStart + bed.Server.HttpUrl + "/assets/debug/www/linux/f3.bytes", Assert.Single(bed.Log.Errors), StringComparison.Ordinal);
        Assert.Equal([25, 41], bed.Progress.Where(p => p > 10));
    }

    [Fact]
    public void AListNameClimbingOutOfThePlatformFolderIsRefusedAndNothingIsWrittenOutside()
    {
        bed.ServerLine("../../../escaped.bytes=" + MD5Util.HashText("x") + "=1");
        bed.ServerLine("/tmp/rooted.bytes=" + MD5Util.HashText("x") + "=1");
        var good = bed.ServerFile("good.bytes", "good");
        bed.PublishList();
        bed.ServerVersion("res=1.0.2");
        bed.Installed("res=1.0.1");

        bed.Start();
        bed.StepUntil(() => bed.Dialogs.Count > 0, "the dialog");
        bed.Confirm();

        // The refusals are error lines, which end the settling at once: the good file is waited for.
        bed.StepUntil(() => bed.Completions > 0, "the download of the good file");

        Assert.Equal(1, bed.Completions);
        Assert.Equal("good", File.ReadAllText(bed.Platform + "good.bytes"));
        Assert.False(File.Exists(Path.GetFullPath(bed.Platform + "../../../escaped.bytes")));
        Assert.Equal(2, bed.Log.Errors.Count(e => e.StartsWith("[VersionUpdateMgr]Refused a file outside the update folder: ", StringComparison.Ordinal)));
        Assert.Contains(good, File.ReadAllText(bed.Platform + "abfiles.txt"), StringComparison.Ordinal);
    }

    [Fact]
    public void CancellingTheConfirmationQuitsTheGameAndDownloadsNothing()
    {
        var quits = 0;
        GameMgr.QuitHook = () => quits++;
        try
        {
            bed.ServerFile("a.bytes", "a");
            bed.PublishList();
            bed.ServerVersion("res=1.0.2");
            bed.Installed("res=1.0.1");

            bed.Start();
            bed.StepUntilSettled();
            bed.Dialogs[^1].cancelFunc!();

            Assert.Equal(1, quits);
            Assert.False(File.Exists(bed.Platform + "a.bytes"));
        }
        finally
        {
            GameMgr.QuitHook = null;
        }
    }
}
