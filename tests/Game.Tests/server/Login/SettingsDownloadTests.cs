/*
 * Checks how the login fetches, names and keeps game settings that the server offers by address
 * instead of inside the answer. The version is the file name in that address, and the cache is
 * that version plus .bytes in the config folder. Two counters are compared: ConfigRequests counts
 * the client's request messages, and Download.Requests counts what reached the server. Some tests
 * go through a full login, while others call the controller directly with a made-up address.
 */
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Login;

/// <summary>The game-settings download on a plain address: its file name, one failed try, two, the background retry, and names refused or taken over.</summary>
[Collection("Engine")]
public sealed class SettingsDownloadTests : IDisposable
{
    private readonly LogCapture log = new();
    /// <summary>
    /// Field initializers run in order, so the log already captures while the bed starts. xUnit
    /// makes a new instance for each case, which gives each its own bed.
    /// </summary>
    private readonly GameTestBed bed = GameTestBed.With().Login(textMode: false).Start();

    public void Dispose()
    {
        bed.Dispose();
        log.Dispose();
    }

    private string Version => bed.Login.Server.Parts.Content.SettingsHash;

    private string CacheFile => Path.Combine(bed.Login.ConfigDir, Version + ".bytes");

    private string OldNamedCacheFile => Path.Combine(bed.Login.ConfigDir, "D" + Version + ".bytes");

