namespace Engine;

/// <summary>
/// Typed key-value entries kept in one file, "prefs.json", in the persistent data folder. The file is read
/// on first use (a temporary file a killed save left behind is removed then) and written atomically (a
/// temporary file renamed over it) on <see cref="Save"/>; the frame loop writes at the end of every frame in
/// which something changed (<see cref="SaveAtFrameEnd"/>), so a kill loses nothing an earlier frame changed.
/// Safe from any thread.
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Seconds a frame's end waits before it tries again a write that failed (a full or read-only disk).</summary>
    public const double RetryDelaySeconds = 1.0;

    private static readonly object Gate = new();
    private static PreferenceEntries? entries;

    // Read without the lock at every frame's end, so a frame without a change costs one read.
    private static volatile bool dirty;
    private static double retryAt;

    /// <summary>The file the store reads and writes, in the current persistent data folder.</summary>
    public static string FilePath => Path.Combine(AppEnvironment.PersistentDataPath, FileName);

    /// <summary>Files written since the entries were loaded.</summary>
    internal static int WriteCount { get; private set; }

    public static int GetInt(string key, int fallback = 0) =>
        Read(e => e.Ints.TryGetValue(key, out var v) ? v : fallback);

    public static float GetFloat(string key, float fallback = 0f) =>
        Read(e => e.Floats.TryGetValue(key, out var v) ? v : fallback);

    public static string GetString(string key, string fallback = "") =>
        Read(e => e.Strings.TryGetValue(key, out var v) ? v : fallback);

    public static void SetInt(string key, int value) => Write(e => e.Set(e.Ints, key, value));

    public static void SetFloat(string key, float value) => Write(e => e.Set(e.Floats, key, value));

    public static void SetString(string key, string value) => Write(e => e.Set(e.Strings, key, value));

    public static bool HasKey(string key) => Read(e => e.Contains(key));

    public static void DeleteKey(string key) => Write(e => e.Remove(key));

    public static void DeleteAll() => Write(e => e.Clear());

    /// <summary>Writes the entries when they changed since the last save. A failed write keeps them changed.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            TryWrite();
        }
    }

    /// <summary>
    /// The frame loop's last step: one write for everything that changed since the last save, none when nothing
    /// did. After a failed write the frames wait <see cref="RetryDelaySeconds"/> of <paramref name="now"/> (the
    /// real clock's seconds) before the next try, rather than failing in every frame.
    /// </summary>
    internal static void SaveAtFrameEnd(double now)
    {
        if (!dirty)
        {
            return;
        }

        lock (Gate)
        {
            if (now >= retryAt && !TryWrite())
            {
                retryAt = now + RetryDelaySeconds;
            }
        }
    }

    /// <summary>Forgets the entries in memory without saving; the next use reads the file again.</summary>
    public static void Reload()
    {
        lock (Gate)
        {
            entries = null;
            dirty = false;
            retryAt = 0;
            WriteCount = 0;
        }
    }

    // False only when a write was due and failed.
    private static bool TryWrite()
    {
        if (entries is null || !dirty)
        {
            return true;
        }

        if (!PreferenceFile.TryWrite(FilePath, entries))
        {
            return false;
        }

        dirty = false;
        WriteCount++;
        return true;
    }

    private static T Read<T>(Func<PreferenceEntries, T> read)
    {
        lock (Gate)
        {
            return read(Loaded());
        }
    }

    // A change that leaves the entries as they were (a key set to the value it holds) marks nothing to write.
    private static void Write(Func<PreferenceEntries, bool> change)
    {
        lock (Gate)
        {
            if (change(Loaded()))
            {
                dirty = true;
            }
        }
    }

    private static PreferenceEntries Loaded()
    {
        if (entries is null)
        {
            PreferenceFile.RemoveStaleTemporary(FilePath);
            entries = PreferenceFile.Read(FilePath);
        }

        return entries;
    }
}
