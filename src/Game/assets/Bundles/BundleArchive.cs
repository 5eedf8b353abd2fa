using System.IO.Compression;
using Newtonsoft.Json;

namespace Quenzar;

/// <summary>
/// The archive form every bundle shares, script bundles and asset bundles alike: a zip archive of files by
/// path with a "manifest.json" that lists them with their MD5 and size. The files are read into memory when
/// the archive opens; an entry that is missing, too large, fails its MD5 or whose name climbs out of the
/// bundle is left out with an error line. A file that is no such archive gives null and an error line.
/// </summary>
public sealed class BundleArchive
{
    public const string ManifestEntry = "manifest.json";

    private BundleArchive(string name, Dictionary<string, byte[]> files)
    {
        Name = name;
        Files = files;
    }

    /// <summary>The largest entry read; a bigger one is left out, so a hostile archive cannot exhaust memory.</summary>
    public static long MaxEntryBytes { get; set; } = 256L * 1024 * 1024;

    /// <summary>The name the manifest gives.</summary>
    public string Name { get; }

    /// <summary>The sound files by their path in the bundle (case kept).</summary>
    public IReadOnlyDictionary<string, byte[]> Files { get; }

    /// <summary>
    /// Reads the bundle stored at <paramref name="path"/> from byte <paramref name="offset"/> on (the bytes
    /// before it are a prefix that is not part of the bundle). Error lines begin with <paramref name="logTag"/>.
    /// </summary>
    public static BundleArchive? Open(string path, long offset, string logTag)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (offset < 0 || offset > bytes.Length)
            {
                LogUtil.LogErrorFormat("{0}The bundle {1} is shorter than its offset {2}", logTag, path, offset);
                return null;
            }

            using var stream = new MemoryStream(bytes, (int)offset, bytes.Length - (int)offset, writable: false);
            using var archive = new ZipArchive(stream, ZipArchiveMode.Read);
            return Read(archive, path, logTag);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            LogUtil.LogErrorFormat("{0}Cannot open the bundle {1}: {2}", logTag, path, ex.Message);
            return null;
        }
    }

    /// <summary>True for a relative "/"-separated name that stays inside the bundle.</summary>
    public static bool IsContainedName(string name) =>
        name.Length > 0
        && !name.StartsWith('/')
        && !name.Contains('\\', StringComparison.Ordinal)
        && !Path.IsPathRooted(name)
        && name.Split('/').All(part => part is not ("" or "." or ".."));

    private static BundleArchive? Read(ZipArchive archive, string path, string logTag)
    {
        var manifest = ReadManifest(archive);
        if (manifest is null)
        {
            LogUtil.LogErrorFormat("{0}The bundle {1} has no readable {2}", logTag, path, ManifestEntry);
            return null;
        }

        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in manifest.Entries)
        {
            if (!IsContainedName(entry.Path))
            {
                LogUtil.LogErrorFormat("{0}The bundle {1} refuses the entry {2}: it leaves the bundle", logTag, path, entry.Path);
            }
            else if (ReadEntry(archive, entry) is { } bytes)
            {
                files[entry.Path] = bytes;
            }
            else
            {
                LogUtil.LogErrorFormat("{0}The bundle {1} lacks a sound copy of {2}", logTag, path, entry.Path);
            }
        }

        return new BundleArchive(manifest.Name, files);
    }

    private static BundleManifest? ReadManifest(ZipArchive archive)
    {
        if (archive.GetEntry(ManifestEntry) is not { } entry || entry.Length > MaxEntryBytes)
        {
            return null;
        }

        using var reader = new StreamReader(entry.Open());
        try
        {
            return JsonConvert.DeserializeObject<BundleManifest>(reader.ReadToEnd()) is { Name: not null, Entries: not null } manifest ? manifest : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static byte[]? ReadEntry(ZipArchive archive, BundleManifest.Entry entry)
    {
        if (archive.GetEntry(entry.Path) is not { } zipEntry || zipEntry.Length > MaxEntryBytes)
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
