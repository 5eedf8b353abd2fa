using System.Text;

namespace Quenzar;

/// <summary>The body of a finished HTTP request, as bytes and as UTF-8 text; empty when nothing arrived.</summary>
public sealed class DownloadHandler
{
    public DownloadHandler(byte[] data) => this.data = data;

    public byte[] data { get; }

    public string text => Encoding.UTF8.GetString(data);
}
