namespace Platform.Android;

/// <summary>
/// A handle of an Android object (the native helper, the activity); released by its holder. Arguments are
/// strings, 32-bit ints and bools; results are bool, int or string. A failure on the Android side throws.
/// </summary>
public interface IAndroidObject : IDisposable
{
    void Call(string method, params object?[] args);

    T Call<T>(string method, params object?[] args);

    /// <summary>A static method of the object's own class.</summary>
    void CallStatic(string method, params object?[] args);

    T CallStatic<T>(string method, params object?[] args);
}
