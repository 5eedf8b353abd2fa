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

    long IDrawSource.CreationOrder => CreationIndex;

    int IDrawSource.Layer => SceneObject.Layer;

    bool IDrawSource.IsVisible => IsActiveAndEnabled && Mesh is not null && Material is not null;

    public virtual void CollectDraws(IDrawCollector collector)
    {
        if (Mesh is not null && Material is not null)
        {
            collector.Add(Mesh, Material, Transform.LocalToWorld);
        }
    }

    protected override void OnEnabled() => DrawSources.Register(this);

    protected override void OnDisabled() => DrawSources.Unregister(this);
}