    [Fact]
    public void AFirstRunDownloadsAndASecondRunOfTheSameAddressDoesNot()
    {
        bed.Login.FirstLogin();
        bed.Login.Restart();
        bed.Login.FirstLogin();

        Assert.Equal(1, bed.Login.Server.Parts.Download.Requests);
        Assert.Equal(Version, AppConst.ConfigServerVersion);
        Assert.Equal(bed.Login.Server.Parts.Content.SettingsJson, System.Text.Json.Nodes.JsonNode.Parse(ConfigBlob.Decode(File.ReadAllText(CacheFile)))!.ToJsonString());
        // Compares the whole folder, so a leftover temporary file or a second copy under another
        // name fails too. Sorting is needed because GetFiles promises no order.
        Assert.Equal([Path.GetFileName(CacheFile), "OperationConfig.bytes"], Directory.GetFiles(bed.Login.ConfigDir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AnAddressNamingTheInternalVersionCompletesAtOnceWithThatVersion()
    {
        bed.Login.FirstLogin();
        bed.Login.CtrlEvents.Clear();

        // Nothing is fetched from this address; only the version in its last segment matters. The
        // request count of 1 below is the first login's.
        bed.Login.Ctrl.SetGameConfig(new ProjectApp.Protocol.S2C_reg_login_data { game_settings_url = "http://127.0.0.1:9/settings/" + AppConst.ConfigInternalVersion + ".json" });

        Assert.Equal(AppRedirection.ConfigInternalVersion, AppConst.ConfigServerVersion);
        Assert.Equal(1, bed.Login.ConfigRequests);
        Assert.Single(bed.Login.CtrlEvents);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("error")]
    public void OneFailedTryIsFollowedByASecondThatStoresTheSettings(string fault)
    {
        // Spoils a single download, so the second try of the same login gets the settings.
        bed.Login.Control("download", new { mode = fault, times = 1 });

        bed.Login.FirstLogin();

        Assert.Equal(2, bed.Login.ConfigRequests);
        Assert.Equal(2, bed.Login.Server.Parts.Download.Requests);
        Assert.True(File.Exists(CacheFile));
        Assert.False(bed.Login.Ctrl.isUpdateConfigFailed);
        Assert.Equal([(CtrlMsg.Login_Succeed, (object?)null)], bed.Login.CtrlEvents);
    }

    [Fact]
    public void TwoFailedTriesCompleteTheLoginAndRetryInTheBackground()
    {
        // Uses up both tries of the login, leaving the third download, the background one, to
        // succeed.
        bed.Login.Control("download", new { mode = "fail", times = 2 });

        bed.Login.FirstLogin();
        Assert.Equal(2, bed.Login.ConfigRequests);
        Assert.True(bed.Login.Ctrl.isUpdateConfigFailed);
        Assert.False(File.Exists(CacheFile));

        // The background download raises no controller message, so the file's appearance is what
        // to wait for.
        bed.Login.StepUntil(() => File.Exists(CacheFile), "the background download");

        Assert.Equal(3, bed.Login.Server.Parts.Download.Requests);
        // The third download reached the server without the client's request message, so this
        // count stays at 2.
        Assert.Equal(2, bed.Login.ConfigRequests);
        Assert.Equal([(CtrlMsg.Login_Succeed, (object?)null)], bed.Login.CtrlEvents);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void AnEarlierBuildsDPrefixedCacheOfTheSameAddressIsRenamedBackAndOfAnotherIsLeft(bool sameAddress, int downloads)
    {
        bed.Login.FirstLogin();
        File.Move(CacheFile, OldNamedCacheFile);
        if (!sameAddress)
        {
            // Overwrites the stored address, so the D-named file counts as the cache of some other
            // address and must not be reused.
            PrefsUtil.WriteString(LoginCtrl.ConfigLocalUrlKey, "http://127.0.0.1:9/settings/older.json");
        }

        bed.Login.Restart();
        bed.Login.FirstLogin();

        Assert.Equal(downloads, bed.Login.Server.Parts.Download.Requests);
        Assert.True(File.Exists(CacheFile));
        // The old name is gone after a rename and still there after a new download; the file under
        // the plain name exists either way.
        Assert.Equal(!sameAddress, File.Exists(OldNamedCacheFile));
        Assert.Equal(sameAddress, log.Infos.Contains($"[LoginCtrl]Game settings cache D{Version}.bytes renamed to {Version}.bytes"));
    }

    [Theory]
    [InlineData("OperationConfig")]
    [InlineData("Wfeedface")]
    public void AVersionNamingAnotherCacheIsRefusedAndNeverWritesOverIt(string name)
    {
        bed.Login.FirstLogin();
        File.WriteAllText(Path.Combine(bed.Login.ConfigDir, "Wfeedface.bytes"), "inline settings");
        // A byte copy of each cache file, taken before the refused names are tried.
        var before = Directory.GetFiles(bed.Login.ConfigDir).ToDictionary(path => path, File.ReadAllBytes);
        Assert.Contains(ProjectApp.PathConst.OperationConfigPath, before.Keys);
        // A properly encoded body, so that only the name can be the reason for refusing it.
        var blob = System.Text.Encoding.UTF8.GetBytes(ConfigBlob.Encode("""{ "Shop": [] }"""));
        bed.Login.CtrlEvents.Clear();

        bed.Login.Ctrl.SetGameConfig(new ProjectApp.Protocol.S2C_reg_login_data { game_settings_url = "http://127.0.0.1:9/settings/" + name + ".json" });
        // The refusal leaves no version set, yet the one controller message below shows that the
        // login is still completed.
        Assert.Null(AppConst.ConfigServerVersion);
        Assert.Single(bed.Login.CtrlEvents);
        Assert.Equal(1, bed.Login.ConfigRequests);

        // A late background download naming it writes nothing either.
        AppConst.ConfigServerVersion = name;
        // The save takes its file name from the static version, which is why the test sets it by
        // hand after the refusal cleared it.
        bed.Login.Ctrl.OnDownSaveConfig(false, new DownloadHandler(blob));

        Assert.All(before, file => Assert.Equal(file.Value, File.ReadAllBytes(file.Key)));
        // One line comes from SetGameConfig and one from the late save, so both paths check the
        // name.
        Assert.Equal(2, log.Errors.Count(line => line == $"[LoginCtrl]Refused game settings version {name}: its file would be another cache's"));
    }
}
