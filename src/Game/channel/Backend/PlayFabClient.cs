using Engine;
using Platform.Backend;

namespace PlayFabService;

/// <summary>The backend-service client every backend call goes through; the desktop's stand-in unless a platform or a test installs another.</summary>
internal static class PlayFabClient
{
    public static IBackendClient Current { get; set; } = new DesktopBackendClient(MainThreadQueue.Post);
}
