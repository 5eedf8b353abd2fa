using Raylib_cs;
using RenderTexture = Engine.RenderTexture;
using Texture = Engine.Texture;

namespace Player;

/// <summary>
/// The GPU surfaces of engine render textures, made the first time something draws into one, and which surface
/// draws go to: the frame's own target, or a render texture. A surface is freed once its render texture is destroyed.
/// </summary>
internal sealed class RaylibRenderTargets(RenderTexture2D frame) : IDisposable
{
    private readonly Dictionary<int, Surface> surfaces = new();
    private readonly List<int> released = new();

    /// <summary>The render texture draws go into; null while they go into the frame.</summary>
    public RenderTexture? Active { get; private set; }

    /// <summary>
    /// The GPU copy of a texture that is a render texture's. Render textures store their rows bottom first, the
    /// other way round from uploaded textures, so samplers of them flip.
    /// </summary>
    public bool TryGet(Texture? texture, out Texture2D surface)
    {
        if (texture is not null && surfaces.TryGetValue(texture.InstanceId, out var known))
        {
            surface = known.Target.Texture;
            return true;
        }

        surface = default;
        return false;
    }

    /// <summary>Sends draws to the render texture (the frame when null); what the previous surface had queued is drawn first.</summary>
    public void Bind(RenderTexture? target)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(target is null ? frame : Get(target));
        Rlgl.DisableBackfaceCulling();
        Active = target;
    }

    public void Dispose()
    {
        foreach (var surface in surfaces.Values)
        {
            Raylib.UnloadRenderTexture(surface.Target);
        }

        surfaces.Clear();
    }

    private RenderTexture2D Get(RenderTexture target)
    {
        Prune();
        if (!surfaces.TryGetValue(target.Texture.InstanceId, out var surface))
        {
            surface = new Surface(new WeakReference<RenderTexture>(target), Raylib.LoadRenderTexture(target.Width, target.Height));
            Raylib.SetTextureFilter(surface.Target.Texture, TextureFilter.Bilinear);
            surfaces[target.Texture.InstanceId] = surface;
        }

        return surface.Target;
    }

    private void Prune()
    {
        foreach (var (id, surface) in surfaces)
        {
            if (!surface.Owner.TryGetTarget(out var owner) || owner.IsDestroyed)
            {
                Raylib.UnloadRenderTexture(surface.Target);
                released.Add(id);
            }
        }

        released.ForEach(id => surfaces.Remove(id));
        released.Clear();
    }

    private readonly record struct Surface(WeakReference<RenderTexture> Owner, RenderTexture2D Target);
}
