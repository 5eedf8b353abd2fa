/*
 * Checks how VersionMgr splits the application version and how PathUtil builds its folders and
 * file URLs. Both depend on static settings, so the test class saves the develop mode and the
 * version when it is created and puts them back in Dispose.
 */
using Engine;
using Game.Tests.Support;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Assets;

/// <summary>Version splitting and the platform folders.</summary>
[Collection("Engine")]
public sealed class VersionAndPathTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Assets().Start();
    /// <summary>
    /// Read after the bed has started, because field initialisers run in textual order. Dispose
    /// restores the values in force at that point.
    /// </summary>
    private readonly bool developMode = AppConst.IsDevelopMode;
    private readonly string? appVersion = AppInfoConst.AppVersion;

    public void Dispose()
    {
        AppConst.IsDevelopMode = developMode;
        AppInfoConst.AppVersion = appVersion;
        bed.Dispose();
    }

    /// <summary>
    /// A part that is missing, empty or not a number counts as 0, so "1.2.x" gives 1, 2, 0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1, 2, 3)]
    [InlineData("1.2.x", 1, 2, 0)]
    [InlineData("1..3", 1, 0, 3)]
    [InlineData("7", 7, 0, 0)]
    [InlineData(null, 0, 0, 0)]
    public void AVersionSplitsIntoItsThreeNumbers(string? version, int main, int sub, int small)
    {
        AppInfoConst.AppVersion = version;
        var mgr = VersionMgr.Instance;
        // Must follow the assignment above, since Init takes over the version set there.
        mgr.Init();

        Assert.Equal((main, sub, small), (mgr.GetMainVersion(mgr.AppVersions), mgr.GetSubVersion(mgr.AppVersions), mgr.GetSmallVersion(mgr.AppVersions)));
        // The joined text keeps the parts as given: "1.2.x" comes back unchanged although its last
        // number reads as 0.
        Assert.Equal(version ?? string.Empty, mgr.GetVersionJoinText(mgr.AppVersions));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryFolderIsSetAndEndsWithASlash(bool develop)
    {
        AppConst.IsDevelopMode = develop;
        // Filled after the mode is set, because DataPath depends on it.
        string[] all =
        [
            PathUtil.ProjectPath, PathUtil.StreamingAssetsPath, PathUtil.RawDataPath, PathUtil.DataPath,
            PathUtil.PlatformSubDataPath, PathUtil.PlatformDataPath, PathUtil.FileProtoStreamingAssetsPath, PathUtil.FileProtoPlatformDataPath,
        ];

        Assert.All(all, folder => Assert.EndsWith("/", folder, StringComparison.Ordinal));
        // The scheme prefix is cut out first, as its own slashes would count as a doubled
        // separator.
        Assert.All(all, folder => Assert.DoesNotContain("//", folder.Replace("file:///", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal));
        Assert.Equal(develop ? PathUtil.StreamingAssetsPath : PathUtil.RawDataPath, PathUtil.DataPath);
    }

    [Fact]
    public void TheDesktopPlatformFolderIsNamedLinuxAndFileUrlsAreRealUrls()
    {
        AppConst.IsDevelopMode = false;

        Assert.Equal("www/linux/", PathUtil.PlatformSubDataPath);
        Assert.Equal(bed.Folders.Persistent + "/www/linux/", PathUtil.PlatformDataPath);
        var url = new Uri(PathUtil.FileProtoPlatformDataPath);
        Assert.True(url.IsFile);
        // Going through Uri and back to the same path shows that the URL is well formed and points
        // at the platform folder.
        Assert.Equal(PathUtil.PlatformDataPath, url.LocalPath);
    }
}
