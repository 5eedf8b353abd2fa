using Platform.Android;

namespace Quenzar;

/// <summary>
/// One call on the activity that runs the game: the activity is fetched for the call and released after
/// it, also when the call fails; the failure then reaches the caller.
/// </summary>
internal static class CurrentActivity
{
    public static void Call(string method, params object?[] args)
    {
        using var activity = Fetch();
        activity.Call(method, args);
    }

    public static T Call<T>(string method, params object?[] args)
    {
        using var activity = Fetch();
        return activity.Call<T>(method, args);
    }

    public static void CallStatic(string method, params object?[] args)
    {
        using var activity = Fetch();
        activity.CallStatic(method, args);
    }

    public static T CallStatic<T>(string method, params object?[] args)
    {
        using var activity = Fetch();
        return activity.CallStatic<T>(method, args);
    }

    private static IAndroidObject Fetch() =>
        (AndroidSide.Current ?? throw new InvalidOperationException("No Android side on this platform")).GetCurrentActivity();
}
