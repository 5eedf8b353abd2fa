/*
 * Swaps process-wide state for the length of a test: one type records log lines, the other
 * redirects four folder settings of the application. The folder type saves the old settings in
 * field initialisers, builds a uniquely named tree in its constructor, and restores the saved
 * values on disposal. The settings are static, so nested instances must be disposed in reverse
 * order of creation, or a deleted folder's path is put back.
 */
using Engine;

namespace Game.Tests;

/// <summary>Records every engine log line while alive.</summary>
public sealed class LogCapture : LogRecorder;

/// <summary>Points the application folders at fresh temporary folders and puts them back afterwards.</summary>
public sealed class TempAppFolders : IDisposable
{
    private readonly string oldPersistent = AppEnvironment.PersistentDataPath;
    private readonly string oldTemporary = AppEnvironment.TemporaryCachePath;
    private readonly string oldStreaming = AppEnvironment.StreamingAssetsPath;
    private readonly string oldResources = AppEnvironment.ResourcePath;

    public TempAppFolders()
    {
        // Create combines its names with Root, so Root has to be set before the first call.
        Root = Path.Combine(Path.GetTempPath(), "quenzar-tests-" + Guid.NewGuid().ToString("N"));
        Persistent = Create("data");
        Streaming = Create("streaming");
        Resources = Create("resources");
        Outside = Create("outside");
        AppEnvironment.PersistentDataPath = Persistent;
        AppEnvironment.TemporaryCachePath = Create("temp");
        AppEnvironment.StreamingAssetsPath = Streaming;
        AppEnvironment.ResourcePath = Resources;
    }

    public string Root { get; }

    public string Persistent { get; }

    public string Streaming { get; }

    public string Resources { get; }

    /// <summary>A folder that belongs to none of the application's roots.</summary>
    public string Outside { get; }

    public void Dispose()
    {
        // The settings go back before the delete, so a delete that throws still leaves them
        // restored.
        AppEnvironment.PersistentDataPath = oldPersistent;
        AppEnvironment.TemporaryCachePath = oldTemporary;
        AppEnvironment.StreamingAssetsPath = oldStreaming;
        AppEnvironment.ResourcePath = oldResources;
        Directory.Delete(Root, true);
    }

    private string Create(string name) => Directory.CreateDirectory(Path.Combine(Root, name)).FullName;
}
