namespace Platform.Android;

/// <summary>An Android side that can also make new Android objects (an intent, say); released by their holder.</summary>
public interface IAndroidObjectFactory
{
    IAndroidObject NewObject(string className, params object?[] args);
}
