using System.Net;
using Engine;

namespace Quenzar;

/// <summary>
/// The framework's small HTTP service. Each request runs on a worker and its answer is handed to the engine's
/// main-thread queue, so the callback always runs on the main thread, once, after the request finished
/// (not at all once this component is gone).
/// </summary>
public sealed class HttpMgr : BaseMonoMgr<HttpMgr>
{
    /// <summary>Seconds; the callers name their own time-outs.</summary>
    public const int DefaultTimeout = 5;

    /// <summary>The largest response body taken.</summary>
    public const int MaxBodyBytes = 64 * 1024 * 1024;

    // One client for the run: a client per request would leave sockets behind.
    // A body past the limit fails the request instead of filling the memory.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxBodyBytes,
    };

    private readonly Dictionary<string, Texture> textureCaches = new(StringComparer.Ordinal);

    /// <summary>A GET, or with <paramref name="isPost"/> a POST of the map's compact JSON; nothing happens without a callback.</summary>
    public void Send(string webUrl, Action<bool, DownloadHandler>? callback, int timeout, bool isPost = false, Dictionary<string, object?>? dic = null)
    {
        if (callback is null)
        {
            return;
        }

        if (isPost)
        {
            PostUrl(webUrl, callback, timeout, dic is null ? string.Empty : SerializeUtil.ToJson(dic));
        }
        else
        {
            GetUrl(webUrl, callback, timeout);
        }
    }

    public void GetUrl(string webUrl, Action<bool, DownloadHandler> callback, int timeout) =>
        Request(webUrl, () => new HttpRequestMessage(HttpMethod.Get, webUrl), callback, timeout);

    /// <summary>A form with one field whose name is empty and whose value is the JSON text.</summary>
    public void PostUrl(string webUrl, Action<bool, DownloadHandler> callback, int timeout, string json) =>
        Request(webUrl, () => new HttpRequestMessage(HttpMethod.Post, webUrl) { Content = new FormUrlEncodedContent([new(string.Empty, json)]) }, callback, timeout);

    /// <summary>
    /// A texture by address, or null after a failure. With <paramref name="isCache"/> the texture is kept, and
    /// later calls for the address answer at once with it.
    /// </summary>
    public void DownTexture(string webUrl, Action<Texture?> callback, bool isCache)
    {
        if (textureCaches.TryGetValue(webUrl, out var cached))
        {
            callback(cached);
            return;
        }

        WhenFetched(() => new HttpRequestMessage(HttpMethod.Get, webUrl), DefaultTimeout, result => TextureAnswer(webUrl, result, callback, isCache));
    }

    private void TextureAnswer(string webUrl, HttpResult result, Action<Texture?> callback, bool isCache)
    {
        var error = result.Error ?? (result.Code == HttpStatusCode.OK ? null : result.Code.ToString());
        var texture = error is null ? Decode(webUrl, result.Body, out error) : null;
        if (texture is null)
        {
            LogUtil.LogError("[HttpMgr]" + error);
            callback(null);
            return;
        }

        callback(texture);
        if (isCache)
        {
            textureCaches.TryAdd(webUrl, texture);
        }
    }

    // A body that is no image counts as a failed download.
    private static Texture? Decode(string webUrl, byte[] body, out string? error)
    {
        try
        {
            error = null;
            return Texture.FromImageBytes(body, webUrl);
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            error = exception.Message;
            return null;
        }
    }

    private void Request(string webUrl, Func<HttpRequestMessage> create, Action<bool, DownloadHandler> callback, int timeout) =>
        WhenFetched(create, timeout, result => Answer(webUrl, result, callback));

    // The answer comes on the main thread through the engine's queue, unless this component is gone by then;
    // until it is posted the request counts in MainThreadQueue.AwaitedAnswers.
    private void WhenFetched(Func<HttpRequestMessage> create, int timeout, Action<HttpResult> then) =>
        MainThreadQueue.PostWhenDone(this, Task.Run(() => Fetch(create, TimeSpan.FromSeconds(timeout))), then);

    private static void Answer(string webUrl, HttpResult result, Action<bool, DownloadHandler> callback)
    {
        var handler = new DownloadHandler(result.Body);
        var isError = result.Error is not null || result.Code != HttpStatusCode.OK;
        if (isError)
        {
            LogUtil.LogError("[HttpMgr]" + webUrl + " Error: " + (result.Error ?? result.Code.ToString()) + " Code: " + (int)result.Code + " Text: " + handler.text);
        }
        else if (handler.text == "error")
        {
            isError = true;
            LogUtil.LogError("[HttpMgr]请求失败");
        }

        callback(isError, handler);
    }

    // Never throws: a network failure or a time-out comes back as the error text, with code 0.
    private static async Task<HttpResult> Fetch(Func<HttpRequestMessage> create, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var request = create();
            using var response = await Client.SendAsync(request, cancel.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
            return new HttpResult(response.StatusCode, body, null);
        }
        catch (OperationCanceledException)
        {
            return new HttpResult(0, [], "Request timeout");
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            return new HttpResult(0, [], exception.Message);
        }
    }

    private sealed record HttpResult(HttpStatusCode Code, byte[] Body, string? Error);
}
