/*
 * Checks where a camera's picture ends up: in the frame, in its target texture, or in an
 * intermediate image handed to receivers on the camera's scene object. Each test builds a camera,
 * steps the headless host, then reads the frame's draw list and the draws and blits that the
 * backend's targets recorded. ImageProbe plays the receiver: it journals each source and
 * destination and does the copy itself, so a chain of probes keeps the image moving.
 */
namespace Engine.Tests.Rendering;

/// <summary>Passes the camera's image on to its destination, or declines it, and writes what it was given.</summary>
public sealed class ImageProbe : Component, IRenderImageReceiver
{
    public List<string> Journal { get; } = [];

    public bool Takes { get; set; } = true;

    public bool TakesRenderImage => Takes;

    public void OnRenderImage(Texture source, RenderTexture? destination)
    {
        // A null destination means the frame, so the journal writes "frame" where a texture would
        // give its name.
        Journal.Add($"{source.Name} -> {destination?.Name ?? "frame"}");
        ImageBlit.Blit(source, destination);
    }
}

[Collection("Engine")]
public sealed class RenderTextureTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private HeadlessTargets Targets => host.RenderBackend.Targets;

    private static void MakeDrawer(string name)
    {
        var drawer = new SceneObject(name).AddComponent<MeshDrawer>();
        drawer.Mesh = Mesh.Quad(1, 1, new Color32(255, 255, 255, 255), name);
        drawer.Material = new Material(name);
    }

    [Fact]
    public void ACameraWithATargetTextureDrawsIntoItAndNotIntoTheFrame()
    {
        var target = new RenderTexture(64, 32, "Mirror");
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.Viewport = new Rect(0, 0, 0.5f, 1);
        MakeDrawer("Tree");

        host.Step();

        Assert.Empty(host.RenderBackend.DrawList);
        var draw = Assert.Single(Targets.DrawsInto(target));
        // The viewport is a fraction of the target: 0.5 of 64 wide and 1 of 32 high give 32 by 32
        // pixels.
        Assert.Equal(new Rect(0, 0, 32, 32), draw.Viewport);
        Assert.Null(Targets.Active);
    }

    [Fact]
    public void ACameraWithAnImageReceiverDrawsIntoAnImageThatTheReceiverPassesToTheFrame()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var probe = camera.SceneObject.AddComponent<ImageProbe>();
        MakeDrawer("Tree");

        host.Step(2);

        Assert.Equal(["CameraImage0 -> frame", "CameraImage0 -> frame"], probe.Journal);
        Assert.Empty(host.RenderBackend.DrawList);
        // The probe has blitted once in each of two steps, so a single entry shows that LastBlits
        // covers the last frame only.
        var blit = Assert.Single(Targets.LastBlits);
        Assert.Null(blit.Destination);
        Assert.Equal(host.RenderBackend.Width, blit.Source.Width);
    }

    [Fact]
    public void ChainedReceiversPassTheImageThroughATemporaryAndTheLastReachesTheTargetTexture()
    {
        var target = new RenderTexture(16, 16, "Target");
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        var first = camera.SceneObject.AddComponent<ImageProbe>();
        var second = camera.SceneObject.AddComponent<ImageProbe>();

        host.Step();

        // Receivers run in the order they were added, each reading what the one before it wrote.
        Assert.Equal(["CameraImage0 -> CameraImage1"], first.Journal);
        Assert.Equal(["CameraImage1 -> Target"], second.Journal);
        // The camera's image takes the size of the target texture, 16, not that of the frame.
        Assert.Equal(16, Targets.LastBlits[0].Source.Width);
    }

    [Fact]
    public void ADecliningReceiverAndADestroyedTargetLeaveTheCameraDrawingIntoTheFrame()
    {
        var target = new RenderTexture(16, 16, "Gone");
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        var probe = camera.SceneObject.AddComponent<ImageProbe>();
        probe.Takes = false;
        MakeDrawer("Tree");
        // The texture dies after the camera was given it, so the step meets a target that was set
        // but is gone.
        SceneObject.DestroyNow(target);

        host.Step();

        Assert.Empty(probe.Journal);
        Assert.Single(host.RenderBackend.DrawList);
        Assert.Empty(Targets.LastBlits);
    }
}
