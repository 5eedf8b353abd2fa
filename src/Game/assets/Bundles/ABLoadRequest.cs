namespace Quenzar;

/// <summary>
/// One load from a bundle: the resource-folder request's kind, flag and typed callback, plus the checked
/// bundle name, the asset's name in it and the engine type asked of the bundle.
/// </summary>
public sealed class ABLoadRequest : ResLoadRequest
{
    public string? abName;
    public string assetName = string.Empty;
    public Type inLoadType = AssetTypeConst.UObjectType;
}
