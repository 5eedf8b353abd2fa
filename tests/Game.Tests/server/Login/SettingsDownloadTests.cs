using ProjectApp;
using Quenzar;

namespace Game.Tests.Login;

/// <summary>The game-settings download on a plain address: one failed try, two, and the background retry.</summary>
[Collection("Engine")]
public sealed class SettingsDownloadTests : IDisposable
{
    private readonly LoginTestBed bed = new(textMode: false);

    public void Dispose() => bed.Dispose();

    private string Version => bed.Server.Parts.Content.SettingsHash;

    private string CacheFile => Path.Combine(bed.ConfigDir, ProjectApp.PathConst.DownloadedGameConfigFilePrefix + Version + ".bytes");

    [Fact]
    public void AFirstRunDownloadsAndASecondRunOfTheSameAddressDoesNot()
    {
        bed.FirstLogin();
        bed.Restart();
        bed.FirstLogin();

        Assert.Equal(1, bed.Server.Parts.Download.Requests);
        Assert.Equal(ProjectApp.PathConst.DownloadedGameConfigFilePrefix + Version, AppConst.ConfigServerVersion);
        Assert.Equal(bed.Server.Parts.Content.SettingsJson, System.Text.Json.Nodes.JsonNode.Parse(ConfigBlob.Decode(File.ReadAllText(CacheFile)))!.ToJsonString());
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

    [Fact]
    public void ASettingsCacheNamedByAnEarlierBuildIsTakenOverInsteadOfDownloadedAgain()
    {
        bed.FirstLogin();
        var unprefixed = Path.Combine(bed.ConfigDir, Version + ".bytes");
        File.Move(CacheFile, unprefixed);
        bed.Restart();
        bed.FirstLogin();

        Assert.Equal(1, bed.Server.Parts.Download.Requests);
        Assert.True(File.Exists(CacheFile));
        Assert.False(File.Exists(unprefixed));
    }

    [Theory]
    [InlineData("OperationConfig")]
    [InlineData("Wfeedface")]
    public void ADownloadAddressNamedLikeAnotherCacheNeverWritesOverIt(string name)
    {
        bed.FirstLogin();
        File.WriteAllText(Path.Combine(bed.ConfigDir, "Wfeedface.bytes"), "inline settings");
        var before = Directory.GetFiles(bed.ConfigDir).ToDictionary(path => path, File.ReadAllBytes);
        Assert.Contains(ProjectApp.PathConst.OperationConfigPath, before.Keys);
        var blob = System.Text.Encoding.UTF8.GetBytes(ConfigBlob.Encode("""{ "Shop": [] }"""));

        bed.Login.SetGameConfig(new ProjectApp.Protocol.S2C_reg_login_data { game_settings_url = "http://127.0.0.1:9/settings/" + name + ".json" });
        bed.Login.OnDownUpdateConfig(false, new DownloadHandler(blob));

        Assert.All(before, file => Assert.Equal(file.Value, File.ReadAllBytes(file.Key)));
        Assert.Equal(blob, File.ReadAllBytes(Path.Combine(bed.ConfigDir, ProjectApp.PathConst.DownloadedGameConfigFilePrefix + name + ".bytes")));
    }
}
