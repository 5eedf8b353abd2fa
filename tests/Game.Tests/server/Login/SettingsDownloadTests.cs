using ProjectApp;
using Quenzar;

namespace Game.Tests.Login;

/// <summary>The game-settings download on a plain address: its file name, one failed try, two, the background retry, and names refused or taken over.</summary>
[Collection("Engine")]
public sealed class SettingsDownloadTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly LoginTestBed bed = new(textMode: false);

    public void Dispose()
    {
        bed.Dispose();
        log.Dispose();
    }

    private string Version => bed.Server.Parts.Content.SettingsHash;

    private string CacheFile => Path.Combine(bed.ConfigDir, Version + ".bytes");

    private string OldNamedCacheFile => Path.Combine(bed.ConfigDir, "D" + Version + ".bytes");

    [Fact]
    public void AFirstRunDownloadsAndASecondRunOfTheSameAddressDoesNot()
    {
        bed.FirstLogin();
        bed.Restart();
        bed.FirstLogin();

        Assert.Equal(1, bed.Server.Parts.Download.Requests);
        Assert.Equal(Version, AppConst.ConfigServerVersion);
        Assert.Equal(bed.Server.Parts.Content.SettingsJson, System.Text.Json.Nodes.JsonNode.Parse(ConfigBlob.Decode(File.ReadAllText(CacheFile)))!.ToJsonString());
        Assert.Equal([Path.GetFileName(CacheFile), "OperationConfig.bytes"], Directory.GetFiles(bed.ConfigDir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AnAddressNamingTheInternalVersionCompletesAtOnceWithThatVersion()
    {
        bed.FirstLogin();
        bed.CtrlEvents.Clear();

        bed.Login.SetGameConfig(new ProjectApp.Protocol.S2C_reg_login_data { game_settings_url = "http://127.0.0.1:9/settings/" + AppConst.ConfigInternalVersion + ".json" });

        Assert.Equal(AppRedirection.ConfigInternalVersion, AppConst.ConfigServerVersion);
        Assert.Equal(1, bed.ConfigRequests);
        Assert.Single(bed.CtrlEvents);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("error")]
    public void OneFailedTryIsFollowedByASecondThatStoresTheSettings(string fault)
    {
        bed.Control("download", new { mode = fault, times = 1 });

        bed.FirstLogin();

        Assert.Equal(2, bed.ConfigRequests);
        Assert.Equal(2, bed.Server.Parts.Download.Requests);
        Assert.True(File.Exists(CacheFile));
        Assert.False(bed.Login.isUpdateConfigFailed);
        Assert.Equal([(CtrlMsg.Login_Succeed, (object?)null)], bed.CtrlEvents);
    }

    [Fact]
    public void TwoFailedTriesCompleteTheLoginAndRetryInTheBackground()
    {
        bed.Control("download", new { mode = "fail", times = 2 });

        bed.FirstLogin();
        Assert.Equal(2, bed.ConfigRequests);
        Assert.True(bed.Login.isUpdateConfigFailed);
        Assert.False(File.Exists(CacheFile));

        bed.StepUntil(() => File.Exists(CacheFile), "the background download");

        Assert.Equal(3, bed.Server.Parts.Download.Requests);
        Assert.Equal(2, bed.ConfigRequests);
        Assert.Equal([(CtrlMsg.Login_Succeed, (object?)null)], bed.CtrlEvents);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void AnEarlierBuildsDPrefixedCacheOfTheSameAddressIsRenamedBackAndOfAnotherIsLeft(bool sameAddress, int downloads)
    {
        bed.FirstLogin();
        File.Move(CacheFile, OldNamedCacheFile);
        if (!sameAddress)
        {
            PrefsUtil.WriteString(LoginCtrl.ConfigLocalUrlKey, "http://127.0.0.1:9/settings/older.json");
        }

        bed.Restart();
        bed.FirstLogin();

        Assert.Equal(downloads, bed.Server.Parts.Download.Requests);
        Assert.True(File.Exists(CacheFile));
        Assert.Equal(!sameAddress, File.Exists(OldNamedCacheFile));
        Assert.Equal(sameAddress, log.Infos.Contains($"[LoginCtrl]Game settings cache D{Version}.bytes renamed to {Version}.bytes"));
    }

    [Theory]
    [InlineData("OperationConfig")]
    [InlineData("Wfeedface")]
    public void AVersionNamingAnotherCacheIsRefusedAndNeverWritesOverIt(string name)
    {
        bed.FirstLogin();
        File.WriteAllText(Path.Combine(bed.ConfigDir, "Wfeedface.bytes"), "inline settings");
        var before = Directory.GetFiles(bed.ConfigDir).ToDictionary(path => path, File.ReadAllBytes);
        Assert.Contains(ProjectApp.PathConst.OperationConfigPath, before.Keys);
        var blob = System.Text.Encoding.UTF8.GetBytes(ConfigBlob.Encode("""{ "Shop": [] }"""));
        bed.CtrlEvents.Clear();

        bed.Login.SetGameConfig(new ProjectApp.Protocol.S2C_reg_login_data { game_settings_url = "http://127.0.0.1:9/settings/" + name + ".json" });
        Assert.Null(AppConst.ConfigServerVersion);
        Assert.Single(bed.CtrlEvents);
        Assert.Equal(1, bed.ConfigRequests);

        // A late background download naming it writes nothing either.
        AppConst.ConfigServerVersion = name;
        bed.Login.OnDownSaveConfig(false, new DownloadHandler(blob));

        Assert.All(before, file => Assert.Equal(file.Value, File.ReadAllBytes(file.Key)));
        Assert.Equal(2, log.Errors.Count(line => line == $"[LoginCtrl]Refused game settings version {name}: its file would be another cache's"));
    }
}
