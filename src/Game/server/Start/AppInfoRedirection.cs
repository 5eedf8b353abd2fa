/*
 * Passes one loaded settings object through AppProjectInfo, from which the later steps fill the
 * package name, encryption, network and Android channel statics.
 */
using Quenzar;

namespace ProjectApp;

/// <summary>
/// Copies the product settings (the settings file, never code) into the framework's static settings, before
/// anything encrypts, connects or calls the native side.
/// </summary>
public static class AppInfoRedirection
{
    public static void RedirectionStaticField() => RedirectionStaticField(ProductSettings.LoadFromResources());

    public static void RedirectionStaticField(ProductSettings settings)
    {
        // Must stay first: the four steps below read AppProjectInfo, not the settings argument,
        // and would otherwise copy what it held before.
        AppProjectInfo_Redirection(settings);
        AppConst_Redirection();
        EncryptConst_Redirection();
        NetConst_Redirection();
        AndroidChannelApi_Redirection();
    }

    private static void AppProjectInfo_Redirection(ProductSettings settings) => settings.CopyToProjectInfo();

    private static void AppConst_Redirection()
    {
        AppConst.PackageName = AppProjectInfo.PackageName;
        // Reads the name when called, so a later change to AppConst.PackageName is seen without
        // setting the provider again.
        JsonEncryptUtil.PackageNameProvider = static () => AppConst.PackageName;
    }

    private static void EncryptConst_Redirection() => EncryptConst.Apply(AppProjectInfo.AESKey, AppProjectInfo.AESIVector);

    private static void NetConst_Redirection()
    {
        // Copies the value as it is now; a later change to AppProjectInfo needs this step run
        // again.
        NetConst.WebSocketReleaseUrl = AppProjectInfo.WebSocketUrl;
        NetConst.WebSocketTestUrl = AppProjectInfo.WebSocketTestUrl;
    }

    private static void AndroidChannelApi_Redirection() => AndroidChannelCBApi.ApiPrefix = AppProjectInfo.SDKApiPrefix;
}
