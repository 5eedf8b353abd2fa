using System.Net;
using Engine;

namespace Quenzar;

/// <summary>
/// One GET of the hot update, yielded by a resumable task; it completes on the main thread (until then it counts in
/// <see cref="MainThreadQueue.AwaitedAnswers"/>). It has failed when
/// the network or the body read failed, the time-out passed, the body passed the size limit, or the status
/// code is anything but 200. A body cut short of its announced length is a failure, never a shorter file.
/// </summary>
public sealed class HotUpdateRequest : AsyncOperation
{
    private const int ChunkSize = 81920;

    // One client for every request; certificates are validated as the platform does.
    private static readonly HttpClient Client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private HotUpdateRequest(string url) => Url = url;

    /// <summary>How long one request may take, headers and body together.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest body a request accepts.</summary>
    public static long MaxBytes { get; set; } = 256L * 1024 * 1024;

    public string Url { get; }

    /// <summary>0 when no answer arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Null when the request succeeded.</summary>
    public string? Error { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    public string Text => EncodeConst.UTF8.GetString(Bytes);

    public bool IsFailed => Error is not null;

    public static HotUpdateRequest Get(string url)
    {
        var request = new HotUpdateRequest(url);
        var work = Task.Run(request.RunAsync);
        MainThreadQueue.PostWhenDone(work, () =>
        {
            request.Error ??= work.Exception?.GetBaseException().Message;
            request.Complete();
        });
        return request;
    }

    private async Task RunAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(Timeout);
            using var response = await Client.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            Bytes = await ReadBodyAsync(response.Content, timeout.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                Error = "HTTP " + StatusCode + " " + response.ReasonPhrase;
            }
        }
        catch (OperationCanceledException)
        {
            Error = "timed out after " + Timeout.TotalSeconds + " s";
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidDataException or UriFormatException or InvalidOperationException)
        {
            Error = ex.Message;
        }
    }

    private static async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxBytes)
        {
            throw new InvalidDataException("The body of " + content.Headers.ContentLength + " bytes passes the limit of " + MaxBytes + ".");
        }

        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[ChunkSize];
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxBytes)
            {
                throw new InvalidDataException("The body passes the limit of " + MaxBytes + " bytes.");
            }

            body.Write(buffer, 0, read);
        }

        return body.ToArray();
    }
}
