using Engine;

namespace Quenzar;

/// <summary>The names of the root scene objects, and the objects recorded for them when they are made.</summary>
public static class AppObjConst
{
    public const string LauncherGoName = "[Launcher]";
    public const string ApplicationGoName = "[Application]";

    /// <summary>The tween engine's root object name; none until a tween engine exists.</summary>
    public static string? TweenRootGoName => TweenEngineHook.RootName;
    public const string Channel = "[Channel]";
    public const string EngineSingletonGoName = "[EngineSingleton]";
    public const string ManagerGoName = "[Manager]";
    public const string DispatcherGoName = "[Dispatcher]";
    public const string LoaderGoName = "[Loader]";
    public const string WorldSpaceGoName = "[WorldSpace]";
    public const string CameraGoName = "[Camera]";
    public const string UIGoName = "[UI]";
    public const string GamePlayGoName = "[GamePlay]";

    static AppObjConst() => GlobalState.Register(typeof(AppObjConst), GlobalStateStage.QuitFlags, ForgetObjects);

    public static SceneObject? ApplicationGo { get; set; }

    public static SceneObject? ChannelGo { get; set; }

    public static SceneObject? EngineSingletonGo { get; set; }

    public static SceneObject? ManagerGo { get; set; }

    public static SceneObject? DispatcherGo { get; set; }

    public static SceneObject? LoaderGo { get; set; }

    public static SceneObject? WorldSpaceGo { get; set; }

    public static SceneObject? CameraGo { get; set; }

    public static SceneObject? UIGo { get; set; }

    public static SceneObject? GamePlayGo { get; set; }

    private static void ForgetObjects()
    {
        ApplicationGo = ChannelGo = EngineSingletonGo = ManagerGo = DispatcherGo = LoaderGo = null;
        WorldSpaceGo = CameraGo = UIGo = GamePlayGo = null;
    }

    /// <summary>Records a group object under "[EngineSingleton]" when it is one of the three known groups.</summary>
    internal static void RecordGroup(string name, SceneObject group)
    {
        switch (name)
        {
            case ManagerGoName:
                ManagerGo = group;
                break;
            case DispatcherGoName:
                DispatcherGo = group;
                break;
            case LoaderGoName:
                LoaderGo = group;
                break;
        }
    }
}
