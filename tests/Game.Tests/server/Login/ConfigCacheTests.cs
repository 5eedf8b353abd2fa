using System.Text.Json.Nodes;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Login;

/// <summary>The login's configuration caches against the local game server: a damaged cache and an application update.</summary>
[Collection("Engine")]
public sealed class ConfigCacheTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Login(textMode: true).Start();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void ADamagedOperationCacheAnnouncesNoHashAndIsReportedFromTheNextRequestOn()
    {
        bed.Login.FirstLogin();
        File.WriteAllText(ProjectApp.PathConst.OperationConfigPath, "not a cached configuration");
        bed.Login.Restart();
        bed.Login.FirstLogin();

        bed.Login.Control("close", new { code = 4000 });
        bed.Login.StepUntil(() => bed.Login.CtrlEvents.Any(e => e.Id == CtrlMsg.Login_ReloginSucceed), "the relogin");

        var requests = Requests();
        Assert.Null((string?)requests[1]["conf_hash"]);
        Assert.False((bool)requests[1]["crypt_info"]!["crack_conf"]!);
        Assert.True((bool)requests[2]["crypt_info"]!["crack_conf"]!);

        // The second run's answer brought the body again, and the rewritten cache is announced by the relogin.
        Assert.NotNull(bed.Login.Model.loginData!.conf?.client);
        Assert.Equal(bed.Login.Server.Parts.Content.ConfHash, (string?)requests[2]["conf_hash"]);
    }

    [Fact]
    public void AHigherVersionCodeEmptiesTheConfigurationFolderBeforeTheRequestIsBuilt()
    {
        bed.Login.FirstLogin();
        var cached = Directory.GetFiles(bed.Login.ConfigDir);
        Assert.NotEmpty(cached);
        PrefsUtil.WriteInt(LoginCtrl.BeforeVerCodeKey, Quenzar.Channel.Current!.ver_code - 1);
        bed.Login.Restart();
        bed.Login.FirstLogin();

        var request = Requests()[1];
        Assert.Null((string?)request["conf_hash"]);
        Assert.Null((string?)request["game_settings_info"]!["hash"]);
        Assert.Equal(Quenzar.Channel.Current.ver_code, PrefsUtil.ReadInt(LoginCtrl.BeforeVerCodeKey, 0));

        // The answer carried both bodies again, so the caches are rebuilt.
        Assert.All(cached, file => Assert.True(File.Exists(file), file));
    }

    private List<JsonNode> Requests() => bed.Login.LoginRequests().Select(f => JsonNode.Parse(f.Text!)!["data"]!).ToList();
}
