using Engine;

namespace Quenzar;

/// <summary>
/// Where a pool puts its objects: under the get root when handed out (else back under the template's own
/// parent), under the release root when handed back. Re-parenting keeps the local placement.
/// </summary>
internal sealed class PoolRoots
{
    private readonly Transform? prefabRoot;
    private readonly Transform? releaseRoot;
    private readonly Transform? getRoot;

    public PoolRoots(SceneObject prefab, Transform? releaseRoot, Transform? getRoot)
    {
        prefabRoot = prefab.Transform.Parent;
        this.releaseRoot = releaseRoot;
        this.getRoot = getRoot;
    }

    /// <summary>Re-parents a copy and makes it active.</summary>
    public void PlaceForGet(SceneObject copy)
    {
        var parent = getRoot != null ? getRoot : prefabRoot;
        if (parent != null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
        }

        copy.SetActive(true);
    }

    /// <summary>Re-parents a copy and makes it inactive.</summary>
    public void PlaceForRelease(SceneObject copy)
    {
        if (releaseRoot != null)
        {
            copy.Transform.SetParent(releaseRoot, keepWorld: false);
        }

        copy.SetActive(false);
    }
}
