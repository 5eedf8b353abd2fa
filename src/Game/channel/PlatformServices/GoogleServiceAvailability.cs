using Engine;
using Platform.Android;

namespace Quenzar;

/// <summary>
/// The device's Google Play services check, as its result code (0 is success). A platform without an
/// Android side has no such services and answers "missing" without asking anything.
/// </summary>
public static class GoogleServiceAvailability
{
    public const int Success = 0;
    public const int ServiceMissing = 1;

    private const string AvailabilityClass = "com.google.android.gms.common.GoogleApiAvailability";

    /// <summary>Whether the check answers success; the answer is logged as "IsGoogleServiceAvailable value = ".</summary>
    public static bool IsAvailable()
    {
        var answer = Check();
        EngineLog.Info("IsGoogleServiceAvailable value = " + answer);
        return answer == Success;
    }

    public static int Check()
    {
        if (AndroidSide.Current is not { } side)
        {
            return ServiceMissing;
        }

        using var availabilityClass = side.GetClass(AvailabilityClass);
        using var availability = availabilityClass.CallStatic<IAndroidObject>("getInstance");
        using var activity = side.GetCurrentActivity();
        return availability.Call<int>("isGooglePlayServicesAvailable", activity);
    }
}
