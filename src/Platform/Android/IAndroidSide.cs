namespace Platform.Android;

/// <summary>
/// The Android side as the game sees it: classes by name and the activity that runs the game. Its answers
/// come back as one-string messages to named scene objects, not through this interface.
/// </summary>
public interface IAndroidSide
{
    /// <summary>A handle of the Android class with that full name; fails when the class does not exist.</summary>
    IAndroidClass GetClass(string className);

    /// <summary>The activity running the game, fetched anew for each use.</summary>
    IAndroidObject GetCurrentActivity();
}
