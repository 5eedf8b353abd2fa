namespace Engine;

/// <summary>
/// Typed key-value entries kept in one file, "prefs.json", in the persistent data folder. The file is read
/// on first use (a temporary file a killed save left behind is removed then) and written atomically (a
/// temporary file renamed over it) on <see cref="Save"/>; the frame loop saves changes about a second after
/// they were made (<see cref="SaveWhenDue"/>), so a kill loses at most that second. Safe from any thread.
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly object Gate = new();
    private static PreferenceEntries? entries;
    private static bool dirty;
    private static double? dirtySeenAt;

    /// <summary>Seconds a change waits for the save that writes it with the changes that follow it.</summary>
    public const double SaveDelaySeconds = 1.0;

    /// <summary>The file the store reads and writes, in the current persistent data folder.</summary>
    public static string FilePath => Path.Combine(AppEnvironment.PersistentDataPath, FileName);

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
            if (entries is null || !dirty)
            {
                return;
            }

            dirty = !PreferenceFile.TryWrite(FilePath, entries);
            dirtySeenAt = null;
        }
    }

    /// <summary>
    /// Saves once changes have waited <see cref="SaveDelaySeconds"/> since a call first found them, so a burst
    /// of changes is one write. Called every frame with the real (unscaled) clock's seconds.
    /// </summary>
    internal static void SaveWhenDue(double now)
    {
        lock (Gate)
        {
            if (!dirty)
            {
                return;
            }

            dirtySeenAt ??= now;
            if (now - dirtySeenAt.Value >= SaveDelaySeconds)
            {
                Save();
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
            dirtySeenAt = null;
        }
    }

    private static T Read<T>(Func<PreferenceEntries, T> read)
    {
        lock (Gate)
        {
            return read(Loaded());
        }
    }

    private static void Write(Action<PreferenceEntries> change)
    {
        lock (Gate)
        {
            change(Loaded());
            dirty = true;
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
