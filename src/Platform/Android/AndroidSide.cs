namespace Platform.Android;

/// <summary>
/// The Android side of the running platform. The desktop has none, so it stays null there; an Android host
/// (or a test) installs one before the channel starts.
/// </summary>
public static class AndroidSide
{
    public static IAndroidSide? Current { get; set; }

    public static bool IsPresent => Current is not null;
}
