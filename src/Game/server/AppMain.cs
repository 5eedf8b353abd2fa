using Engine;
using Quenzar;

namespace ProjectApp;

/// <summary>The application's entry, found by name by the launcher.</summary>
public static class AppMain
{
    public static void Main()
    {
        LogUtil.LogFormat("[AppMain]Main Time:{0}", EngineTime.RealtimeSinceStartup);
        ApplyProductSettings(ProductSettings.LoadFromResources());
        InterimApplicationStart.Run();
    }

    /// <summary>The product's fixed settings into the framework's static settings, before anything encrypts.</summary>
    public static void ApplyProductSettings(ProductSettings settings)
    {
        settings.CopyToProjectInfo();
        AppConst.PackageName = AppProjectInfo.PackageName;
        EncryptConst.Apply(AppProjectInfo.AESKey, AppProjectInfo.AESIVector);
        JsonEncryptUtil.PackageNameProvider = static () => AppConst.PackageName;
    }
}
