/*
 * Downloads over HTTP straight into a caller's stream, checking the size twice: first the
 * announced length, then the bytes that really arrive. Failures leave as exceptions, and what was
 * already written stays in the target for the caller to discard.
 */
using System.Net.Http;

namespace LuaHost;

/// <summary>A GET copied into a stream with a size limit and a running byte count.</summary>
public static class HttpFetch
{
    private static readonly Lazy<HttpClient> shared = new(() => new HttpClient { Timeout = TimeSpan.FromMinutes(5) });

    public static HttpClient Client => shared.Value;

    /// <summary>Copies the body into <paramref name="target"/>; throws <see cref="InvalidDataException"/> past the limit.</summary>
    public static async Task<long> CopyTo(
        HttpClient client, string url, Stream target, long maxBytes, Action<long, long?>? progress, CancellationToken cancel)
    {
        // Returning at the headers lets the length be checked before the body is read into memory.
        using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        var total = response.Content.Headers.ContentLength;
        // An unannounced length is null, which compares false here, so only the running count
        // below limits it.
        if (total > maxBytes)
        {
            throw new InvalidDataException($"{url} is {total} bytes, above the limit of {maxBytes}");
        }

        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[81920];
        long received = 0;
        int count;
        while ((count = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            received += count;
            // Checked before the write, so the target gets at most maxBytes; a body of exactly
            // that size passes.
            if (received > maxBytes)
            {
                throw new InvalidDataException($"{url} is above the limit of {maxBytes} bytes");
            }

            await target.WriteAsync(buffer.AsMemory(0, count), cancel).ConfigureAwait(false);
            progress?.Invoke(received, total);
        }

        return received;
    }
}
