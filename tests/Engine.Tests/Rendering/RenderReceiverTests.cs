/*
 * Checks the notices that rendering sends to components: the three camera steps, the change
 * between visible and invisible, and the hooks run by an immediate destroy. A probe placed beside
 * the camera or the drawer writes each call to a journal, and the tests compare the whole journal,
 * so order and repeats count as well.
 */
namespace Engine.Tests.Rendering;

/// <summary>Writes the camera and visibility notices it receives to a journal.</summary>
public sealed class RenderNoticeProbe : Component, ICameraRenderReceiver, IVisibilityReceiver
{
    public List<string> Journal { get; } = [];

    public void OnPreCull() => Journal.Add("precull");

    public void OnPreRender() => Journal.Add("prerender");

    public void OnPostRender() => Journal.Add("postrender");

    public void OnBecameVisible() => Journal.Add("visible");

    public void OnBecameInvisible() => Journal.Add("invisible");
}

[Collection("Engine")]
public sealed class RenderReceiverTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private static MeshDrawer MakeDrawer(string name, int layer = 0)
    {
        var drawer = new SceneObject(name) { Layer = layer }.AddComponent<MeshDrawer>();
        drawer.Mesh = Mesh.Quad(1, 1, new Color32(255, 255, 255, 255), name);
        drawer.Material = new Material(name);
        return drawer;
    }

    [Fact]
    public void TheCameraObjectHearsEachFrameAroundItsDraws()
    {
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        var probe = camera.AddComponent<RenderNoticeProbe>();

        host.Step(2);

        // There is nothing to draw in this scene, so the three notices come with every frame of
        // the camera and do not depend on a draw.
        Assert.Equal(["precull", "prerender", "postrender", "precull", "prerender", "postrender"], probe.Journal);
    }

    [Fact]
    public void ADrawerBecomesVisibleOnceAndInvisibleWhenNoCameraDrawsIt()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // The mask lets in layer 0 alone, so changing the drawer's layer below is enough to hide
        // it and show it again.
        camera.CullingMask = 1 << 0;
        var drawer = MakeDrawer("Tree");
        var probe = drawer.SceneObject.AddComponent<RenderNoticeProbe>();

        // Two frames in view give a single "visible", because the notice marks a change and not a
        // state.
        host.Step(2);
        drawer.SceneObject.Layer = 3;
        host.Step();
        drawer.SceneObject.Layer = 0;
        host.Step();
        SceneObject.DestroyNow(drawer.SceneObject);
        host.Step();

        // Destroying a visible drawer adds no final "invisible", so cleanup code cannot wait for
        // that notice.
        Assert.Equal(["visible", "invisible", "visible"], probe.Journal);
    }

    [Fact]
    public void DestroyNowRunsTheHooksInsideTheCall()
    {
        // The journal is static and may hold entries from other tests, so it is cleared first.
        HookRecorder.Journal.Clear();
        var obj = new SceneObject("Now");
        var recorder = obj.AddComponent<HookRecorder>();

        SceneObject.DestroyNow(recorder);

        // No frame is stepped, so all four entries must come from AddComponent and DestroyNow
        // themselves.
        Assert.Equal(["r:create", "r:enable", "r:disable", "r:destroy"], HookRecorder.Journal);
        Assert.True(recorder.IsDestroyed);
        // Destroying a component leaves the object that carries it alive.
        Assert.False(obj.IsDestroyed);
        SceneObject.DestroyNow(recorder);
        // A second call on a destroyed component does nothing, so the hooks do not run twice.
        Assert.Equal(4, HookRecorder.Journal.Count);
    }
}
