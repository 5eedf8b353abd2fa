/*
 * Checks how cameras and markers fit the display: the orthographic size for a window, the drag box
 * around a map, and MapIndicator, which keeps a pointer on the edge of a widget's rectangle. The
 * size and drag-box tests compare numbers worked out from window pixels or the camera's
 * half-height. The pointer tests place a target, step the scene and read the pointer's position
 * and angle; MapIndicator's rectangle and ray helpers are also called directly.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Toolkit;
using Xunit;

namespace Game.Tests.Scene;

[Collection("Engine")]
public sealed class CameraFitTests : IDisposable
{
    // The free region is static for the run: the bed's reset starts each test from the box's default placement.
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The visible width is 2 * size * width / height * 100. For 600 by 1280, size 6.67 would show
    /// about 625, so the size becomes 750 * 1280 / (200 * 600) = 8; for 1080 it is 1000 * 1280 /
    /// (200 * 1080) = 5.9259. Zero pixels give the default 6.67.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 6.67f)]      // 750.4 design pixels: in range
    [InlineData(600, 1280, 8f)]         // too narrow: exactly 750 visible
    [InlineData(1080, 1280, 5.9259f)]   // too wide: exactly 1000 visible
    [InlineData(0, 1280, 6.67f)]        // no pixels yet
    public void TheOrthographicSizeKeepsTheVisibleWidthInRange(int width, int height, float size)
    {
        var adapter = new SceneObject("Adapter").AddComponent<CameraSizeAdapter>();
        Assert.Equal(size, adapter.SizeFor(width, height), 3);
    }

    [Fact]
    public void TheCameraGetsItsSizeWhenTheAdapterIsCreated()
    {
        ScreenInfo.SetWindow(600, 1280);
        var camera = ScenePiece.NewCamera(orthographicSize: 1f);
        camera.SceneObject.AddComponent<CameraSizeAdapter>();
        Assert.Equal(8f, camera.OrthographicSize, 4);
        var visible = 2f * camera.OrthographicSize * 600 / 1280 * 100f;
        Assert.Equal(750f, visible, 2);
    }

    private (CameraBoundsBoxAdapter Adapter, BoxVolume Box) BoundsBox(Camera camera)
    {
        var obj = new SceneObject("Bounds") { Tag = ScreenRegionBox.ReceiverTag };
        // The object stays inactive until its box has a size and the adapter a camera, so the
        // adapter starts with both in place.
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(3, 2, 0);
        var box = obj.AddComponent<BoxVolume>();
        box.Size = new Vector3(20, 10, 1);
        var adapter = obj.AddComponent<CameraBoundsBoxAdapter>();
        adapter.cam = camera;
        obj.SetActive(true);
        bed.Scene.Step();
        return (adapter, box);
    }

    [Fact]
    public void TheDragBoxGrowsByTheScreenPartsTheUiCovers()
    {
        var (adapter, box) = BoundsBox(ScenePiece.NewCamera(orthographicSize: 5f));

        // The box itself spans -3..7 in Y. It grows by the half-height 5 times the covered share:
        // 0.7 = 5 * 0.14 below and 1.1 = 5 * 0.22 above. X is unchanged, and oriBonuds keeps the
        // bounds from before the growth.
        var bounds = box.WorldBounds;
        Assert.Equal(-3f - 0.7f, bounds.Min.Y, 4);
        Assert.Equal(7f + 1.1f, bounds.Max.Y, 4);
        Assert.Equal((-7f, 13f), (bounds.Min.X, bounds.Max.X));
        Assert.Equal(new Bounds(new Vector3(3, 2, 0), new Vector3(20, 10, 1)), adapter.oriBonuds);
    }

    [Fact]
    public void AChangedFreeRegionResizesTheBoxAtOnce()
    {
        const int uiLayer = 5;
        var uiCamera = new SceneObject("UICamera").AddComponent<Camera>();
        (uiCamera.OrthographicSize, uiCamera.CullingMask) = (500f, 1 << uiLayer);
        uiCamera.SceneObject.AddComponent<UICamera>();
        var region = new SceneObject("RegionBox") { Layer = uiLayer }.AddComponent<UIWidget>();
        region.SetDimensions(1000, 1000);
        region.SceneObject.AddComponent<ScreenRegionBox>();
        // The region's height of 1000 fills the UI camera's view of 2 * 500, so nothing is covered
        // and the box keeps its own -3..7.
        var (_, box) = BoundsBox(ScenePiece.NewCamera(orthographicSize: 5f));
        Assert.Equal(-3f, box.WorldBounds.Min.Y, 4);
        Assert.Equal(7f, box.WorldBounds.Max.Y, 4);

        // The bars grow: the free region shrinks to (-1, -0.6) .. (1, 0.4).
        region.Transform.Position = new Vector3(0, -50, 0);
        // The region now runs from -50 - 250 = -300 to 200, which over the half-height 500 gives
        // -0.6 and 0.4. No step follows: the change itself resizes the box.
        region.SetDimensions(1000, 500);
        Assert.Equal(-3f - 5f * 0.4f, box.WorldBounds.Min.Y, 4);
        Assert.Equal(7f + 5f * 0.6f, box.WorldBounds.Max.Y, 4);
    }

    private static UIWidget Widget(string name, Vector2 center, int width, int height)
    {
        var widget = new SceneObject(name).AddComponent<UIWidget>();
        widget.Transform.Position = new Vector3(center, 0);
        widget.SetDimensions(width, height);
        return widget;
    }

    private static (MapIndicator Indicator, SceneObject Target, SceneObject Arrow) Indicator(PointerSolution solution, params UIWidget[] obstacles)
    {
        var arrow = new SceneObject("Arrow");
        var target = new SceneObject("Target");
        var indicator = ScenePiece.Placed<MapIndicator>("Indicator", m =>
        {
            (m.solution, m.pointer, m.boundsWidget, m.obstacleWidgets) = (solution, arrow, Widget("Bounds", Vector2.Zero, 20, 20), obstacles);
            m.Target = target;
        });
        return (indicator, target, arrow);
    }

    [Fact]
    public void AWidgetRectangleHoldsItsFourWorldCorners()
    {
        var widget = Widget("W", new Vector2(5, -2), 4, 6);
        Assert.Equal(Rect.FromMinMax(3, -5, 7, 1), MapIndicator.GetWidgetRect(widget));
    }

    /// <summary>
    /// The first point lies where the overlap meets the bounds' top or bottom edge, the second
    /// where it meets the left or right edge. For the overlap 8..10 these are (8, 10) and (10, 8);
    /// the shared corner (10, 10) is neither.
    /// </summary>
    [Fact]
    public void AnObstacleOverlapEscapesToTheCornersOnTheBoundsOuterEdges()
    {
        var bounds = Rect.FromMinMax(-10, -10, 10, 10);
        Assert.True(MapIndicator.Intersection(bounds, Rect.FromMinMax(8, 8, 12, 12), out var overlap, out var p1, out var p2));
        Assert.Equal(Rect.FromMinMax(8, 8, 10, 10), overlap);
        Assert.Equal((new Vector2(8, 10), new Vector2(10, 8)), (p1, p2));

        Assert.True(MapIndicator.Intersection(bounds, Rect.FromMinMax(-12, -12, -7, -9), out _, out p1, out p2));
        Assert.Equal((new Vector2(-7, -10), new Vector2(-10, -9)), (p1, p2));

        Assert.False(MapIndicator.Intersection(bounds, Rect.FromMinMax(11, 0, 12, 1), out overlap, out p1, out p2));
        Assert.Equal((default(Rect), Vector2.Zero, Vector2.Zero), (overlap, p1, p2));
    }

    /// <summary>
    /// The result counts in lengths of the direction, which is not normalised. For (1, 0.5), X
    /// reaches 10 at 10 and Y at 20, and the smaller one is the exit. A direction part of 0 must
    /// not upset the other axis.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true, 10f)]
    [InlineData(1f, 0.5f, true, 10f)]
    [InlineData(-1f, 0f, true, 10f)]
    public void TheRayLeavesTheRectangleAtItsFarSlab(float dx, float dy, bool hits, float tFar)
    {
        var rect = Rect.FromMinMax(-10, -10, 10, 10);
        Assert.Equal(hits, MapIndicator.Intersection(rect, Vector2.Zero, new Vector2(dx, dy), out _, out var far));
        Assert.Equal(tFar, far, 4);
        Assert.False(MapIndicator.Intersection(rect, new Vector2(20, 0), new Vector2(1, 0), out _, out _));
    }

    [Fact]
    public void ATargetInsideTheBoundsOrInactiveHidesThePointer()
    {
        var (indicator, target, arrow) = Indicator(PointerSolution.Restrictive);
        target.Transform.Position = new Vector3(3, 3, 0);
        bed.Scene.Step();
        Assert.False(arrow.ActiveSelf);
        Assert.False(indicator.Visiable);

        target.Transform.Position = new Vector3(30, 0, 0);
        bed.Scene.Step();
        Assert.True(indicator.Visiable);
        target.SetActive(false);
        bed.Scene.Step();
        Assert.False(indicator.Visiable);
        indicator.Target = null;
        bed.Scene.Step();
        Assert.Null(indicator.cachedTargetTrans);
        Assert.False(indicator.Visiable);
    }

    /// <summary>
    /// The position is the target clamped to -10..10 on both axes. The target (-15, -4) gives (-10,
    /// -4) and 180 degrees, straight out of the left side, where the direction from the centre
    /// would be about -165.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 10f, 0f, 0f)]
    [InlineData(30f, 30f, 10f, 10f, 45f)]
    [InlineData(-30f, 30f, -10f, 10f, 135f)]
    [InlineData(0f, -30f, 0f, -10f, -90f)]
    [InlineData(-15f, -4f, -10f, -4f, 180f)]
    public void ARestrictivePointerSitsOnTheNearestEdgePointAndPointsAlongTheSides(float x, float y, float px, float py, float angle)
    {
        var (indicator, target, _) = Indicator(PointerSolution.Restrictive);
        target.Transform.Position = new Vector3(x, y, 0);
        bed.Scene.Step();
        Assert.Equal(new Vector3(px, py, 0), indicator.Transform.Position);
        Assert.Equal(angle, indicator.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void AFreePointerSitsWhereTheLineFromTheCentreLeavesTheBounds()
    {
        var (indicator, target, _) = Indicator(PointerSolution.Freedom);
        target.Transform.Position = new Vector3(30, 15, 0);
        // The line to (30, 15) reaches X 10 at a third of its length, where Y is 5.
        bed.Scene.Step();
        var position = indicator.Transform.Position;
        Assert.Equal(10f, position.X, 4);
        Assert.Equal(5f, position.Y, 4);
        Assert.Equal(MathF.Atan2(15, 30) * 180f / MathF.PI, indicator.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void APointerThatWouldFallOnAnObstacleStepsToItsNearerSide()
    {
        var corner = Widget("Minimap", new Vector2(10, 10), 4, 4);
        var (indicator, target, _) = Indicator(PointerSolution.Restrictive, corner);
        // Clamping gives (10, 9), inside the obstacle's 8..10 overlap. The escape points are (8,
        // 10) and (10, 8); the second is 1 away, the first about 2.24.
        target.Transform.Position = new Vector3(30, 9, 0);
        bed.Scene.Step();
        Assert.Equal(new Vector3(10, 8, 0), indicator.Transform.Position);

        target.Transform.Position = new Vector3(9, 30, 0);
        bed.Scene.Step();
        Assert.Equal(new Vector3(8, 10, 0), indicator.Transform.Position);

        var info = Assert.Single(indicator.obstacleInfos);
        // The stored overlap is widened by 1 percent about its centre: 2 becomes 2.02, with 0.01
        // on either side.
        Assert.Equal(8f - 0.01f, info.rect.XMin, 4);
        Assert.Equal(2f * 1.01f, info.rect.Width, 4);
    }

    [Fact]
    public void AnObstacleOutsideTheBoundsIsIgnoredAndANewEnableRebuildsTheRectangles()
    {
        var outside = Widget("Far", new Vector2(40, 40), 4, 4);
        var (indicator, _, _) = Indicator(PointerSolution.Restrictive, outside);
        bed.Scene.Step();
        Assert.Empty(indicator.obstacleInfos);

        // The obstacle now spans 8..12 in X and overlaps the bounds. Enabling rebuilds the list at
        // once, without a step.
        outside.Transform.Position = new Vector3(10, 0, 0);
        indicator.Enabled = false;
        indicator.Enabled = true;
        Assert.Single(indicator.obstacleInfos);
    }
}
