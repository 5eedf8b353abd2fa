using System.Numerics;

namespace Engine;

/// <summary>
/// Anything that draws. Sources register while they are enabled; each frame every camera collects the
/// visible ones in the order <see cref="DrawSources.VisibleTo"/> gives: opaque queues by queue, then the
/// transparent ones by <see cref="SortOrder"/> before <see cref="RenderQueue"/>, then creation.
/// </summary>
public interface IDrawSource
{
    int RenderQueue { get; }

    int SortOrder { get; }

    /// <summary>Breaks ties between equal queues and sort orders: earlier made draws first.</summary>
    long CreationOrder { get; }

    /// <summary>The layer matched against a camera's culling mask.</summary>
    int Layer { get; }

    bool IsVisible { get; }

    /// <summary>Hands this frame's meshes to the collector, in drawing order.</summary>
    void CollectDraws(IDrawCollector collector);
}

/// <summary>Takes a draw source's meshes for the camera being drawn.</summary>
public interface IDrawCollector
{
    void Add(Mesh mesh, Material material, Matrix4x4 world);
}
