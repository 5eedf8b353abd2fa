namespace Engine;

/// <summary>
/// What the headless backend keeps of render textures instead of pixels: the draws each texture took the
/// last time a camera drew into it, and each frame's blits.
/// </summary>
public sealed class HeadlessTargets
{
    private readonly Dictionary<RenderTexture, List<DrawCommand>> draws = new(ReferenceEqualityComparer.Instance);
    private List<Blit> blits = [];

    /// <summary>A copy of a texture over a render texture, or over the frame when <see cref="Destination"/> is null.</summary>
    public readonly record struct Blit(Texture Source, RenderTexture? Destination);

    /// <summary>The render texture being drawn into, or null while draws go into the frame.</summary>
    public RenderTexture? Active { get; private set; }

    /// <summary>The blits of the last finished frame, in order (those made between frames count with the next).</summary>
    public IReadOnlyList<Blit> LastBlits { get; private set; } = [];

    /// <summary>The draws the texture took the last time it was drawn into; none when it never was.</summary>
    public IReadOnlyList<DrawCommand> DrawsInto(RenderTexture target) => draws.TryGetValue(target, out var list) ? list : [];

    internal void Begin(RenderTexture target)
    {
        Active = target;
        draws[target] = [];
    }

    internal void End() => Active = null;

    /// <summary>Keeps a draw made into the active texture; false when draws go into the frame.</summary>
    internal bool Record(in DrawCommand command)
    {
        if (Active is null)
        {
            return false;
        }

        draws[Active].Add(command);
        return true;
    }

    internal void Add(Texture source, RenderTexture? destination) => blits.Add(new Blit(source, destination));

    /// <summary>Ends the frame; one without blits or render textures costs nothing, as most frames are.</summary>
    internal void EndFrame()
    {
        if (blits.Count > 0 || LastBlits.Count > 0)
        {
            LastBlits = blits;
            blits = [];
        }

        if (draws.Count > 0)
        {
            foreach (var gone in draws.Keys.Where(t => t.IsDestroyed).ToArray())
            {
                draws.Remove(gone);
            }
        }
    }
}
