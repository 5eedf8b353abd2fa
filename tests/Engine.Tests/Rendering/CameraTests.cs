/*
 * Checks the conversions between world, screen and viewport points of an orthographic camera, and
 * how Camera.Main picks a camera. The expected numbers rest on a 720x1280 screen whose origin is
 * at the bottom left. No frame is stepped, so conversions and Camera.Main must answer from the
 * current scene state.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps static state
/// such as Camera.Main from mixing between them.
/// </summary>
[Collection("Engine")]
public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create(renderFrame: FrameRenderer.Render);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// OrthographicSize is half the visible height, so the default of 640 makes one world unit one
    /// pixel on a screen 1280 high.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, float size = 640f)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.Transform.Position = position;
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 360f, 640f)]
    [InlineData(-360f, -640f, 0f, 0f)]
    [InlineData(360f, 640f, 720f, 1280f)]
    [InlineData(100f, -200f, 460f, 440f)]
    public void WorldAndScreenPointsMapWithABottomLeftOrigin(float worldX, float worldY, float screenX, float screenY)
    {
        // The camera stands 10 units before the z = 0 plane, so 10 is the depth WorldToScreen
        // returns and the depth ScreenToWorld needs to land on that plane again.
        var camera = MakeCamera(new Vector3(0, 0, -10));

        var screen = camera.WorldToScreen(new Vector3(worldX, worldY, 0));
        var world = camera.ScreenToWorld(new Vector3(screenX, screenY, 10));

        Assert.Equal(screenX, screen.X, 3);
        Assert.Equal(screenY, screen.Y, 3);
        Assert.Equal(10f, screen.Z, 3);
        Assert.Equal(new Vector3(worldX, worldY, 0), Round(world));
    }

    [Fact]
    public void ConversionsFollowTheCameraAndItsViewport()
    {
        var camera = MakeCamera(new Vector3(50, 100, 0), size: 10f);
        // The right half covers pixel columns 360 to 720, so the camera's centre appears at x =
        // 540, not 360.
        camera.Viewport = new Rect(0.5f, 0, 0.5f, 1);

        // Half the screen wide: 360x1280 pixels, so 10 units half-height and 2.8125 half-width.
        Assert.Equal(new Vector3(50, 100, 0), Round(camera.ScreenToWorld(new Vector3(540, 640, 0))));
        // Viewport (0, 0) is the bottom-left corner, 10 units below the centre: 100 - 10 = 90.
        Assert.Equal(new Vector3(50 - 2.8125f, 90, 0), camera.ViewportToWorld(Vector3.Zero));
        Assert.Equal(new Vector3(540, 640, 0), Round(camera.WorldToScreen(new Vector3(50, 100, 0))));
    }

    [Fact]
    public void ARotatedCameraTurnsTheWorld()
    {
        var camera = MakeCamera(Vector3.Zero, size: 10f);
        camera.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        // Screen up is world minus x once the camera is turned a quarter to the left.
        var top = camera.ViewportToWorld(new Vector3(0.5f, 1, 0));
        Assert.Equal(new Vector3(-10, 0, 0), Round(top));
    }

    [Fact]
    public void MainPrefersTheTaggedCameraOverDepth()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero);
        first.Depth = -1;
        var tagged = MakeCamera(Vector3.Zero);
        Assert.Same(first, Camera.Main);

        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);

        tagged.SceneObject.SetActive(false);
        // An inactive camera does not count even when tagged, so the choice falls back to the
        // untagged one.
        Assert.Same(first, Camera.Main);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
