namespace Quenzar;

/// <summary>How many loads may run at once.</summary>
public static class AppUtil
{
    private const int PreloadParallelLoads = 5;

    public static int GetProcessorCount() => Environment.ProcessorCount;

    public static int GetMaxLoadCount() => GetProcessorCount() + 1;

    public static int GetPreMaxLoadCount() => PreloadParallelLoads;
}
