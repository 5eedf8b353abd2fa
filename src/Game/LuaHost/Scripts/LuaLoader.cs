using Engine;
using Lua;

namespace LuaHost;

/// <summary>
/// Reads script files out of the registered bundles, in registration order (the first bundle holding the
/// file wins). Bundles register under a key: the bundle name without "lua/" and its extension, lower case.
/// </summary>
public class LuaLoader : IScriptLoader
{
    private readonly List<KeyValuePair<string, ScriptBundle>> bundles = [];

    public bool beZip => true;

    public IEnumerable<string> Keys => bundles.Select(pair => pair.Key);

    public static string KeyOf(string bundleName)
    {
        var key = bundleName.ToLowerInvariant();
        if (key.StartsWith("lua/", StringComparison.Ordinal))
        {
            key = key["lua/".Length..];
        }

        var ext = AppConst.ExtName.ToLowerInvariant();
        return ext.Length > 0 && key.EndsWith(ext, StringComparison.Ordinal) ? key[..^ext.Length] : key;
    }

    /// <summary>Registers the bundle file (under the data folder); a missing file is logged and skipped.</summary>
    public void AddBundle(string bundleName)
    {
        var path = Util.DataPath + bundleName.ToLowerInvariant();
        if (!File.Exists(path))
        {
            EngineLog.Error("LuaLoader.AddBundle(url) no exit url:" + path);
            return;
        }

        var key = KeyOf(bundleName);
        bundles.RemoveAll(pair => pair.Key == key);
        if (ScriptBundle.Open(path) is { } bundle)
        {
            bundles.Add(new KeyValuePair<string, ScriptBundle>(key, bundle));
        }
    }

    public byte[]? Load(string fileName)
    {
        foreach (var pair in bundles)
        {
            if (pair.Value.Read(fileName) is { } bytes)
            {
                return bytes;
            }
        }

        return null;
    }
}
