using Engine;

namespace LuaHost;

/// <summary>
/// A fetch of a file URL from the package (or the data folder). It completes in a later frame with the
/// bytes, or with an error text when the address is not a readable local file.
/// </summary>
public sealed class PackageFetch : AsyncOperation
{
    private PackageFetch(string url)
    {
        Url = url;
    }

    public string Url { get; }

    public byte[] Bytes { get; private set; } = [];

    public string? Error { get; private set; }

    public static PackageFetch Start(string url)
    {
        var fetch = new PackageFetch(url);
        fetch.Read();
        MainThreadQueue.Post(fetch.Complete);
        return fetch;
    }

    private void Read()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || !uri.IsFile)
        {
            Error = "not a local file address";
            return;
        }

        try
        {
            Bytes = File.ReadAllBytes(uri.LocalPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error = ex.Message;
        }
    }
}
