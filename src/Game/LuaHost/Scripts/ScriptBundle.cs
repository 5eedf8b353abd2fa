using System.IO.Compression;
using Newtonsoft.Json;
using Quenzar;

namespace LuaHost;

/// <summary>
/// One script bundle: a zip archive of script files by path ("Start/Main.lua") with a "manifest.json"
/// that lists them with their MD5. Entries are read into memory when the bundle opens; an entry that is
/// missing or fails its MD5 is left out with an error line.
/// </summary>
public sealed class ScriptBundle
{
    public const string ManifestEntry = "manifest.json";

    private readonly Dictionary<string, byte[]> files;

    private ScriptBundle(string name, Dictionary<string, byte[]> files)
    {
        Name = name;
        this.files = files;
    }

    public string Name { get; }

    public IReadOnlyCollection<string> FileNames => files.Keys;

    /// <summary>The bundle at the path, or null with an error line when it is not a readable bundle.</summary>
    public static ScriptBundle? Open(string path)
    {
        try
        {
            using var archive = ZipFile.OpenRead(path);
            var manifest = ReadManifest(archive);
            if (manifest is null)
            {
                LogUtil.LogErrorFormat("[LuaLoader]The bundle {0} has no readable {1}", path, ManifestEntry);
                return null;
            }

            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var entry in manifest.Entries)
            {
                if (ReadEntry(archive, entry) is { } bytes)
                {
                    files[entry.Path] = bytes;
                }
                else
                {
                    LogUtil.LogErrorFormat("[LuaLoader]The bundle {0} lacks a sound copy of {1}", path, entry.Path);
                }
            }

            return new ScriptBundle(manifest.Name, files);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            LogUtil.LogErrorFormat("[LuaLoader]Cannot open the bundle {0}: {1}", path, ex.Message);
            return null;
        }
    }

    public byte[]? Read(string fileName) => files.GetValueOrDefault(fileName);

    private static BundleManifest? ReadManifest(ZipArchive archive)
    {
        if (archive.GetEntry(ManifestEntry) is not { } entry)
        {
            return null;
        }

        using var reader = new StreamReader(entry.Open());
        try
        {
            return JsonConvert.DeserializeObject<BundleManifest>(reader.ReadToEnd());
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static byte[]? ReadEntry(ZipArchive archive, BundleManifest.Entry entry)
    {
        if (archive.GetEntry(entry.Path) is not { } zipEntry)
        {
            return null;
        }

        using var stream = zipEntry.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        var bytes = memory.ToArray();
        return string.Equals(MD5Util.HashBytes(bytes), entry.Md5, StringComparison.Ordinal) ? bytes : null;
    }

    private sealed class BundleManifest
    {
        public string Name { get; set; } = string.Empty;

        public List<Entry> Entries { get; set; } = [];

        public sealed class Entry
        {
            public string Path { get; set; } = string.Empty;

            public string Md5 { get; set; } = string.Empty;

            public long Size { get; set; }
        }
    }
}
