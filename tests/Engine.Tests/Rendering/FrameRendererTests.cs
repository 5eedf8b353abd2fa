/*
 * Checks what FrameRenderer hands to the headless backend. Each test sets up cameras and drawers,
 * steps the host, and then reads either the recorded draw list or the captured image. The draw
 * list shows order, culling and matrices, while the capture shows clear colours per viewport on a
 * 720x1280 screen.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class FrameRendererTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so a
    /// test starts with its own host and backend.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create(renderFrame: FrameRenderer.Render);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The mesh carries the drawer's name because DrawnNames identifies the draws by mesh name.
    /// </summary>
    private static MeshDrawer MakeDrawer(string name, int sortOrder = 0, int queue = MeshDrawer.DefaultRenderQueue, int layer = 0)
    {
        var sceneObject = new SceneObject(name) { Layer = layer };
        var drawer = sceneObject.AddComponent<MeshDrawer>();
        drawer.Mesh = Mesh.Quad(1, 1, new Color32(255, 255, 255, 255), name);
        drawer.Material = new Material(name);
        drawer.SortOrder = sortOrder;
        drawer.RenderQueue = queue;
        return drawer;
    }

    private IEnumerable<string> DrawnNames() => host.RenderBackend.DrawList.Select(d => d.Mesh.Name);

    [Fact]
    public void OpaqueDrawsGoFirstByQueueThenTransparentOnesBySortOrderThenQueueThenCreation()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        MakeDrawer("late-queue", sortOrder: -5, queue: 4000);
        MakeDrawer("b", sortOrder: 1);
        MakeDrawer("a-high-queue", sortOrder: 0, queue: 3005);
        MakeDrawer("a1", sortOrder: 0);
        MakeDrawer("a2", sortOrder: 0);
        MakeDrawer("opaque-late", sortOrder: -9, queue: 2450);
        MakeDrawer("opaque", sortOrder: 9, queue: 2000);

        host.Step();

        // Queues 2000 and 2450 come first in queue order, although their sort orders of 9 and -9
        // would reverse them. Among the rest, sort order -5 beats its queue of 4000. At sort order
        // 0, a1 and a2 keep their creation order and go before queue 3005, which was created
        // earlier. Sort order 1 comes last.
        Assert.Equal(["opaque", "opaque-late", "late-queue", "a1", "a2", "a-high-queue", "b"], DrawnNames());
    }

    [Fact]
    public void EachCameraDrawsWhatItsMaskSeesInDepthOrder()
    {
        // The UI camera is created first but has the higher depth, so the expected order proves
        // that depth decides and not creation.
        var ui = new SceneObject("UiCamera").AddComponent<Camera>();
        ui.Depth = 1;
        ui.CullingMask = 1 << 5;
        // Drawing second, this camera would wipe the world's picture if it cleared.
        ui.ClearMode = CameraClear.Nothing;
        var world = new SceneObject("WorldCamera").AddComponent<Camera>();
        world.CullingMask = 1 << 0;
        MakeDrawer("button", layer: 5);
        MakeDrawer("ground", layer: 0);

        host.Step();

        Assert.Equal(["ground", "button"], DrawnNames());
        var commands = host.RenderBackend.DrawList;
        // Each command must carry the matrix of the camera that drew it, built for that camera's
        // own pixel rectangle.
        Assert.Equal(world.ViewProjection(world.PixelRect), commands[0].ViewProjection);
        Assert.Equal(ui.ViewProjection(ui.PixelRect), commands[1].ViewProjection);
    }

    [Fact]
    public void HiddenDisabledAndDestroyedDrawersAreNotDrawn()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        MakeDrawer("inactive").SceneObject.SetActive(false);
        MakeDrawer("disabled").Enabled = false;
        SceneObject.Destroy(MakeDrawer("destroyed").SceneObject);
        MakeDrawer("no-material").Material = null;
        var moved = MakeDrawer("shown");
        moved.Transform.Position = new Vector3(3, 4, 0);

        // Two frames run but one name is expected, so the draw list must hold the last frame alone
        // and not pile up.
        host.Step(2);

        Assert.Equal(["shown"], DrawnNames());
        Assert.Equal(new Vector3(3, 4, 0), host.RenderBackend.DrawList[0].World.Translation);
    }

    [Fact]
    public void NothingIsDrawnWithoutACamera()
    {
        MakeDrawer("a");

        host.Step();

        Assert.Empty(host.RenderBackend.DrawList);
        // A frame without a camera still counts as rendered, with an empty draw list.
        Assert.Equal(1, host.RenderBackend.FramesRendered);
    }

    [Fact]
    public void TheCaptureShowsEachCamerasClearColourInItsViewport()
    {
        var left = new SceneObject("Left").AddComponent<Camera>();
        left.Viewport = new Rect(0, 0, 0.5f, 1);
        left.ClearColor = Color.Red;
        var right = new SceneObject("Right").AddComponent<Camera>();
        right.Viewport = new Rect(0.5f, 0, 0.5f, 1);
        right.ClearColor = Color.Blue;

        host.Step();
        var image = host.RenderBackend.Capture();

        // The split is at x = 360, so the two sampled pixels lie near opposite corners of the
        // screen. A clear that ignored its viewport would paint over the other camera's half.
        Assert.Equal((720, 1280), (image.Width, image.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), image.GetPixel(10, 10));
        Assert.Equal(new Color32(0, 0, 255, 255), image.GetPixel(710, 1270));
    }

    [Fact]
    public void TheCaptureIsPaintedFromTheLastFinishedFrameOnly()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // Before any frame has finished the capture is opaque black.
        Assert.Equal(new Color32(0, 0, 0, 255), host.RenderBackend.Capture().GetPixel(5, 5));

        camera.ClearColor = Color.Red;
        host.Step();
        camera.ClearColor = Color.Green;
        host.Step();
        var first = host.RenderBackend.Capture();
        camera.Viewport = new Rect(0, 0, 0.5f, 1);
        camera.ClearColor = Color.Blue;
        host.Step();
        var second = host.RenderBackend.Capture();

        // The backend reuses one image, so a later capture overwrites what an earlier reference
        // shows. A caller that needs to keep a picture has to copy it.
        Assert.Same(first, second);
        Assert.Equal(new Color32(0, 0, 255, 255), second.GetPixel(10, 10));
        // This pixel is outside the narrowed viewport and was green in the frame before, so the
        // image must go back to black before painting.
        Assert.Equal(new Color32(0, 0, 0, 255), second.GetPixel(710, 10));
    }

    [Fact]
    public void ASpriteDrawerBuildsAQuadOfItsSpritesPixelSize()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var texture = new Texture(8, 4, "pattern");
        var drawer = new SceneObject("Sprite").AddComponent<SpriteDrawer>();
        drawer.Sprite = new Sprite(texture, new Rect(0, 0, 4, 4)) { Pivot = Vector2.Zero };

        host.Step();

        var command = Assert.Single(host.RenderBackend.DrawList);
        Assert.Same(texture, command.Material.Texture);
        // With the pivot at zero the quad runs from (0, 0) to (4, 4), one unit per pixel, which
        // gives the centre (2, 2) and the size (4, 4).
        Assert.Equal(new Bounds(new Vector3(2, 2, 0), new Vector3(4, 4, 0)), command.Mesh.GetBounds());
        // Aggregate takes the largest u and v: the sprite is 4 of 8 pixels wide and 4 of 4 high,
        // hence (0.5, 1).
        Assert.Equal(new Vector2(0.5f, 1), command.Mesh.Uvs.Aggregate(Vector2.Max));
    }
}
