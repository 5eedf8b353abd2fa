using System.Reflection;
using Engine;
using QuenzarPlugin;

/// <summary>The first code of the framework chain; the engine runs <see cref="Main"/> before the first scene.</summary>
public static class MainLauncher
{
    public const string AppMainTypeName = "ProjectApp.AppMain";
    public const string AppMainMethodName = "Main";

    private static Action? enterAppMain;

    [BeforeFirstScene]
    public static void Main()
    {
        EngineLauncher.SetEnterAppMainFunc(enterAppMain ??= InvokeAppMain);
        new SceneObject(Quenzar.AppObjConst.LauncherGoName).AddComponent<EngineLauncher>();
    }

    /// <summary>Finds the application's entry by name in this assembly and calls it; a missing entry is an error.</summary>
    public static void InvokeAppMain()
    {
        var type = typeof(MainLauncher).Assembly.GetType(AppMainTypeName)
            ?? throw new MissingMemberException("Entry type not found: " + AppMainTypeName);
        var main = type.GetMethod(AppMainMethodName, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
            ?? throw new MissingMethodException(AppMainTypeName, AppMainMethodName);
        main.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null);
    }
}
