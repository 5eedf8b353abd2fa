/*
 * Turns a PreferenceEntries into indented JSON on disk and back, keeping no state between calls.
 * Read gives back all of a file's entries or none: one bad value rejects the whole file, which is
 * then renamed out of the way. TryWrite builds the new file under a second name and swaps it in as
 * its last step. PreferenceStore calls RemoveStaleTemporary before it reads and makes its calls
 * here under one lock, so two of its saves never share the temporary name.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Reads and writes the preference file: a JSON object with "ints", "floats" and "strings" maps. Writing goes
/// to a temporary file beside it that is then renamed over it, so a crash never leaves half a file.
/// </summary>
internal static class PreferenceFile
{
    public const string CorruptSuffix = ".corrupt";
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// With date parsing off, a stored string that looks like a date stays the same text instead of
    /// becoming a date token.
    /// </summary>
    private static readonly JsonSerializerSettings Settings = new()
    {
        Culture = CultureInfo.InvariantCulture,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MissingMemberHandling = MissingMemberHandling.Ignore,
    };

    /// <summary>The entries of the file; empty when there is none; a corrupt file is moved aside.</summary>
    public static PreferenceEntries Read(string path)
    {
        if (!File.Exists(path))
        {
            return new PreferenceEntries();
        }

        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            // Once the file is moved, the next save cannot overwrite the rejected text.
            MoveAside(path, ex.Message);
            return new PreferenceEntries();
        }
        catch (IOException ex)
        {
            // A failed read says nothing about the content, so the file stays in place.
            EngineLog.Error($"[PreferenceStore] cannot read {path}: {ex.Message}");
            return new PreferenceEntries();
        }
    }

    /// <summary>
    /// False tells the store to keep its entries marked as changed, so a later save tries again.
    /// </summary>
    public static bool TryWrite(string path, PreferenceEntries entries)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var json = JsonConvert.SerializeObject(entries, Formatting.Indented, Settings);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(json);
                writer.Flush();
                // The data must reach the disk before the rename does, or a power loss could leave
                // the final name on an incomplete file.
                stream.Flush(flushToDisk: true);
            }

            // Runs after the using blocks, since the stream was opened with no sharing and must be
            // closed first.
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[PreferenceStore] cannot save {path}: {ex.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Removes the temporary file of a save that was cut off; the file it was to replace is whole.</summary>
    public static void RemoveStaleTemporary(string path)
    {
        var temporary = path + TemporarySuffix;
        if (File.Exists(temporary))
        {
            EngineLog.Warning($"[PreferenceStore] removing {temporary} left by an unfinished save");
            TryDelete(temporary);
        }
    }

    private static PreferenceEntries Parse(string json)
    {
        // An empty file, "null" or "[1]" is no JObject and so counts as corrupt.
        var root = JsonConvert.DeserializeObject<JToken>(json, Settings) as JObject
            ?? throw new InvalidDataException("the file is not a JSON object");
        return new PreferenceEntries
        {
            Ints = Section<int>(root, "ints"),
            Floats = Section<float>(root, "floats"),
            Strings = Section<string>(root, "strings"),
        };
    }

    private static Dictionary<string, T> Section<T>(JObject root, string name)
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        var token = root[name];
        if (token is null)
        {
            // A missing section is valid and simply empty.
            return result;
        }

        if (token is not JObject section)
        {
            throw new InvalidDataException($"\"{name}\" is not an object");
        }

        foreach (var (key, value) in section)
        {
            // A number too large for its kind, such as 3000000000 under "ints", throws
            // OverflowException here, which Read treats as corruption.
            result[key] = value is null || value.Type == JTokenType.Null
                ? throw new InvalidDataException($"\"{name}.{key}\" has no value")
                : value.ToObject<T>() ?? throw new InvalidDataException($"\"{name}.{key}\" has no value");
        }

        return result;
    }

    private static void MoveAside(string path, string reason)
    {
        var aside = path + CorruptSuffix;
        try
        {
            // Replaces an earlier moved-aside file, so just the latest is kept.
            File.Move(path, aside, overwrite: true);
            EngineLog.Error($"[PreferenceStore] corrupt preference file moved aside to {aside}: {reason}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[PreferenceStore] corrupt preference file {path} could not be moved aside: {ex.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[PreferenceStore] cannot remove {path}: {ex.Message}");
        }
    }
}
