/*
 * Packs small bundles into a fresh engine's data folder, loads materials, shaders and scenes back
 * out of them, and checks the objects or error lines that result. The order of calls matters: a
 * bundle is listed and written first, then Init writes the manifest bundle and reads it into the
 * registry, and only then can the loader find the names. xUnit makes a new instance for each test,
 * so each has its own BundleFolder, which Dispose tears down. Tests that read the log open
 * LogCapture after Init, so the setup adds no lines to it.
 */
using System.Numerics;
using System.Text;
using Engine;
using Quenzar;
using ScriptPacking;

namespace Game.Tests.Assets.Bundles;

/// <summary>Materials, shaders and streamed scenes read out of packed bundles.</summary>
[Collection("Engine")]
public sealed class BundleKindsTests : IDisposable
{
    /// <summary>
    /// The color has three numbers and must come back with alpha 1, while the entries under colors
    /// give their own alpha. The mainTexture path has to match the name of a packed file, extension
    /// included.
    /// </summary>
    private const string Glow = """
        {
          "shader": "Unlit/Premultiplied Colored",
          "mainTexture": "Textures/glow.png",
          "color": [0.5, 0.25, 1],
          "colors": { "_TintColor": [1, 0, 0, 0.5], "_AddColor": [0.1, 0.2, 0.3, 0] },
          "vectors": { "_MainTex_ST": [2, 3, 0.25, 0.5] },
          "floats": { "_Cutoff": 0.75 }
        }
        """;

    private readonly BundleFolder folder = new();

