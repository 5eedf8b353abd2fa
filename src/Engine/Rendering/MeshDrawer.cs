namespace Engine;

/// <summary>Draws one mesh with one material at its object's place.</summary>
public class MeshDrawer : Component, IDrawSource
{
    /// <summary>The queue of blended geometry, drawn after opaque (2000) geometry.</summary>
    public const int DefaultRenderQueue = 3000;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public int SortOrder { get; set; }

    public int RenderQueue { get; set; } = DefaultRenderQueue;

    /// <summary>The world box around the mesh; empty at the object's place without a mesh.</summary>
    public Bounds Bounds => (Mesh?.GetBounds() ?? default).TransformedBy(Transform.LocalToWorld);

    long IDrawSource.CreationOrder => CreationIndex;

    /// <summary>The sorting order of the enclosing sorting group, else the drawer's own.</summary>
    int IDrawSource.SortOrder => SortingGroup.Enclosing(SceneObject)?.SortingOrder ?? SortOrder;

    int IDrawSource.Layer => SceneObject.Layer;

    bool IDrawSource.IsVisible => IsActiveAndEnabled && Prepare();

    public virtual void CollectDraws(IDrawCollector collector)
    {
        if (Mesh is not null && Material is not null)
        {
            collector.Add(Mesh, Material, Transform.LocalToWorld);
        }
    }

    /// <summary>Makes the mesh and material ready for this frame; false when there is nothing to draw.</summary>
    protected virtual bool Prepare() => Mesh is not null && Material is not null;

    protected override void OnEnabled() => DrawSources.Register(this);

    protected override void OnDisabled() => DrawSources.Unregister(this);
}
