using System.ComponentModel;
using System.Diagnostics;

namespace Quenzar;

/// <summary>Opens a web address outside the game.</summary>
public interface IAddressOpener
{
    void Open(string address);
}

/// <summary>
/// Hands http and https addresses to the desktop's opener as one argument, never through a shell; any
/// other address is refused with an error line.
/// </summary>
public sealed class DesktopAddressOpener : IAddressOpener
{
    private const string OpenerProgram = "xdg-open";

    public void Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            LogUtil.LogError("[Channel]Refused to open a non-web address: " + address);
            return;
        }

        var start = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Win32Exception ex)
        {
            LogUtil.LogError("[Channel]No opener for web addresses: " + ex.Message);
        }
    }
}
