using System.IO.Compression;
using System.Text;

namespace Quenzar;

/// <summary>
/// zlib streams (RFC 1950: header, deflate data, Adler-32) of bytes and of Base64 texts. Inflating stops
/// with an error past <see cref="MaxInflatedBytes"/>, so a small hostile stream cannot fill the memory.
/// </summary>
public static class ZlibHelper
{
    public const int Zlib_Buffer_Size = 10000;

    /// <summary>The most bytes one inflate may produce.</summary>
    public static long MaxInflatedBytes { get; set; } = 64L * 1024 * 1024;

    /// <param name="level">0 (store) to 9 (smallest).</param>
    public static byte[]? CompressBytes(byte[]? bytes, int level)
    {
        if (bytes is null)
        {
            return null;
        }

        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, new ZLibCompressionOptions { CompressionLevel = level }))
        {
            zlib.Write(bytes);
        }

        return output.ToArray();
    }

    public static byte[]? DeCompressBytes(byte[]? bytes)
    {
        if (bytes is null)
        {
            return null;
        }

        using var zlib = new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[Zlib_Buffer_Size];
        int read;
        while ((read = zlib.Read(buffer)) > 0)
        {
            if (output.Length + read > MaxInflatedBytes)
            {
                throw new InvalidDataException("Inflated data exceeds " + MaxInflatedBytes + " bytes.");
            }

            output.Write(buffer, 0, read);
        }

        return output.ToArray();
    }

    public static string CompressString(string text, int level) => Convert.ToBase64String(CompressBytes(Encoding.UTF8.GetBytes(text), level)!);

    public static string DecompressString(string text) => Encoding.UTF8.GetString(DeCompressBytes(Convert.FromBase64String(text))!);

    /// <summary>The bytes read as UTF-8 text, without decompression.</summary>
    public static string GetStringByGZIPData(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static void CopyStream(Stream input, Stream output)
    {
        var buffer = new byte[Zlib_Buffer_Size];
        int read;
        while ((read = input.Read(buffer)) > 0)
        {
            output.Write(buffer, 0, read);
        }

        output.Flush();
    }
}
