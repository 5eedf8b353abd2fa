/// <summary>How an asset's top folder is packed into bundles.</summary>
public enum ABBuildPakType
{
    /// <summary>
    /// Being 0, this is also what a failed TryGetValue on PakTypeDic leaves in its out variable, so
    /// test the returned bool before using the type.
    /// </summary>
    OneShared = 0,
    Single_Group = 1,
    Multi_Group = 2,
    Alone_ObjPath = 3,
    Alone_SecFolderPath = 4,
}

/// <summary>The asset-bundle packing rules by an asset's top folder.</summary>
public static class ABPakConst
{
    /// <summary>
    /// These folder constants serve as the dictionary keys, compared with their trailing slash and
    /// exact letter case: "Anim/" is found, while "Anim" and "anim/" are not.
    /// </summary>
    public const string Anim = "Anim/";
    public const string Atlas = "Atlas/";
    public const string Audio = "Audio/";
    public const string Data = "Data/";
    public const string Effect = "Effect/";
    public const string Frames = "Frames/";
    public const string DynamicFont = "DynamicFont/";
    public const string Module = "Module/";
    public const string Prefab = "Prefab/";
    public const string Skeleton = "Skeleton/";
    public const string Sprite = "Sprite/";
    public const string Texture = "Texture/";
    public const string Video = "Video/";
    public const string Shader = "Shader/";
    public const string Material = "Material/";
    public const string StaticFont = "StaticFont/";
    public const string EffectLib = "EffectLib/";

    /// <summary>
    /// One pack name covers three folders: Shader, Material and StaticFont all map to it, while
    /// EffectLib maps to the separate name below.
    /// </summary>
    private const string StaticShared = "shared/staticshared";
    private const string EffectLibShared = "shared/effectlibshared";

    /// <summary>Top folder to pack type; null before <see cref="Init"/>.</summary>
    public static Dictionary<string, ABBuildPakType>? PakTypeDic { get; private set; }

    /// <summary>The four shared folders to their pack names; null before <see cref="Init"/>.</summary>
    public static Dictionary<string, string>? OneSharedPakDic { get; private set; }

    /// <summary>
    /// Has to run before either dictionary is used. A further call builds both anew, dropping any
    /// change a caller made to the earlier ones.
    /// </summary>
    public static void Init()
    {
        PakTypeDic = GetABAssetDic();
        OneSharedPakDic = GetOneSharedPakDic();
    }

    /// <summary>
    /// With indexer initialisers a repeated key silently overwrites the earlier entry instead of
    /// throwing, so keep each folder listed once.
    /// </summary>
    private static Dictionary<string, ABBuildPakType> GetABAssetDic() => new()
    {
        [Anim] = ABBuildPakType.Multi_Group,
        [Atlas] = ABBuildPakType.Multi_Group,
        [Audio] = ABBuildPakType.Alone_ObjPath,
        [Data] = ABBuildPakType.Multi_Group,
        [Effect] = ABBuildPakType.Alone_SecFolderPath,
        [Frames] = ABBuildPakType.Alone_SecFolderPath,
        [DynamicFont] = ABBuildPakType.Single_Group,
        [Module] = ABBuildPakType.Multi_Group,
        [Prefab] = ABBuildPakType.Multi_Group,
        [Skeleton] = ABBuildPakType.Alone_SecFolderPath,
        [Sprite] = ABBuildPakType.Alone_ObjPath,
        [Texture] = ABBuildPakType.Alone_ObjPath,
        [Video] = ABBuildPakType.Alone_ObjPath,
        [Shader] = ABBuildPakType.OneShared,
        [Material] = ABBuildPakType.OneShared,
        [StaticFont] = ABBuildPakType.OneShared,
        [EffectLib] = ABBuildPakType.OneShared,
    };

    /// <summary>
    /// The keys must stay the same folders that GetABAssetDic marks OneShared; a folder added there
    /// with that type needs its pack name here.
    /// </summary>
    private static Dictionary<string, string> GetOneSharedPakDic() => new()
    {
        [Shader] = StaticShared,
        [Material] = StaticShared,
        [StaticFont] = StaticShared,
        [EffectLib] = EffectLibShared,
    };
}
