using Engine;
using Quenzar;

namespace ProjectApp;

/// <summary>The application's entry, found by name by the launcher and called once before the first scene.</summary>
public static class AppMain
{
    public static void Main()
    {
        LogUtil.LogFormat("[AppMain]Main Time:{0}", EngineTime.UnscaledTime);
        AppInfoRedirection.RedirectionStaticField();
        AppRedirection.AppConst_Redirection();
        GameHooks.Install();
        GameHooks.CheckInstalled();
        App.InitApplication(ProjectApplication.Instance
            ?? throw new InvalidOperationException("The application is quitting; it cannot start."));
    }
}
