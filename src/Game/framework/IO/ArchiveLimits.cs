namespace Quenzar;

/// <summary>
/// What one archive may hold, for every archive reader (script archives, the hot-update package, bundles),
/// so that a small hostile file cannot fill the disk or the memory.
/// </summary>
public sealed record ArchiveLimits
{
    /// <summary>The most bytes one archive may inflate to, all entries together.</summary>
    public long MaxTotalBytes { get; init; } = 1024L * 1024 * 1024;

    /// <summary>The most entries (files and folders) one archive may hold.</summary>
    public int MaxEntries { get; init; } = 20_000;

    /// <summary>The most bytes one entry may inflate to.</summary>
    public long MaxEntryBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>The limits in force; not reachable from the scripts.</summary>
    public static ArchiveLimits Current { get; internal set; } = new();
}
