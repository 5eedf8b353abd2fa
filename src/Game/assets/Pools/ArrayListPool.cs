namespace Quenzar;

/// <summary>The process-wide pool of untyped lists; a list comes back empty.</summary>
public static class ArrayListPool
{
    public static List<object?> Get() => ListPool<object?>.Get();

    public static void Release(List<object?> toRelease) => ListPool<object?>.Release(toRelease);
}
