namespace Quenzar;

/// <summary>The names of the root scene objects.</summary>
public static class AppObjConst
{
    public const string LauncherGoName = "[Launcher]";
    public const string ApplicationGoName = "[Application]";
    public const string Channel = "[Channel]";
    public const string EngineSingletonGoName = "[EngineSingleton]";
    public const string ManagerGoName = "[Manager]";
    public const string DispatcherGoName = "[Dispatcher]";
    public const string LoaderGoName = "[Loader]";
    public const string WorldSpaceGoName = "[WorldSpace]";
    public const string CameraGoName = "[Camera]";
    public const string UIGoName = "[UI]";
    public const string GamePlayGoName = "[GamePlay]";
}
