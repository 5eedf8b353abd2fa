using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace ScriptPacking;

/// <summary>
/// Turns a script folder into what the player ships in its streaming assets: "lua.zip" (the eight bundles,
/// each a zip of scripts by path with a "manifest.json"), "files.txt" ("lua/name.ext|md5|size" lines) and
/// "versionFile.txt" (a version that changes whenever a script does). The output is byte-for-byte the same
/// for the same scripts.
/// </summary>
public static class ScriptPacker
{
    public const string DefaultExtension = ".bundle";
    public const string ManifestEntry = "manifest.json";
    public const string ArchiveName = "lua.zip";
    public const string FileMapName = "files.txt";
    public const string VersionFileName = "versionFile.txt";

    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Packs <paramref name="scriptsFolder"/> into <paramref name="outputFolder"/> (created when missing).</summary>
    public static void Pack(string scriptsFolder, string outputFolder, string extension = DefaultExtension)
    {
        var scripts = Directory.GetFiles(scriptsFolder, "*.lua", SearchOption.AllDirectories)
            .Select(file => (Path: Path.GetRelativePath(scriptsFolder, file).Replace('\\', '/'), Bytes: File.ReadAllBytes(file)))
            .OrderBy(script => script.Path, StringComparer.Ordinal)
            .ToList();

        var bundles = BundleRule.Bundles.ToDictionary(
            name => name + extension,
            name => BuildBundle(name, scripts.Where(script => BundleRule.BundleOf(script.Path) == name)));

        Directory.CreateDirectory(outputFolder);
        File.WriteAllBytes(Path.Combine(outputFolder, ArchiveName), BuildZip(bundles));
        var map = string.Join("\n", bundles.Select(pair => $"lua/{pair.Key}|{Md5(pair.Value)}|{pair.Value.Length}"));
        WriteText(Path.Combine(outputFolder, FileMapName), map);
        WriteText(Path.Combine(outputFolder, VersionFileName), VersionOf(scripts));
    }

    internal static readonly JsonSerializerOptions IndentedJson = new() { WriteIndented = true };

    [SuppressMessage("Security", "CA5351", Justification = "The download lists name files by MD5 to spot damaged copies; nothing is secured by it.")]
    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>A bundle: a zip of the files by path plus "manifest.json" naming each with its MD5 and size.</summary>
    public static byte[] BuildBundle(string name, IEnumerable<(string Path, byte[] Bytes)> files)
    {
        var entries = files.ToDictionary(file => file.Path, file => file.Bytes);
        var manifest = new
        {
            Name = name,
            Entries = entries.Select(pair => new { Path = pair.Key, Md5 = Md5(pair.Value), Size = pair.Value.LongLength }),
        };
        entries[ManifestEntry] = JsonSerializer.SerializeToUtf8Bytes(manifest, IndentedJson);
        return BuildZip(entries);
    }

    internal static byte[] BuildZip(IReadOnlyDictionary<string, byte[]> entries)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                var entry = archive.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }

        return memory.ToArray();
    }

    private static string VersionOf(IEnumerable<(string Path, byte[] Bytes)> scripts)
    {
        var listing = string.Concat(scripts.Select(script => $"{script.Path}|{Md5(script.Bytes)}\n"));
        return "1.0." + Md5(Encoding.UTF8.GetBytes(listing))[..8];
    }

    private static void WriteText(string path, string text) => File.WriteAllText(path, text, new UTF8Encoding(false));
}
