namespace Quenzar;

/// <summary>
/// Bundles under the streaming assets' "Pak/" that are stored behind a prefix: the bundle begins some bytes
/// into its file and is read by skipping them; nothing is deciphered.
/// </summary>
public static class ABDecryptUtil
{
    public const int MapPrefixLength = 111;
    public const string MapAssetName = "assets/etexturemap.bytes";

    public static string outputPath => PathUtil.StreamingAssetsPath + "Pak/";

    public static string mapJsonPath => outputPath + "ETextureMap.bytes";

    public static string manifestPath => outputPath + "Pak";

    /// <summary>The texture bundle's map; null (after an error line) when the file or its map is unreadable.</summary>
    public static ABDecryptMap? GetABDecryptMap()
    {
        var bundle = AssetBundle.LoadFromFile(mapJsonPath, MapPrefixLength);
        if (bundle is null)
        {
            return null;
        }

        var text = bundle.LoadAsset<Engine.TextResource>(MapAssetName)?.Text;
        bundle.Unload(true);
        var map = text is null ? null : ReadMap(text);
        if (map is null)
        {
            LogUtil.LogError("[ABDecryptUtil]No Readable Map In " + mapJsonPath);
        }

        return map;
    }

    private static ABDecryptMap? ReadMap(string text)
    {
        try
        {
            return SerializeUtil.ToObject<ABDecryptMap>(text);
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>The manifest of the "Pak" bundle, which stays loaded.</summary>
    public static AssetBundleManifest? LoadAssetBundleManifest() =>
        AssetBundle.LoadFromFile(manifestPath)?.LoadAsset<AssetBundleManifest>(AssetBundleMgr.ManifestAssetName);

    /// <summary>The bundle behind a prefix as long as the UTF-8 bytes of <paramref name="hashcode"/>; the caller owns it.</summary>
    public static AssetBundle? LoadOffsetAssetBundle(string abName, string hashcode)
    {
        if (PathGuard.ResolveInside(outputPath, abName) is not { } path)
        {
            LogUtil.LogError("[ABDecryptUtil]Refused A Bundle Outside Pak: " + abName);
            return null;
        }

        return AssetBundle.LoadFromFile(path, EncodeConst.UTF8.GetByteCount(hashcode));
    }
}
