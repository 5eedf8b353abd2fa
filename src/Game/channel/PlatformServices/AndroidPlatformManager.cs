using Engine;
using Platform.Android;
using Platform.GameServices;
using Quenzar;

/// <summary>
/// The platform manager of a device: when it starts it activates the game-services package as the social
/// platform (only where Google Play services are available), and it opens the social network's pages.
/// </summary>
public class AndroidPlatformManager : PlatformManager
{
    private const string FacebookPackage = "com.facebook.katana";
    private const string FacebookPageScheme = "fb://page/";

    /// <summary>In the social network's app when it is installed, else at <paramref name="pageUrl"/>.</summary>
    public void OpenFacebookPage(string pageId, string pageUrl)
    {
        var side = AndroidSide.Current ?? throw new InvalidOperationException("No Android side on this platform");
        var address = IsFacebookInstalled(side) ? FacebookPageScheme + pageId : pageUrl;
        EngineLog.Info("facebook page url:" + address);
        var factory = side as IAndroidObjectFactory ?? throw new InvalidOperationException("The Android side cannot make objects");
        using var uriClass = side.GetClass("android.net.Uri");
        using var uri = uriClass.CallStatic<IAndroidObject>("parse", address);
        using var intent = factory.NewObject("android.content.Intent");
        intent.Call("setAction", "android.intent.action.VIEW");
        intent.Call("setData", uri);
        CurrentActivity.Call("startActivity", intent);
    }

    protected override void OnStart()
    {
        if (!GoogleServiceAvailability.IsAvailable())
        {
            return;
        }

        var configuration = GameServicesClientConfiguration.Create().RequestServerAuthCode(false).AddOauthScope("profile").Build();
        var package = PlatformSdks.GameServices;
        package.Initialize(configuration);
        package.DebugLogEnabled = true;
        PlatformSdks.Social = package.Activate();
    }

    // Any failure of the lookup (the package is not installed) means the app is missing.
    private static bool IsFacebookInstalled(IAndroidSide side)
    {
        try
        {
            using var activity = side.GetCurrentActivity();
            using var packageManager = activity.Call<IAndroidObject>("getPackageManager");
            using var packageInfo = packageManager.Call<IAndroidObject>("getPackageInfo", FacebookPackage, 0);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
