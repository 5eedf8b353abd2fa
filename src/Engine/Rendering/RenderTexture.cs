namespace Engine;

/// <summary>
/// A surface that cameras (<see cref="Camera.TargetTexture"/>) and blits (<see cref="ImageBlit"/>) draw into.
/// Its <see cref="Texture"/> is what materials sample; the backend keeps the drawn pixels, not the texture's array.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
        : base(name)
    {
        Texture = new Texture(width, height, name);
    }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public Texture Texture { get; }

    protected internal override void RunDestruction()
    {
        Texture.RunDestruction();
        base.RunDestruction();
    }
}

/// <summary>Copies of textures into render textures or onto the frame, through the running engine's backend.</summary>
public static class ImageBlit
{
    /// <summary>
    /// Stretches the source over the whole destination, replacing what was there; a null destination is the
    /// frame, which only the render step (a camera's image pass) can reach before the frame is shown.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (destination is { IsDestroyed: true })
        {
            EngineLog.Warning("[Render] blit into a destroyed render texture skipped");
            return;
        }

        EngineRuntime.RenderBackend.Blit(source, destination);
    }
}

/// <summary>
/// Told, on a camera's object, with the camera's finished image (<paramref name="source"/>) and where it
/// must end up (<paramref name="destination"/>: the camera's target texture, or the frame when null). A
/// camera with receivers draws into a temporary texture; each receiver passes the image on, the last to
/// the destination, usually with <see cref="ImageBlit.Blit"/>.
/// </summary>
public interface IRenderImageReceiver
{
    /// <summary>Whether the receiver takes the image now; a camera whose receivers all decline draws straight into its surface.</summary>
    bool TakesRenderImage { get; }

    void OnRenderImage(Texture source, RenderTexture? destination);
}
