using System.Text;
using Engine;
using Game.Tests.LuaHost.Bridges;
using LuaHost;
using ScriptPacking;

namespace Game.Tests.LuaHost.Bundles;

/// <summary>
/// A fresh engine with the script host's Lua manager and asset loader, application folders of its own, and
/// bundles the test packs into the data folder or the package folder, listed in the manifest bundle "Package".
/// Script callbacks made with <c>got(label)</c> write the label, the asset names (nil for a missing one) and
/// whether a bundle came.
/// </summary>
internal sealed class BundleShelf : IDisposable
{
    private const string Receiver = """
        function got(label)
          return function(assets, bundle)
            local parts = { label }
            if assets then
              for i = 0, assets.Length - 1 do
                local a = assets[i]
                parts[#parts + 1] = a and a.Name or 'nil'
              end
            end
            if bundle then parts[#parts + 1] = '+bundle' end
            calls[#calls + 1] = table.concat(parts, ' ')
          end
        end
        rm = LuaHelper.GetResManagerAsyn()
        """;

    private readonly ScriptedScene scene = new();
    private readonly TempAppFolders folders = new();
    private readonly Dictionary<string, IReadOnlyList<string>> dependencies = new();

    public BundleShelf()
    {
        Loader = AppFacade.Instance.AddManager<ResourceManagerAsyn>(ManagerName.ResourceAsyn)!;
        scene.Lua.DoString(Receiver, "receiver");
    }

    public ResourceManagerAsyn Loader { get; }

    public string[] Calls => scene.Calls;

    public string DataFolder => Path.Combine(folders.Persistent, "gamedata");

    public string PackageFolder => folders.Streaming;

    /// <summary>Packs a bundle of templates (by object name) and sound clips (by name) into a folder and lists it with its needs.</summary>
    public void Add(string name, string[] needs, string[] templates, string[]? clips = null, string? folder = null)
    {
        dependencies[name] = needs;
        var files = templates.Select(t => ("Prefabs/" + t + ".prefab.json", Encoding.UTF8.GetBytes($$"""{"name": "{{t}}"}""")))
            .Concat((clips ?? []).Select(c => ("Sounds/" + c + ".wav", new byte[] { 1, 2, 3 })));
        Write(folder ?? DataFolder, name, ScriptPacker.BuildBundle(name, files));
    }

    /// <summary>Packs a bundle of the files as they are into the data folder and lists it with its needs.</summary>
    public void AddFiles(string name, string[] needs, params (string Path, byte[] Bytes)[] files)
    {
        dependencies[name] = needs;
        Write(DataFolder, name, ScriptPacker.BuildBundle(name, files));
    }

    /// <summary>Lists a bundle in the manifest without writing its file.</summary>
    public void List(string name, params string[] needs) => dependencies[name] = needs;

    /// <summary>Writes the manifest bundle into the data folder and initialises the loader with it.</summary>
    public void Init()
    {
        WriteManifest();
        Run("rm:Initialize(function() calls[#calls + 1] = 'ready' end)");
        Step(3);
    }

    public void WriteManifest() =>
        Write(DataFolder, ResourceManagerAsyn.ManifestBundle, AssetBundlePacker.BuildManifestBundle(ResourceManagerAsyn.ManifestBundle, dependencies));

    public void Run(string code) => scene.Lua.DoString(code, "test");

    public void Step(int frames = 1) => scene.Host.Step(frames);

    /// <summary>Frames enough for every queued open and load to finish.</summary>
    public void Settle() => Step(12);

    public int CountOf(string name) => Loader.GetLoadedAssetBundle(name)?.m_ReferencedCount ?? -1;

    public bool IsLoaded(string name) => Loader.GetLoadedAssetBundle(name) != null;

    public void ClearCalls() => scene.ClearCalls();

    public void Dispose()
    {
        scene.Dispose();
        folders.Dispose();
    }

    private static void Write(string folder, string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
