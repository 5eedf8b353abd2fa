namespace Engine;

/// <summary>
/// Application facts and folders. The player configures the folders before the first hook runs;
/// tests point them at temporary folders.
/// </summary>
public static class AppEnvironment
{
    /// <summary>The running platform's name; the desktop player is "linux".</summary>
    public const string PlatformName = "linux";

    /// <summary>The running platform's number, as scripts compare it: 13 for the desktop Linux player.</summary>
    public const int PlatformCode = 13;

    private static string? persistentDataPath;

    public static string ProductName { get; set; } = "Quenzar";

    public static string Version { get; set; } = "1.0.0";

    /// <summary>The resource folder (content/Resources beside the executable).</summary>
    public static string ResourcePath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    /// <summary>What ships beside the resources (content/StreamingAssets).</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets");

    /// <summary>$XDG_DATA_HOME/quenzar, else ~/.local/share/quenzar, unless set (--data-dir).</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultPersistentDataPath();
        set => persistentDataPath = value;
    }

    public static string TemporaryCachePath { get; set; } = Path.Combine(Path.GetTempPath(), "quenzar");

    public static bool RunInBackground { get; set; } = true;

    /// <summary>-1 never sleeps, -2 follows the system; the desktop keeps the value for callers.</summary>
    public static int SleepTimeout { get; set; } = -2;

    /// <summary>True when the machine has a default route (read from the kernel's route table each time).</summary>
    public static bool IsNetworkReachable => RouteTable.HasDefaultRoute();

    public static bool IsQuitRequested { get; private set; }

    /// <summary>Asks the frame loop to quit at the end of the current frame.</summary>
    public static void Quit() => IsQuitRequested = true;

    /// <summary>Clears the quit request; a fresh engine starts with none.</summary>
    internal static void ResetQuit() => IsQuitRequested = false;

    private static string DefaultPersistentDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "quenzar");
    }
}
