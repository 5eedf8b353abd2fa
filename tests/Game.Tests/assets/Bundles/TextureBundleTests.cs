/*
 * Reads assets through ResourcesLoader.DecryptSyncLoad, which looks in the bundle and path map set
 * on ResMgr.Instance. The tests set both fields by hand and Dispose clears them, since they belong
 * to the singleton and not to the test.
 */
using Engine;
using Quenzar;

namespace Game.Tests.Assets.Bundles;

/// <summary>The resource back end's reads from the resource manager's optional texture bundle.</summary>
[Collection("Engine")]
public sealed class TextureBundleTests : IDisposable
{
    private readonly BundleFolder folder = new();

    public void Dispose()
    {
        ResMgr.Instance.textureDecryptAB = null;
        ResMgr.Instance.textureDecryptABMap = null;
        folder.Dispose();
    }

    [Fact]
    public void AnAssetIsFoundThroughThePathMapAndAMissingOneIsNullWithTheErrorLine()
    {
        folder.Add("tex", [], ("Tex/a.txt", "hello"));
        // The bundle is opened straight from its file, so no Init is needed. The map then turns
        // "UI/icon" into "Tex/a", which finds Tex/a.txt.
        ResMgr.Instance.textureDecryptAB = AssetBundle.LoadFromFile(folder.Folder + "tex");
        ResMgr.Instance.textureDecryptABMap = new ABDecryptMap { pathMapDict = { ["UI/icon"] = "Tex/a" } };
        using var log = new LogCapture();

        Assert.Equal("hello", ResourcesLoader.DecryptSyncLoad<TextResource>("UI/icon")?.Text);
        Assert.Null(ResourcesLoader.DecryptSyncLoad<TextResource>("UI/other"));
        Assert.Contains("[ResourcesLoader]Load Asset Is Null:UI/other", log.Errors);
    }

    [Fact]
    public void WithoutATextureBundleEveryReadIsNull()
    {
        using var log = new LogCapture();

        Assert.Null(ResourcesLoader.DecryptSyncLoad<TextResource>("UI/icon"));
        Assert.Single(log.Errors);
    }
}
