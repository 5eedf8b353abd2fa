using System.IO.Compression;
using Newtonsoft.Json;

namespace Quenzar;

/// <summary>
/// The archive form every bundle shares, script bundles and asset bundles alike: a zip archive of files by
/// path with a "manifest.json" that lists them with their MD5 and size. Opening reads only the manifest and
/// checks the archive against <see cref="ArchiveLimits"/> (entry count, declared sizes, no name twice); an
/// entry is inflated when it is asked for, checked against its size limit and MD5. An entry that is
/// missing, too large, damaged, fails its MD5 or whose name climbs out of the bundle gives an error line
/// and null. A file that is no such archive gives null and an error line.
/// </summary>
public sealed class BundleArchive
{
    public const string ManifestEntry = "manifest.json";

    private readonly ZipArchive archive;
    private readonly Dictionary<string, (ZipArchiveEntry Entry, string Md5)> entries;
    private readonly string path;
    private readonly string logTag;

    private BundleArchive(string name, ZipArchive archive, Dictionary<string, (ZipArchiveEntry, string)> entries, string path, string logTag)
    {
        Name = name;
        this.archive = archive;
        this.entries = entries;
        this.path = path;
        this.logTag = logTag;
    }

    /// <summary>The name the manifest gives.</summary>
    public string Name { get; }

    /// <summary>The paths of the files the manifest lists and the archive holds (case kept).</summary>
    public IReadOnlyCollection<string> FileNames => entries.Keys;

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

            // Only the compressed bytes stay in memory; entries are inflated one at a time when read.
            var stream = new MemoryStream(bytes, (int)offset, bytes.Length - (int)offset, writable: false);
            var archive = new ZipArchive(stream, ZipArchiveMode.Read);
            return Index(archive, path, logTag);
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

    /// <summary>The sound bytes of the file at <paramref name="fileName"/>, or null with an error line.</summary>
    public byte[]? Read(string fileName)
    {
        if (!entries.TryGetValue(fileName, out var listed))
        {
            return null;
        }

        byte[]? bytes;
        try
        {
            // One archive, read from any thread that loads: its entries share the underlying stream.
            lock (archive)
            {
                bytes = Inflate(listed.Entry);
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            LogUtil.LogErrorFormat("{0}The bundle {1} has a damaged {2}: {3}", logTag, path, fileName, ex.Message);
            return null;
        }

        if (bytes is null || !string.Equals(MD5Util.HashBytes(bytes), listed.Md5, StringComparison.Ordinal))
        {
            LogUtil.LogErrorFormat("{0}The bundle {1} lacks a sound copy of {2}", logTag, path, fileName);
            return null;
        }

        return bytes;
    }

    private static BundleArchive? Index(ZipArchive archive, string path, string logTag)
    {
        var limits = ArchiveLimits.Current;
        if (Refusal(archive, limits) is { } refusal)
        {
            LogUtil.LogErrorFormat("{0}The bundle {1} is refused: {2}", logTag, path, refusal);
            return null;
        }

        var manifest = ReadManifest(archive);
        if (manifest is null)
        {
            LogUtil.LogErrorFormat("{0}The bundle {1} has no readable {2}", logTag, path, ManifestEntry);
            return null;
        }

        var entries = new Dictionary<string, (ZipArchiveEntry, string)>(StringComparer.Ordinal);
        foreach (var entry in manifest.Entries)
        {
            if (!IsContainedName(entry.Path))
            {
                LogUtil.LogErrorFormat("{0}The bundle {1} refuses the entry {2}: it leaves the bundle", logTag, path, entry.Path);
            }
            else if (archive.GetEntry(entry.Path) is { } zipEntry && zipEntry.Length <= limits.MaxEntryBytes)
            {
                entries[entry.Path] = (zipEntry, entry.Md5);
            }
            else
            {
                LogUtil.LogErrorFormat("{0}The bundle {1} lacks a sound copy of {2}", logTag, path, entry.Path);
            }
        }

        return new BundleArchive(manifest.Name, archive, entries, path, logTag);
    }

    // What makes the whole archive unusable: too many entries, too much declared content, or a name twice
    // (two readers could then see different files under one name).
    private static string? Refusal(ZipArchive archive, ArchiveLimits limits)
    {
        if (archive.Entries.Count > limits.MaxEntries)
        {
            return "more than " + limits.MaxEntries + " entries";
        }

        long declared = 0;
        foreach (var entry in archive.Entries)
        {
            // Each length is checked before it is added, so hostile lengths cannot overflow the sum.
            if (entry.Length > limits.MaxTotalBytes - declared)
            {
                return "it inflates past " + limits.MaxTotalBytes + " bytes";
            }

            declared += entry.Length;
        }

        return archive.Entries.GroupBy(entry => entry.FullName, StringComparer.Ordinal).FirstOrDefault(names => names.Count() > 1) is { } twice
            ? "it holds " + twice.Key + " twice"
            : null;
    }

    private static BundleManifest? ReadManifest(ZipArchive archive)
    {
        if (archive.GetEntry(ManifestEntry) is not { } entry || Inflate(entry) is not { } bytes)
        {
            return null;
        }

        try
        {
            return JsonConvert.DeserializeObject<BundleManifest>(System.Text.Encoding.UTF8.GetString(bytes)) is { Name: not null, Entries: not null } manifest ? manifest : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // The entry's bytes, or null when it inflates past its declared length or the entry size limit (the
    // declared length comes from the archive and may lie).
    private static byte[]? Inflate(ZipArchiveEntry entry)
    {
        var limit = Math.Min(entry.Length, ArchiveLimits.Current.MaxEntryBytes);
        using var stream = entry.Open();
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (memory.Length + read > limit)
            {
                return null;
            }

            memory.Write(buffer, 0, read);
        }

        return memory.ToArray();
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
