using Quenzar;

namespace ProjectApp;

// Share texts: a configured template formatted with the app code and the code, followed by the login
// answer's links and the code.
public sealed partial class ChannelMgr
{
    public const string ShareAppCode = "tarvenn";

    public void Share(string code, bool isWhitelist)
    {
        LogUtil.Log("[ChannelMgr]分享 code:" + code + " isWhitelist:" + isWhitelist);
        var white = Template(AppCommonVOStatic.ShareContentWhiteList, code);
        var black = Template(AppCommonVOStatic.ShareContentBlackList, code);
        if (SendShare(isWhitelist ? white : black, code))
        {
            SendStatisticEvent(IsNewUser ? "new_user_share" : "share");
        }
    }

    public void PayPalTrialShare()
    {
        var code = LoginData?.invite_code ?? string.Empty;
        LogUtil.Log("[ChannelMgr]PayPal体验卡分享 code:" + code + " ");
        if (SendShare(Template(AppCommonVOStatic.ShareContentPayPalTrial, code), code))
        {
            SendStatisticEvent("paypaltrial_share");
        }
    }

    // A template missing from the configuration, or one that does not format, is reported and nothing is shared.
    private static string? Template(string? template, string code)
    {
        if (template is null)
        {
            LogUtil.LogError("[ChannelMgr]No share template configured");
            return null;
        }

        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, template, ShareAppCode, code);
        }
        catch (FormatException exception)
        {
            LogUtil.LogError("[ChannelMgr]Share template does not format: " + exception.Message);
            return null;
        }
    }

    private static bool SendShare(string? text, string code)
    {
        if (text is null)
        {
            return false;
        }

        var links = LoginData?.conf?.share_links;
        var content = new ShareContent { whatsapp = text + links?.whatsapp + code, more = text + links?.more + code };
        Current?.share(SerializeUtil.ToJson(content));
        return true;
    }
}
