namespace Platform.Android;

/// <summary>A handle of an Android class; released by its holder.</summary>
public interface IAndroidClass : IDisposable
{
    string ClassName { get; }

    /// <summary>The object held in the class's static field.</summary>
    IAndroidObject GetStaticObject(string fieldName);

    void CallStatic(string method, params object?[] args);

    T CallStatic<T>(string method, params object?[] args);
}
