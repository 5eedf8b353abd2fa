using Quenzar;
using QuenzarPlugin;

namespace ProjectApp;

/// <summary>The login's server tag and the two update-screen requests.</summary>
public static class AppHelper
{
    /// <summary>Only a local debug build names the development server's tag.</summary>
    public static string GetServerTag() =>
        AppConst.ChannelType == ChannelType.LocalDebug ? AppProjectInfo.ServerTag : string.Empty;

    public static void ShowNeedUpdateUI(Update update, Action? cancelFunc) =>
        UICtrlDispatcher.Instance.Dispatch(UICtrlMsg.UpdateUI_ShowNeed, new UpdateUIData(update, cancelFunc));

    public static void ShowMustUpdateUI(Update update) =>
        UICtrlDispatcher.Instance.Dispatch(UICtrlMsg.UpdateUI_ShowMust, update);
}
