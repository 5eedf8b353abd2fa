using System.Globalization;

namespace Quenzar;

/// <summary>The bundle file that holds an asset, by the packing rule of the asset's top folder.</summary>
public static class ABPakUtil
{
    public static string GetABPak(string assetPath)
    {
        var group = GetAssetConstPath(assetPath);
        var name = GetABBuildPakType(group) switch
        {
            ABBuildPakType.OneShared => GetABOneSharedPak(group, assetPath),
            ABBuildPakType.Single_Group => GetABSingleGroupPak(group, assetPath),
            ABBuildPakType.Multi_Group => GetABMultiGroupPak(group, assetPath),
            ABBuildPakType.Alone_ObjPath => GetABAloneObjPathPak(group, assetPath),
            ABBuildPakType.Alone_SecFolderPath => GetABAloneSecFolderPathPak(group, assetPath),
            _ => string.Empty,
        };
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}", name, AppConst.ABExtName);
    }

    // The top folder with its "/"; a path without one is its own group.
    private static string GetAssetConstPath(string assetPath)
    {
        var slash = assetPath.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? assetPath : assetPath[..(slash + 1)];
    }

    // A group the rules do not list has no bundle: the name stays empty.
    private static ABBuildPakType? GetABBuildPakType(string assetConstPath) =>
        ABPakConst.PakTypeDic is { } rules && rules.TryGetValue(assetConstPath, out var rule) ? rule : null;

    private static string GetABOneSharedPak(string assetConstPath, string assetPath) =>
        ABPakConst.OneSharedPakDic?.GetValueOrDefault(assetConstPath) ?? string.Empty;

    private static string GetABSingleGroupPak(string assetConstPath, string assetPath) => assetConstPath + assetConstPath.TrimEnd('/');

    // The group and the next folder; a path with no second folder keeps its whole self.
    private static string GetABMultiGroupPak(string assetConstPath, string assetPath)
    {
        var second = assetPath.IndexOf('/', assetConstPath.Length);
        return second < 0 ? assetPath : assetPath[..second];
    }

    private static string GetABAloneObjPathPak(string assetConstPath, string assetPath) => assetPath;

    private static string GetABAloneSecFolderPathPak(string assetConstPath, string assetPath) => assetPath;
}
