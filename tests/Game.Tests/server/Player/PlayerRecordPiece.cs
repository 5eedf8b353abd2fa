using Game.Tests.Login;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Stages;

/// <summary>
/// The player-record piece of a <see cref="GameTestBed"/> (<c>GameTestBed.With().PlayerRecord()</c>), over its login
/// piece: the preference manager, which takes the player's record from the first login as the main scene has it
/// do. <see cref="Quit"/> and <see cref="StartAgain"/> make a second run on the same device.
/// </summary>
internal sealed class PlayerRecordPiece : IDisposable
{
    private bool running;

    public PlayerRecordPiece(LoginPiece login)
    {
        Login = login;
        StartPreferences();
    }

    public LoginPiece Login { get; }

    public PreferencesMgr Prefs => PreferencesMgr.Instance;

    public string Uid => Login.Model.loginData!.uid!;

    /// <summary>The player's record as the server (the one running now) stores it.</summary>
    public System.Text.Json.Nodes.JsonObject StoredPreferences => Login.Server.Parts.Players.Find(Uid)!.Preferences;

    public void FirstLogin()
    {
        Login.FirstLogin();
        Assert.NotNull(Prefs.preferences);
    }

    /// <summary>The application's quit: the preference manager flushes what is queued and goes.</summary>
    public void Quit() => StopPreferences();

    /// <summary>After <see cref="Quit"/>: a new preference manager and controllers on the same data folder.</summary>
    public void StartAgain()
    {
        Login.Restart();
        StartPreferences();
    }

    /// <summary>Steps until the server's stored record holds the value under the key.</summary>
    public void StepUntilStored(string key, int value) =>
        Login.StepUntil(() => (int?)StoredPreferences[key] == value, $"the server to store {key} = {value}");

    public void Dispose()
    {
        if (running)
        {
            StopPreferences();
        }
    }

    private void StartPreferences()
    {
        running = true;
        Prefs.Init();
        Prefs.StartUp();
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Login_Succeed, OnLoginSucceed);
    }

    private void StopPreferences()
    {
        running = false;
        CtrlDispatcher.Instance.RemoveListener(CtrlMsg.Login_Succeed, OnLoginSucceed);
        Prefs.DisposeBefore();
        Prefs.Dispose();
    }

    private void OnLoginSucceed(object? param) => Prefs.InitPreferences();
}