    private static AssetBundleLoader Loader => BundleFolder.Loader;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AMaterialGetsItsLookTextureColoursVectorsAndFloats()
    {
        // The image is 3 by 2, not square, so swapped width and height would show in the size
        // check.
        Pack("mats", [], ("Materials/glow.mat.json", Encoding.UTF8.GetBytes(Glow)), ("Textures/glow.png", Png(3, 2)));
        folder.Init();

        // The path has no extension here and still finds Materials/glow.mat.json; the asynchronous
        // test below asks by the full name.
        var material = Loader.SyncLoadMaterial("mats", "Materials/glow")!;

        Assert.Equal("Unlit/Premultiplied Colored", material.Name);
        Assert.Equal(MaterialVariant.Premultiplied, material.Variant);
        Assert.Equal(BlendMode.Premultiplied, material.Blend);
        Assert.Equal((3, 2), (material.Texture!.Width, material.Texture.Height));
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), material.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), material.GetColor(MaterialProps.TintColorProperty));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0f), material.DrawAddColor());
        Assert.Equal(new Vector4(2, 3, 0.25f, 0.5f), material.MainTexturePlacement());
        Assert.Equal(0.75f, material.GetFloat("_Cutoff"));
    }

    [Fact]
    public void AMaterialsTextureMayLieInABundleItNeedsAndTheAsynchronousLoadDeliversIt()
    {
        Pack("tex", [], ("Textures/glow.png", Png(4, 4)));
        // This bundle holds no image of its own, so the texture can only come through its listed
        // need, "tex". The width of 4 checked at the end is that of the image packed there.
        Pack("mats", ["tex"], ("Materials/glow.mat.json", Encoding.UTF8.GetBytes(Glow)));
        folder.Init();
        var delivered = new List<Material?>();

        Loader.LoadMaterial("mats", "Materials/glow.mat.json", delivered.Add, isSyncMode: false);
        // The request is served while the engine steps. Ten steps are a budget rather than an
        // exact count, and Assert.Single then requires exactly one callback.
        folder.Engine.Step(10);

        Assert.Equal(4, Assert.Single(delivered)!.Texture!.Width);
    }

    /// <summary>
    /// Each row pairs a material's JSON with a piece of the expected error line. The last row asks
    /// only for the file's path, which the common start of the line holds already, so no parser
    /// wording is fixed there.
    /// </summary>
    public static TheoryData<string, string> BrokenMaterials => new()
    {
        { """{"shader": "No/Such Look"}""", "the engine has no look \"No/Such Look\"" },
        { """{"mainTexture": "Textures/none.png"}""", "the texture \"Textures/none.png\" is in neither" },
        { """{"mainTexture": "../../etc/glow.png"}""", "the texture \"../../etc/glow.png\" leaves the bundle" },
        { """{"color": [1]}""", "expected 3 to 4 numbers, found 1" },
        { "{not json", "Materials/bad.mat.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaterials))]
    public void ABrokenMaterialIsNullWithAnErrorLine(string json, string reason)
    {
        Pack("mats", [], ("Materials/bad.mat.json", Encoding.UTF8.GetBytes(json)), ("Textures/glow.png", Png(1, 1)));
        folder.Init();
        using var log = new LogCapture();

        Assert.Null(Loader.SyncLoadMaterial("mats", "Materials/bad"));
        Assert.Contains(log.Errors, line => line.StartsWith("[AssetBundle]Cannot read Materials/bad.mat.json of mats", StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void AShaderIsTheLookItNamesAndAnUnknownLookIsNullWithAnErrorLine()
    {
        // The first file ends in a newline, yet the shader's name must come back without it.
        Pack("shaders", [], ("Shader/gray.shader", Encoding.UTF8.GetBytes("Quib/QuibToGray\n")), ("Shader/odd.shader", Encoding.UTF8.GetBytes("Odd/Look")));
        folder.Init();
        using var log = new LogCapture();

        var gray = Loader.SyncLoadShader("shaders", "Shader/gray")!;
        Assert.Equal("Quib/QuibToGray", gray.Name);
        Assert.Equal(MaterialVariant.Gray, gray.Look.Variant);
        Assert.Empty(log.Errors);

        Assert.Null(Loader.SyncLoadShader("shaders", "Shader/odd"));
        Assert.Contains(log.Errors, line => line.Contains("the engine has no look \"Odd/Look\"", StringComparison.Ordinal));
        // The unknown look gives two lines: one with the reason, and this one from the loader,
        // which repeats the path as requested, without the extension.
        Assert.Contains("[AssetBundleLoader]Loaded Asset Is Null:shaders->Shader/odd", log.Errors);
    }

    [Theory]
    [InlineData("Scenes/Level1")]
    [InlineData("level1")]
    public void AnOpenedSceneBundleLoadsItsSceneByPathOrNameUntilItIsUnloaded(string sceneName)
    {
        // A scene is the bundle's sole content, which is what makes it a streamed scene bundle;
        // the mixed bundle in the next test shows the opposite.
        Pack("scenes", [], ("Scenes/Level1.prefab.json", Encoding.UTF8.GetBytes(Level("Level1"))));
        folder.Init();
        var stay = new SceneObject("Stays");
        SceneObject.KeepAcrossSceneLoads(stay);

        // Loading the scene as a prefab serves only to open the bundle and take one reference. The
        // single UnloadAsset below gives that reference back, and the scene can no longer be
        // found.
        Loader.LoadPrefab("scenes", "Scenes/Level1", _ => { }, isSyncMode: true);
        Assert.True(BundleFolder.Mgr.loadedABItemDic["scenes"].GetAssetBundle()!.isStreamedSceneAssetBundle);

        // Both the path "Scenes/Level1" and the bare "level1" must find the scene, so the bare
        // name matches without regard to case.
        Assert.True(SceneLoader.Load(sceneName));
        Assert.NotNull(SceneObject.Find("Tree"));
        Assert.NotNull(SceneObject.Find("Rock/Moss"));
        Assert.True(EngineObject.IsAlive(stay));

        BundleFolder.Mgr.UnloadAsset("scenes", true);
        using var log = new LogCapture();
        Assert.False(SceneLoader.Load(sceneName));
        Assert.Contains($"Scene \"{sceneName}\" was not found.", log.Errors);
    }

    [Fact]
    public void ABundleWithAnythingBesideItsScenesHoldsNoStreamedScenes()
    {
        // One text file beside the scene is enough to clear the flag, and the scene loader then
        // does not know Level1 even though the bundle is open.
        Pack("mixed", [], ("Scenes/Level1.prefab.json", Encoding.UTF8.GetBytes(Level("Level1"))), ("Notes/a.txt", "a"u8.ToArray()));
        folder.Init();

        Assert.False(Loader.SyncLoadSingleAB("mixed")!.isStreamedSceneAssetBundle);
        using var log = new LogCapture();
        Assert.False(SceneLoader.Load("Level1"));
    }

    [Fact]
    public void ASceneEntryThatClimbsOutOfItsBundleIsRefusedAndTheOtherSceneLoads()
    {
        // PackUnchecked keeps the names as given and writes true MD5 values, so a wrong hash is
        // not what gets the entry refused. Scenes/../../Level2 goes up one level to the bundle's
        // root and a second one beyond it.
        folder.Write("scenes", BundleFolder.PackUnchecked("scenes", ("Scenes/Level1.prefab.json", Level("Level1")), ("Scenes/../../Level2.prefab.json", Level("Level2"))));
        folder.List("scenes");
        folder.Init();
        using var log = new LogCapture();

        var opened = Loader.SyncLoadSingleAB("scenes")!;

        Assert.Contains(log.Errors, line => line.Contains("refuses the entry Scenes/../../Level2.prefab.json", StringComparison.Ordinal));
        Assert.True(opened.isStreamedSceneAssetBundle);
        Assert.False(SceneLoader.Load("Level2"));
        Assert.True(SceneLoader.Load("Level1"));
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only the doubled ones insert the
    /// name. The name is not escaped, so it must be valid inside a JSON string. Moss lies under
    /// Rock, hence the lookup of "Rock/Moss".
    /// </summary>
    internal static string Level(string name) =>
        $$"""{"name": "{{name}}", "children": [{"name": "Tree"}, {"name": "Rock", "children": [{"name": "Moss"}]}]}""";

    /// <summary>A PNG image of the size.</summary>
    internal static byte[] Png(int width, int height)
    {
        // WritePng writes to a path, so the bytes take a detour through a temporary file; the GUID
        // keeps parallel runs from sharing one.
        var path = Path.Combine(Path.GetTempPath(), "quenzar-bundle-" + Guid.NewGuid().ToString("N") + ".png");
        FrameImage.Filled(width, height, new Color32(200, 10, 10, 255)).WritePng(path);
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    /// <summary>
    /// Does what BundleFolder.Add does, but takes bytes instead of text, which the images need. It
    /// must run before Init, because the manifest is built from the names listed by then.
    /// </summary>
    private void Pack(string name, string[] needs, params (string Path, byte[] Bytes)[] files)
    {
        folder.List(name, needs);
        folder.Write(name, ScriptPacker.BuildBundle(name, files));
    }
}
