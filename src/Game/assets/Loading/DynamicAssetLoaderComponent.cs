using Engine;

namespace Quenzar;

/// <summary>Releases a view loader when its scene object is destroyed, but not in the destruction that follows a quit.</summary>
public sealed class DynamicAssetLoaderComponent : Component
{
    private DynamicAssetLoader? loader;

    public void Set(DynamicAssetLoader loader) => this.loader = loader;

    protected override void OnDestroyed() => loader?.Release();

    protected override void OnQuitting() => loader = null;
}
