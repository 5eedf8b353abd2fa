namespace Engine.Tests.Rendering;

/// <summary>Counts the camera and visibility notices it hears, keeping nothing else.</summary>
public sealed class NoticeCounter : Component, ICameraRenderReceiver, IVisibilityReceiver, IRenderImageReceiver
{
    public int Notices { get; private set; }

    public bool TakesRenderImage => false;

    public void OnPreCull() => Notices++;

    public void OnPreRender() => Notices++;

    public void OnPostRender() => Notices++;

    public void OnBecameVisible() => Notices++;

    public void OnBecameInvisible() => Notices++;

    public void OnRenderImage(Texture source, RenderTexture? destination) => throw new InvalidOperationException("declined images are not passed on");
}

/// <summary>
/// The render step runs every frame, so once its kept lists have grown it allocates nothing: the bytes this thread
/// allocates are counted over frames where the cameras, the visible set and the notices all stay at work.
/// </summary>
[Collection("Engine")]
public sealed class RenderStepAllocationTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private static MeshDrawer MakeDrawer(string name, int layer, int sortOrder, int queue)
    {
        var drawer = new SceneObject(name) { Layer = layer }.AddComponent<MeshDrawer>();
        drawer.Mesh = Mesh.Quad(1, 1, new Color32(255, 255, 255, 255), name);
        drawer.Material = new Material(name);
        drawer.SortOrder = sortOrder;
        drawer.RenderQueue = queue;
        return drawer;
    }

    private long BytesOfRenderSteps(int frames, Action? betweenFrames = null)
    {
        var backend = host.RenderBackend;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < frames; frame++)
        {
            betweenFrames?.Invoke();
            backend.BeginFrame(Color.Black);
            FrameRenderer.Render(backend);
            backend.EndFrame();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void TheRenderStepOfTwoCamerasAllocatesNothingOnceWarm()
    {
        var world = new SceneObject("WorldCamera");
        world.AddComponent<Camera>().CullingMask = 1 << 0;
        var worldNotices = world.AddComponent<NoticeCounter>();
        var ui = new SceneObject("UiCamera");
        var uiCamera = ui.AddComponent<Camera>();
        uiCamera.Depth = 1;
        uiCamera.CullingMask = 1 << 5;
        uiCamera.ClearMode = CameraClear.Nothing;
        ui.AddComponent<NoticeCounter>();
        for (var i = 0; i < 40; i++)
        {
            MakeDrawer("d" + i, layer: i % 2 == 0 ? 0 : 5, sortOrder: i % 7, queue: i % 3 == 0 ? 2000 : 3000);
        }

        // One drawer comes and goes each frame, so the visible set and the visibility notices change.
        var blinking = MakeDrawer("blinking", layer: 0, sortOrder: 0, queue: 3000);
        var blinkNotices = blinking.SceneObject.AddComponent<NoticeCounter>();
        void Blink() => blinking.Enabled = !blinking.Enabled;
        BytesOfRenderSteps(4, Blink);
        var noticesBefore = (worldNotices.Notices, blinkNotices.Notices);

        var bytes = BytesOfRenderSteps(20, Blink);

        Assert.Equal(0, bytes);
        Assert.Equal((noticesBefore.Item1 + 60, noticesBefore.Item2 + 20), (worldNotices.Notices, blinkNotices.Notices));
        Assert.Equal(41, host.RenderBackend.DrawList.Count);
    }
}
