using System.IO.Compression;
using Newtonsoft.Json;
using Quenzar;

namespace Game.Tests.Hostile;

/// <summary>Small hostile archives, made in code: entries by name, optionally with a bundle manifest.</summary>
internal static class CraftedArchive
{
    public static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var stream = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
                stream.Write(bytes);
            }
        }

        return memory.ToArray();
    }

    /// <summary>The entries as a bundle: a manifest that lists each with its true MD5 and size.</summary>
    public static byte[] Bundle(params (string Name, byte[] Bytes)[] entries)
    {
        var manifest = new
        {
            Name = "crafted",
            Entries = entries.Select(entry => new { Path = entry.Name, Md5 = MD5Util.HashBytes(entry.Bytes), Size = entry.Bytes.Length }),
        };
        return Zip([(BundleArchive.ManifestEntry, System.Text.Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(manifest))), .. entries]);
    }

    public static byte[] Zeros(int count) => new byte[count];

    /// <summary>Bytes that do not compress, so a cut lands inside an entry's data.</summary>
    public static byte[] Noise(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);
}
