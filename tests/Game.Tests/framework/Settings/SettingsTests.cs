/*
 * Checks how product settings are loaded, validated and copied into the static project
 * information, and checks a few frame rate, version and layer constants. The parsing tests start
 * from the Valid text and change one piece of it by string replacement, so a refusal can be traced
 * to that piece. The test of the committed file finds it by walking up to the repository root.
 */
using Engine;
using Quenzar;

namespace Game.Tests;

[Collection("Engine")]
public class SettingsTests
{
    /// <summary>
    /// A complete settings text that parses. Other tests replace exact pieces of it, the AESKey
    /// value and the closing ZipPassword entry, so editing those here without editing the
    /// replacements would leave the text unchanged.
    /// </summary>
    private const string Valid = """
        {"AppName":"qz","PackageName":"dev.qz","AESKey":"0123456789abcdef","AESIVector":"fedcba9876543210",
         "ServerTag":"local","WebSocketUrl":"ws://127.0.0.1:1/8006/","WebSocketTestUrl":"ws://127.0.0.1:1/8056/",
         "Domain":"127.0.0.1:1","SDKApiPrefix":"qz","CrashReporterAndroidAppId":"No","ZipPassword":"q000000"}
        """;

    [Fact]
    public void TheCommittedSettingsFileLoadsAndIsCopiedIntoTheProjectInfo()
    {
        var file = Path.Combine(RepositoryRoot(), "content", "Resources", ProductSettings.ResourceFile);

        var settings = ProductSettings.LoadFile(file);
        // AppProjectInfo is static, so the copied values stay in place after this test ends.
        settings.CopyToProjectInfo();

        Assert.Equal(settings.PackageName, AppProjectInfo.PackageName);
        Assert.Equal(16, AppProjectInfo.AESKey.Length);
        Assert.StartsWith("ws://127.0.0.1", AppProjectInfo.WebSocketTestUrl);
        Assert.False(string.IsNullOrEmpty(AppProjectInfo.ZipPassword));
    }

    /// <summary>
    /// Broken syntax, a bare null and an object lacking most entries must all surface as the same
    /// exception type, so a caller has one case to handle.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("{\"AppName\":\"qz\"}")]
    public void AMalformedOrIncompleteFileIsAnError(string json) =>
        Assert.Throws<InvalidDataException>(() => ProductSettings.Parse(json, "test"));

    [Fact]
    public void AShortCipherKeyIsRefused() =>
        Assert.Throws<InvalidDataException>(() => ProductSettings.Parse(Valid.Replace("0123456789abcdef", "short"), "test"));

    /// <summary>
    /// Each case sets a single limit and leaves the others at their defaults, which shows that one
    /// bad value is enough to refuse the whole file.
    /// </summary>
    [Theory]
    [InlineData("\"MaxMessageBytes\":10")]
    [InlineData("\"MaxWaitingMessages\":0")]
    [InlineData("\"MaxWaitingBytes\":1024")]
    [InlineData("\"FrameBudgetMilliseconds\":0")]
    [InlineData("\"CatchUpAfterSeconds\":-1")]
    [InlineData("\"MaxQuotedBytes\":8")]
    public void MessageLimitsOutOfRangeAreRefused(string limit) =>
        Assert.Throws<InvalidDataException>(() => ProductSettings.Parse(WithMessages(limit), "test"));

    [Fact]
    public void MessageLimitsTheFileNamesReplaceTheDefaultsAndTheRestStay()
    {
        var limits = ProductSettings.Parse(WithMessages("\"MaxQuotedBytes\":4096,\"MaxWaitingMessages\":32"), "test").Messages;

        // The untouched limit is compared with a fresh MessageLimits, so changing that default
        // does not break the test.
        Assert.Equal((4096, 32, new MessageLimits().MaxMessageBytes), (limits.MaxQuotedBytes, limits.MaxWaitingMessages, limits.MaxMessageBytes));
    }

    [Fact]
    public void AMissingFileIsAnError() =>
        Assert.Throws<FileNotFoundException>(() => ProductSettings.LoadFile("/nonexistent/product.json"));

    [Fact]
    public void FrameStepAndVersionLists()
    {
        EngineTime.TargetFrameRate = 60;
        AppConst.UpdateFrameRate();
        Assert.Equal(1f / 60, AppConst.FrameRateTimestep);
        EngineTime.TargetFrameRate = 30;
        AppConst.UpdateFrameRate();
        Assert.Equal(1f / 30, AppConst.FrameRateTimestep);
        // With -1 there is no target to divide by, so the step falls back to one over
        // AppConst.FrameRate.
        EngineTime.TargetFrameRate = -1;
        AppConst.UpdateFrameRate();
        Assert.Equal(1f / AppConst.FrameRate, AppConst.FrameRateTimestep);

        // Both names refer to one list, so a change made through either shows in the other.
        Assert.Same(AppConst.LocalAssetVersions, AppConst.ServerAssetVersions);
        Assert.Equal(["0", "0", "0"], AppConst.LocalAssetVersions);
        Assert.Equal(5, AppUtil.GetPreMaxLoadCount());
        Assert.Equal(Environment.ProcessorCount + 1, AppUtil.GetMaxLoadCount());
        Assert.Equal(8, UILayerConst.AllUILayer.Count);
        Assert.Equal("Bottom", UILayerConst.AllUILayer[0]);
    }

    /// <summary>
    /// Climbs from the test output folder until a folder holds the solution file, so the depth of
    /// the output path does not matter. Past the top of the drive Parent is null, which ends the
    /// loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quenzar.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("Repository root not found.");
    }

    /// <summary>
    /// Adds a Messages object as the last entry. The replaced text includes the closing brace, so
    /// the new text closes Messages first and then the whole object.
    /// </summary>
    private static string WithMessages(string limits) =>
        Valid.Replace("\"ZipPassword\":\"q000000\"}", "\"ZipPassword\":\"q000000\",\"Messages\":{" + limits + "}}", StringComparison.Ordinal);
}
