/*
 * Tests the loader's mode in which assets come from loose files under the resource folder. Each
 * test writes files with Put, lets InitResoucesFileDict build the index from them, and then reads
 * the index itself or loads through Lua calls run by the shelf. The files have to be on disk
 * before the index is built, and the loads also need m_UseResoucesRes set.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.LuaHost.Bundles;

[Collection("Engine")]
public sealed class ResourceModeTests : IDisposable
{
    private readonly BundleShelf shelf = new();

    public void Dispose() => shelf.Dispose();

    /// <summary>
    /// The default text is template JSON, and it goes into the .wav and .png files too, so the
    /// index test depends on paths rather than contents.
    /// </summary>
    private static void Put(string relative, string text = """{"name": "T"}""")
    {
        var path = Path.Combine(AppEnvironment.ResourcePath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void TheIndexKeysFilesByShortNameAndCutsPanelFromUiTemplates()
    {
        Put("UI/Prefabs/ShopPanel.prefab.json");
        // Without the Panel ending it is still indexed, under its whole lower-case name, but an
        // error is logged.
        Put("UI/Prefabs/Broken.prefab.json");
        Put("Audio/click.wav");
        Put("Textures/grass.png");
        // Expected to be missing from the index although Textures/grass.png is in it, so the
        // folder counts and not only the extension.
        Put("Icons/plain.png");
        // Has the short name click like Audio/click.wav; the audio entry stays and this one is
        // reported as a repeat.
        Put("Other/click.ogg");
        Put("Notes/readme.txt");
        using var log = new CapturedLog();

        shelf.Loader.InitResoucesFileDict();

        Assert.Equal(
            new Dictionary<string, string>
            {
                ["shop"] = "UI/Prefabs/ShopPanel",
                ["broken"] = "UI/Prefabs/Broken",
                ["click"] = "Audio/click",
                ["grass"] = "Textures/grass",
            },
            shelf.Loader.m_AllResoucesFiles);
        Assert.Contains("Repeat Res Other/click.ogg", log.Errors);
        Assert.Contains(log.Errors, line => line.Contains("UI/Prefabs/Broken.prefab.json must be named xxxxPanel", StringComparison.Ordinal));
    }

    [Fact]
    public void InResourceModeLoadsComeFromTheResourceFolder()
    {
        Put("UI/Prefabs/ShopPanel.prefab.json", """{"name": "ShopRoot"}""");
        shelf.Loader.InitResoucesFileDict();
        shelf.Loader.m_UseResoucesRes = true;
        using var log = new CapturedLog();

        // This load is issued first but answers after the synchronous one, because its callback
        // waits for Settle. The asset is found by the bundle name in any case; the list of names
        // has no effect. The missing name only logs, so its callback adds no call.
        shelf.Run("rm:LoadPrefab('Shop', {'ignored'}, got('async'))");
        shelf.Run("rm:LoadPrefabSyn('shop', {}, function(found) calls[#calls + 1] = 'sync ' .. found[0].Name end)");
        shelf.Run("rm:LoadPrefab('missing', {'x'}, got('missing'))");
        shelf.Settle();

        Assert.Equal(["sync ShopRoot", "async ShopRoot"], shelf.Calls);
        Assert.Contains("assetName missing not exist!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!", log.Errors);
    }
}
