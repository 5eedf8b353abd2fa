/*
 * Loads materials, shaders and streamed scenes from bundles through the scripts' loader. The shelf
 * packs raw files into bundles, Init reads the manifest, Lua requests run until Settle, and the
 * recorded calls show what reached the script.
 */
using System.Text;
using Engine;
using Game.Tests.Assets.Bundles;

namespace Game.Tests.LuaHost.Bundles;

/// <summary>The scripts' loader with bundles of materials, shaders and streamed scenes.</summary>
[Collection("Engine")]
public sealed class ScriptBundleKindsTests : IDisposable
{
    private readonly BundleShelf shelf = new();

    public void Dispose() => shelf.Dispose();

    [Fact]
    public void AMaterialWhoseTextureLiesInANeededBundleAndAShaderReachTheScript()
    {
        shelf.AddFiles("tex/shared", [], ("Textures/glow.png", BundleKindsTests.Png(2, 2)));
        // The material names a texture that lies in tex/shared, so that bundle must be listed as a
        // dependency. The width 2 in the result comes from the 2 by 2 image there and proves the
        // link.
        shelf.AddFiles("mat/fx", ["tex/shared"],
            ("Materials/glow.mat.json", Encoding.UTF8.GetBytes("""{"shader": "Unlit/Transparent Colored", "mainTexture": "Textures/glow"}""")),
            ("Shader/plain.shader", Encoding.UTF8.GetBytes("Unlit/Transparent Colored")));
        shelf.Init();

        shelf.Run("""
            rm:LoadMat('fx', {'Materials/glow'}, function(assets, bundle)
              calls[#calls + 1] = assets[0].Name .. ' ' .. assets[0].Texture.Width
            end)
            rm:LoadShader('fx', {'Shader/plain', 'Shader/none'}, got('shaders'))
            """);
        shelf.Settle();

        Assert.Equal(["ready", "Unlit/Transparent Colored 2", "shaders Unlit/Transparent Colored nil +bundle"], shelf.Calls);
    }

    [Fact]
    public void ASceneBundleGivesNoAssetsAndThenItsSceneLoadsByName()
    {
        shelf.AddFiles("scene/level1", [], ("Scenes/Level1.prefab.json", Encoding.UTF8.GetBytes(BundleKindsTests.Level("Level1"))));
        shelf.Init();

        shelf.Run("rm:LoadPrefab('level1', {'Level1'}, got('scene'))");
        shelf.Settle();

        // A scene bundle answers with an empty result: the line has no nil, unlike a request for a
        // missing asset.
        Assert.Equal(["ready", "scene +bundle"], shelf.Calls);
        // Loading by name comes after Settle, because the scene's bundle has to be open first.
        Assert.True(SceneLoader.Load("Level1"));
        Assert.NotNull(SceneObject.Find("Rock/Moss"));
    }
}
