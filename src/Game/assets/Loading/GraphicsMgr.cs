using Engine;

namespace Quenzar;

/// <summary>The permanent shaders, materials and fonts by path, taken from the static cache after the permanent load.</summary>
public sealed class GraphicsMgr : BaseMgr<GraphicsMgr>
{
    private readonly Dictionary<string, ShaderAsset?> shaderCacheDict = new();
    private readonly Dictionary<string, Material?> materialCacheDict = new();
    private readonly Dictionary<string, FontAsset?> fontCacheDict = new();

    /// <summary>
    /// Stores every material, shader and font of the permanent set, overwriting earlier entries. The renderer
    /// builds its shader programs when it first draws with them, so there is nothing to warm up here.
    /// </summary>
    public void InitPermanentGraphics()
    {
        foreach (var (path, kind) in ResMgr.Instance.GetPermanentAssets())
        {
            switch (kind)
            {
                case UAssetType.Material:
                    materialCacheDict[path] = ResMgr.Loader.GetInCache<Material>(path);
                    break;
                case UAssetType.Shader:
                    shaderCacheDict[path] = ResMgr.Loader.GetInCache<ShaderAsset>(path);
                    break;
                case UAssetType.Font:
                    fontCacheDict[path] = ResMgr.Loader.GetInCache<FontAsset>(path);
                    break;
            }
        }
    }

    /// <summary>The cached shader, or null for a path the permanent set did not hold.</summary>
    public ShaderAsset? GetShader(string assetPath) => shaderCacheDict.GetValueOrDefault(assetPath);

    public Material? GetMaterial(string assetPath) => materialCacheDict.GetValueOrDefault(assetPath);

    public FontAsset? GetFont(string assetPath) => fontCacheDict.GetValueOrDefault(assetPath);

    public override void Dispose()
    {
        base.Dispose();
        shaderCacheDict.Clear();
        materialCacheDict.Clear();
        fontCacheDict.Clear();
    }
}
