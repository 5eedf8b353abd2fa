using System.IO.Compression;
using System.Text;
using Game.Tests.Assets.Support;
using Quenzar;
using QuenzarPlugin;
using ScriptPacking;

namespace Game.Tests.Assets.Bundles;

/// <summary>
/// A fresh engine whose platform data folder holds bundles that the tests pack: asset bundles by name and
/// the platform's manifest bundle with the dependencies the test gives.
/// </summary>
public sealed class BundleFolder : IDisposable
{
    private readonly bool developMode = AppConst.IsDevelopMode;
    private readonly Dictionary<string, IReadOnlyList<string>> dependencies = new();

    public BundleFolder()
    {
        // Bundles then live in the engine's temporary data folder, never in the shipped streaming assets.
        AppConst.IsDevelopMode = false;
        Engine = new AssetsEngine();
        Directory.CreateDirectory(Folder);
    }

    public AssetsEngine Engine { get; }

    public string Folder => PathUtil.PlatformDataPath;

    public static AssetBundleMgr Mgr => AssetBundleMgr.Instance;

    public static AssetBundleLoader Loader => AssetBundleLoader.Instance!;

    /// <summary>Packs a bundle of text files and lists it in the manifest with its direct needs.</summary>
    public void Add(string name, string[] needs, params (string Path, string Text)[] files)
    {
        dependencies[name] = needs;
        Write(name, Pack(name, files));
    }

    /// <summary>Lists a bundle in the manifest without writing its file, or after writing it by hand.</summary>
    public void List(string name, params string[] needs) => dependencies[name] = needs;

    public void Write(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Folder + name)!);
        File.WriteAllBytes(Folder + name, bytes);
    }

    public static byte[] Pack(string name, params (string Path, string Text)[] files) =>
        ScriptPacker.BuildBundle(name, files.Select(file => (file.Path, Encoding.UTF8.GetBytes(file.Text))));

    /// <summary>A zip whose manifest lists the names as they are, with their true MD5.</summary>
    public static byte[] PackUnchecked(string name, params (string Path, string Text)[] files)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entries = files.Select(file => new { file.Path, Md5 = MD5Util.HashText(file.Text), Size = file.Text.Length });
            Add(archive, BundleArchive.ManifestEntry, Newtonsoft.Json.JsonConvert.SerializeObject(new { Name = name, Entries = entries }));
            foreach (var (path, text) in files)
            {
                Add(archive, path, text);
            }
        }

        return memory.ToArray();
    }

    /// <summary>Writes the manifest bundle and reads it into the registry.</summary>
    public void Init()
    {
        Write(PlatformUtil.PlatformName, AssetBundlePacker.BuildManifestBundle(PlatformUtil.PlatformName, dependencies));
        Mgr.InitAssetBundle(null);
    }

    public static int CountOf(string name) => Mgr.loadedABItemDic[name].Referenced;

    public void Dispose()
    {
        Engine.Dispose();
        AppConst.IsDevelopMode = developMode;
    }

    private static void Add(ZipArchive archive, string path, string text)
    {
        using var writer = new StreamWriter(archive.CreateEntry(path).Open());
        writer.Write(text);
    }
}
