using System.Text.Json.Nodes;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Login;

/// <summary>The login's configuration caches against the local game server: a damaged cache and an application update.</summary>
[Collection("Engine")]
public sealed class ConfigCacheTests : IDisposable
{
    private readonly LoginTestBed bed = new(textMode: true);

    public void Dispose() => bed.Dispose();

    [Fact]
    public void ADamagedOperationCacheAnnouncesNoHashAndIsReportedFromTheNextRequestOn()
    {
        bed.FirstLogin();
        File.WriteAllText(ProjectApp.PathConst.OperationConfigPath, "not a cached configuration");
        bed.Restart();
        bed.FirstLogin();

        bed.Control("close", new { code = 4000 });
        bed.StepUntil(() => bed.CtrlEvents.Any(e => e.Id == CtrlMsg.Login_ReloginSucceed), "the relogin");

        var requests = Requests();
        Assert.Null((string?)requests[1]["conf_hash"]);
        Assert.False((bool)requests[1]["crypt_info"]!["crack_conf"]!);
        Assert.True((bool)requests[2]["crypt_info"]!["crack_conf"]!);

        // The second run's answer brought the body again, and the rewritten cache is announced by the relogin.
        Assert.NotNull(bed.Model.loginData!.conf?.client);
        Assert.Equal(bed.Server.Parts.Content.ConfHash, (string?)requests[2]["conf_hash"]);
    }

    [Fact]
    public void AHigherVersionCodeEmptiesTheConfigurationFolderBeforeTheRequestIsBuilt()
    {
        bed.FirstLogin();
        var cached = Directory.GetFiles(bed.ConfigDir);
        Assert.NotEmpty(cached);
        PrefsUtil.WriteInt(LoginCtrl.BeforeVerCodeKey, Quenzar.Channel.Current!.ver_code - 1);
        bed.Restart();
        bed.FirstLogin();

        var request = Requests()[1];
        Assert.Null((string?)request["conf_hash"]);
        Assert.Null((string?)request["game_settings_info"]!["hash"]);
        Assert.Equal(Quenzar.Channel.Current.ver_code, PrefsUtil.ReadInt(LoginCtrl.BeforeVerCodeKey, 0));

        // The answer carried both bodies again, so the caches are rebuilt.
        Assert.All(cached, file => Assert.True(File.Exists(file), file));
    }

    private List<JsonNode> Requests() => bed.LoginRequests().Select(f => JsonNode.Parse(f.Text!)!["data"]!).ToList();
}
