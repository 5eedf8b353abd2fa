using Quenzar;

namespace ProjectApp;

/// <summary>The application's logical scenes: the main scene alone. A new one each start, with its own loader.</summary>
public static class SceneMgrRegister
{
    public static void AutoRegisterScene() => SceneMgr.Instance.AddScene(new MainScene());
}
