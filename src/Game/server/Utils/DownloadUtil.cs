/*
 * Serves an image request by one of three routes: the cached sprite, joining a download under way,
 * or a new HTTP request. A new request must pass the address and service checks; OnDownloaded then
 * decodes the bytes, caches the sprite if asked and calls the waiting callbacks. Both dictionaries
 * use the exact URL text as key, so addresses that differ only in case count as different.
 */
using Engine;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// Downloads images by URL into sprites. Requests for a URL under way join its download; a cached URL answers
/// at once. A failed download calls nobody and forgets its waiting requests, so a later request tries again.
/// </summary>
public sealed class DownloadUtil : Singleton<DownloadUtil>
{
    public const int TimeoutSeconds = 30;

    private readonly Dictionary<string, Sprite> cacheDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<Sprite>?> downLoadingDic = new(StringComparer.Ordinal);

    public void DownloadImage(string url, Action<Sprite>? callback, bool isCache)
    {
        if (cacheDic.TryGetValue(url, out var cached))
        {
            callback?.Invoke(cached);
            return;
        }

        if (downLoadingDic.TryGetValue(url, out var waiting))
        {
            // Delegates are combined, so callbacks run in the order they joined and a null one
            // adds nothing. The isCache of the request that started the download decides about
            // caching; this one's is not consulted.
            downLoadingDic[url] = waiting + callback;
            return;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            LogUtil.LogError("[HttpMgr] DownloadSprite() error : " + new UriFormatException("Not an HTTP address: " + url));
            return;
        }

        if (HttpMgr.Instance is not { } http)
        {
            LogUtil.LogError("[HttpMgr] DownloadSprite() error : the HTTP service is gone");
            return;
        }

        // Recorded after the checks, so a refused address leaves no entry for later requests to
        // join in vain, and before GetUrl, so the answer finds it.
        downLoadingDic[url] = callback;
        http.GetUrl(url, (isError, handler) => OnDownloaded(url, isCache, isError, handler), TimeoutSeconds);
    }

    private void OnDownloaded(string url, bool isCache, bool isError, DownloadHandler handler)
    {
        downLoadingDic.Remove(url, out var waiting);
        var sprite = isError ? null : ToSprite(url, handler);
        if (sprite is null)
        {
            LogUtil.LogError("[HttpMgr] DownloadSprite() 下载图片失败， WWW.Error:" + (isError ? handler.text : "not an image"));
            return;
        }

        if (isCache)
        {
            // Cached before the callbacks run, so one that asks for the same URL again is answered
            // at once.
            cacheDic.TryAdd(url, sprite);
        }

        waiting?.Invoke(sprite);
    }

    private static Sprite? ToSprite(string url, DownloadHandler handler)
    {
        try
        {
            var texture = Texture.FromImageBytes(handler.data, url);
            return Sprite.Whole(texture);
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            LogUtil.LogError("[HttpMgr] DownloadSprite() error : " + exception.Message);
            return null;
        }
    }
}
