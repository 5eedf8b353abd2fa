namespace Engine;

/// <summary>
/// The image pass of cameras with <see cref="IRenderImageReceiver"/>s: such a camera draws into a temporary
/// texture of its destination's size, which the receivers then pass on in component order, through further
/// temporaries, the last into the destination. Temporaries are kept by size and slot from frame to frame.
/// </summary>
internal static class CameraImagePass
{
    private static readonly Dictionary<(int Width, int Height, int Slot), RenderTexture> Temporaries = [];

    /// <summary>What the camera draws into: the first temporary when it has receivers, else its target texture (null: the frame).</summary>
    public static RenderTexture? Surface(Camera camera, List<IRenderImageReceiver> receivers, IRenderBackend backend)
    {
        if (receivers.Count == 0)
        {
            return LiveTarget(camera);
        }

        var (width, height) = DestinationSize(camera, backend);
        return Temporary(width, height, 0);
    }

    public static void Run(Camera camera, List<IRenderImageReceiver> receivers, RenderTexture image, IRenderBackend backend)
    {
        var (width, height) = DestinationSize(camera, backend);
        var source = image;
        for (var i = 0; i < receivers.Count; i++)
        {
            var next = i == receivers.Count - 1 ? LiveTarget(camera) : Temporary(width, height, i + 1);
            Guard.Run(static step => step.Receiver.OnRenderImage(step.Source.Texture, step.Next), (Receiver: receivers[i], Source: source, Next: next));
            source = next ?? source;
        }
    }

    public static void Reset() => Temporaries.Clear();

    /// <summary>The camera's target texture; the frame (null) once that texture is destroyed.</summary>
    private static RenderTexture? LiveTarget(Camera camera) => camera.TargetTexture is { IsDestroyed: false } target ? target : null;

    private static (int Width, int Height) DestinationSize(Camera camera, IRenderBackend backend) =>
        LiveTarget(camera) is { } target ? (target.Width, target.Height) : (backend.Width, backend.Height);

    private static RenderTexture Temporary(int width, int height, int slot)
    {
        if (!Temporaries.TryGetValue((width, height, slot), out var texture) || texture.IsDestroyed)
        {
            texture = new RenderTexture(width, height, $"CameraImage{slot}");
            Temporaries[(width, height, slot)] = texture;
        }

        return texture;
    }
}
