using QuenzarPlugin;

namespace Quenzar;

/// <summary>The application's version and build-channel facts, copied once from the application-info record.</summary>
public sealed class VersionMgr : BaseMgr<VersionMgr>
{
    private const char VersionSeparator = '.';

    public ChannelType ChannelType { get; private set; }

    public string? AppName { get; private set; }

    public string? ChannelName { get; private set; }

    public bool IsRelease { get; private set; }

    /// <summary>Three parts joined by ".": the main, the sub and the small version.</summary>
    public string? AppVersion { get; private set; }

    public long BundleVersionCode { get; private set; }

    /// <summary><see cref="AppVersion"/> split at every "." (empty pieces kept); one empty piece without a version.</summary>
    public string[] AppVersions { get; private set; } = [];

    /// <summary>Part 0 of a split version as a number; 0 when it is not one or is missing.</summary>
    public int GetMainVersion(IReadOnlyList<string> version) => PartOf(version, 0);

    public int GetSubVersion(IReadOnlyList<string> version) => PartOf(version, 1);

    public int GetSmallVersion(IReadOnlyList<string> version) => PartOf(version, 2);

    public string GetVersionJoinText(IEnumerable<string> version) => string.Join(VersionSeparator, version);

    public override void Init()
    {
        base.Init();
        InitVersion();
    }

    private static int PartOf(IReadOnlyList<string> version, int index) => index < version.Count ? version[index].ToInt() : 0;

    private void InitVersion()
    {
        AppName = AppInfoConst.AppName;
        ChannelType = AppInfoConst.ChannelType;
        ChannelName = AppInfoConst.ChannelName;
        IsRelease = AppInfoConst.IsRelease;
        AppVersion = AppInfoConst.AppVersion;
        BundleVersionCode = AppInfoConst.BundleVersionCode;
        AppVersions = (AppVersion ?? string.Empty).Split(VersionSeparator);
    }
}
