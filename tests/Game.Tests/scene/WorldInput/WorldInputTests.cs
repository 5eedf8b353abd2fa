/*
 * Simulated pointer, keys, wheel and fingers drive the scene's input components here, and the
 * resulting camera positions and content scales are checked. A test builds a camera with a drag or
 * pinch component or a counting handler, writes the input state through bed.Scene.Input, advances
 * the scene with Step, and then reads the component back. Input set between two steps is seen by
 * the later one, so a gesture takes at least two: one to press and fix the starting point, another
 * to move. The hovered UI object is static state that outlives a scene and has to be cleared after
 * each test.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Scene;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel. These tests need that because they
/// go through static state such as Toolkit.UICamera.HoveredObject, InputHandler.Current and
/// ScreenInfo.
/// </summary>
[Collection("Engine")]
public sealed class WorldInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case starts its own
    /// bed and scene.
    /// </summary>
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();

    public void Dispose()
    {
        // The hovered object is static and would otherwise still point into this test's scene when
        // the next test asks what lies under the pointer.
        Toolkit.UICamera.HoveredObject = null;
        bed.Dispose();
    }

    /// <summary>
    /// Builds a camera that can be dragged inside a box centred on the origin. The step at the end
    /// lets the new components run once before a test supplies input, so a press in the test falls
    /// in a later step.
    /// </summary>
    private (CameraDrager drager, Camera camera) NewDrager(Vector3 boxSize)
    {
        var camera = ScenePiece.NewCamera();
        var box = ScenePiece.NewBox("Bounds", Vector3.Zero, boxSize);
        var drager = camera.SceneObject.AddComponent<CameraDrager>();
        drager.camera = camera;
        drager.boundsBox = box;
        // Without an alignment the camera stays at X = 0, where it was made. The drag tests
        // compare absolute positions and rely on that start.
        drager.initialAlignment = CameraDrager.Alignment.None;
        bed.Scene.Step();
        return (drager, camera);
    }

    [Fact]
    public void ADragMovesTheCameraAgainstThePointerAndAReleaseGlidesToAStop()
    {
        var (drager, camera) = NewDrager(new Vector3(1000, 1000, 1));
        // The orthographic size is half the height of the view in world units, so twice that size
        // over the screen height gives the world units one pixel covers.
        var perPixel = 2f * camera.OrthographicSize / ScreenInfo.Height;
        bed.Scene.Input.PointerPosition = new Vector2(300, 300);
        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        // Five moves of 20 pixels take the pointer from 300 to 400. The content has to follow the
        // pointer to the right, so the camera goes 100 pixels' worth to the left, which gives the
        // -100 * perPixel below.
        for (var i = 1; i <= 5; i++)
        {
            bed.Scene.Input.PointerPosition = new Vector2(300 + 20 * i, 300);
            bed.Scene.Step();
        }

        Assert.Equal(-100 * perPixel, camera.Transform.Position.X, 3);
        Assert.True(drager.momentum.X < 0f);

        bed.Scene.Input.ReleaseButton();
        bed.Scene.Step();
        var afterRelease = camera.Transform.Position.X;
        // The glide is checked in two stages: after 30 steps the camera must be further left than
        // at the release, and after 600 more another 60 steps must not move it in the first four
        // decimals.
        bed.Scene.Step(30);
        var gliding = camera.Transform.Position.X;
        Assert.True(gliding < afterRelease, "the camera glides on after the release");
        bed.Scene.Step(600);
        var rested = camera.Transform.Position.X;
        bed.Scene.Step(60);
        Assert.Equal(rested, camera.Transform.Position.X, 4);
        Assert.True(MathF.Abs(drager.momentum.X) < 1e-4f);
    }

    [Fact]
    public void PressingAgainStopsTheGlideAtOnce()
    {
        var (drager, camera) = NewDrager(new Vector3(1000, 1000, 1));
        bed.Scene.Input.PointerPosition = new Vector2(300, 300);
        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        bed.Scene.Input.PointerPosition = new Vector2(400, 300);
        bed.Scene.Step();
        bed.Scene.Input.ReleaseButton();
        bed.Scene.Step(3);
        // Guards the rest of the test: without momentum left from the drag, the checks after the
        // second press would pass without showing anything.
        Assert.NotEqual(Vector2.Zero, drager.momentum);

        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        // The pointer has not moved since the release, so a change of position after this step
        // could come only from left-over momentum. The comparison below is exact for that reason.
        var held = camera.Transform.Position;
        bed.Scene.Step(10);
        Assert.Equal(Vector2.Zero, drager.momentum);
        Assert.Equal(held, camera.Transform.Position);
    }

    /// <summary>
    /// Momentum shrinks by the factor f = 0.991 per millisecond, and 0.0166 seconds count as 17 of
    /// them, so k = 0.991^17, about 0.858. Momentum (2, -1) becomes about (1.715, -0.858). The
    /// distance covered is the integral of f^t over those 17 milliseconds, (k - 1) / ln f, about
    /// 15.76, times the momentum and 0.06, which is about 1.89 for X.
    /// </summary>
    [Fact]
    public void DampeningFollowsTheSpringFormula()
    {
        var momentum = new Vector2(2f, -1f);
        var offset = MomentumDamping.Dampen(ref momentum, 0.0166f);
        var f = 1f - 9 * 0.001f;
        var k = MathF.Pow(f, 17);
        Assert.Equal(2f * ((k - 1) / MathF.Log(f)) * 0.06f, offset.X, 5);
        Assert.Equal(2f * k, momentum.X, 5);
        Assert.Equal(-1f * k, momentum.Y, 5);
    }

    /// <summary>
    /// The box is 20 wide around the origin, so its left edge is at -10. A drag of 1900 pixels to
    /// the right would carry the camera past it. The view's left edge stops there instead, which
    /// leaves the camera's centre half a view width further right.
    /// </summary>
    [Fact]
    public void DraggingPastTheBoxStopsTheViewAtItsEdge()
    {
        var (_, camera) = NewDrager(new Vector3(20, 12, 1));
        bed.Scene.Input.PointerPosition = new Vector2(100, 600);
        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        bed.Scene.Input.PointerPosition = new Vector2(2000, 600);
        bed.Scene.Step();
        // The orthographic size measures half the height, and multiplying by the aspect ratio
        // turns it into half the width.
        var halfWidth = camera.OrthographicSize * ScreenInfo.Width / ScreenInfo.Height;
        Assert.Equal(-10f + halfWidth, camera.Transform.Position.X, 3);
    }

    /// <summary>
    /// The result is how far the view overshoots the content, and the view moves by its negative. A
    /// view from -10 to 0 over content from -5 gives -10 - (-5) = -5, and a view up to 25 over
    /// content up to 20 gives 25 - 20 = 5. When the content is narrower than the view no position
    /// could satisfy both edges, so the result is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, -5f, 20f, 0f)]     // view inside a larger content
    [InlineData(-10f, 0f, -5f, 20f, -5f)]    // view past the content's low edge: moves up by 5
    [InlineData(15f, 25f, -5f, 20f, 5f)]     // past the high edge: moves down by 5
    [InlineData(0f, 10f, 2f, 5f, 0f)]        // content smaller than the view stays
    public void ConstrainOffsetPerAxis(float viewMin, float viewMax, float contentMin, float contentMax, float expected) =>
        Assert.Equal(expected, CameraDrager.ConstrainAxis(viewMin, viewMax, contentMin, contentMax), 4);

    /// <summary>
    /// The alignment is left at the component's default here, unlike in NewDrager. The box reaches
    /// up to Y = 50, and the top of the view touches it when the camera's centre lies one
    /// orthographic size lower.
    /// </summary>
    [Fact]
    public void TopAlignmentRestsTheCameraAgainstTheTopEdge()
    {
        var camera = ScenePiece.NewCamera();
        var box = ScenePiece.NewBox("Bounds", Vector3.Zero, new Vector3(100, 100, 1));
        var drager = camera.SceneObject.AddComponent<CameraDrager>();
        (drager.camera, drager.boundsBox) = (camera, box);
        bed.Scene.Step();
        Assert.Equal(50f - camera.OrthographicSize, camera.Transform.Position.Y, 3);
    }

    /// <summary>
    /// With Ctrl held, a wheel notch counts as 20 pixels of finger spread, and 750 pixels change
    /// the scale by one. Automatic limits are switched off so that 0.5 and 2 stay in force, and the
    /// very high lerpSpeed brings the drawn scale up to the target practically at once.
    /// </summary>
    [Fact]
    public void CtrlAndTheWheelPinchTheRootWithinItsLimits()
    {
        var camera = ScenePiece.NewCamera();
        var content = new SceneObject("Content");
        var pinch = content.AddComponent<Pinchable>();
        (pinch.camera, pinch.autoScaleSize, pinch.maxScale, pinch.minScale, pinch.lerpSpeed) = (camera, false, 2f, 0.5f, 1000f);
        bed.Scene.Step();

        bed.Scene.Input.PointerPosition = new Vector2(360, 640);
        bed.Scene.Input.PressKey(Key.LeftControl);
        // The first notch only starts the pinch and adds nothing to the scale, which is why the 20
        // notches that follow account for exactly 400 pixels.
        bed.Scene.Input.Scroll(new Vector2(0, 1));
        bed.Scene.Step();
        Assert.True(pinch.pressed);
        for (var i = 0; i < 20; i++)
        {
            bed.Scene.Input.Scroll(new Vector2(0, 1));
            bed.Scene.Step();
        }

        // 20 steps of 20 pixels: 400 pixels over the 750 of one unit of scale.
        Assert.Equal(1f + 400f / 750f, pinch.pinchScale, 3);
        // From about 1.533 the upper limit is 350 pixels away, which 18 notches cover. The other
        // notches push against the limit, and the target must equal it exactly.
        for (var i = 0; i < 60; i++)
        {
            bed.Scene.Input.Scroll(new Vector2(0, 1));
            bed.Scene.Step();
        }

        Assert.Equal(2f, pinch.pinchScale);
        Assert.Equal(2f, content.Transform.LocalScale.X, 3);
        // The way from 2 down to 0.5 is 1.5 * 750 = 1125 pixels, or 57 notches, so 200 are more
        // than enough to run into the lower limit.
        for (var i = 0; i < 200; i++)
        {
            bed.Scene.Input.Scroll(new Vector2(0, -1));
            bed.Scene.Step();
        }

        Assert.Equal(0.5f, pinch.pinchScale);
        bed.Scene.Input.ReleaseKey(Key.LeftControl);
        bed.Scene.Step(2);
        Assert.False(pinch.pressed);
    }

    /// <summary>
    /// The content has to move while it scales, so that the point under the pointer keeps its
    /// place. The low lerpSpeed makes the scale approach its target gradually, which tests the rule
    /// during the change as well as at its end.
    /// </summary>
    [Fact]
    public void ThePointBetweenTheFingersStaysUnderThem()
    {
        var camera = ScenePiece.NewCamera();
        var content = new SceneObject("Content");
        var pinch = content.AddComponent<Pinchable>();
        (pinch.camera, pinch.autoScaleSize, pinch.lerpSpeed) = (camera, false, 3f);
        bed.Scene.Step();
        bed.Scene.Input.PointerPosition = new Vector2(500, 900);
        var fingers = camera.ScreenToWorld(new Vector3(500, 900, 0));
        // Remembers which point of the content lies under the pointer before the zoom. It is
        // expressed in the content's own coordinates, so transforming it back afterwards shows
        // where the zoom has carried it.
        var local = content.Transform.InverseTransformPoint(new Vector3(fingers.X, fingers.Y, 0));
        bed.Scene.Input.PressKey(Key.LeftControl);
        for (var i = 0; i < 10; i++)
        {
            bed.Scene.Input.Scroll(new Vector2(0, 2));
            bed.Scene.Step();
        }

        // Makes sure that a zoom took place, since unscaled content would keep the point in place
        // trivially.
        Assert.True(content.Transform.LocalScale.X > 1.05f);
        var now = content.Transform.TransformPoint(local);
        Assert.Equal(fingers.X, now.X, 3);
        Assert.Equal(fingers.Y, now.Y, 3);
    }

    /// <summary>
    /// The handler added last is the current one, and while handlers block others it alone receives
    /// input.
    /// </summary>
    [Fact]
    public void OnlyTheCurrentHandlerGetsInputWhenHandlersBlockAndDisablingItHandsOver()
    {
        var first = new SceneObject("First").AddComponent<CountingHandler>();
        var second = new SceneObject("Second").AddComponent<CountingHandler>();
        bed.Scene.Step();
        bed.Scene.Step(3);
        Assert.Same(second, InputHandler.Current);
        Assert.Equal(0, first.Handled);
        // Four steps have run, but the test leaves open whether the very first one already counts.
        Assert.True(second.Handled >= 3);

        second.Enabled = false;
        // No step lies between disabling and this check, so the handover happens in the Enabled
        // setter. The first handler has counted nothing until now, which makes the two steps below
        // show up as exactly 2.
        Assert.Same(first, InputHandler.Current);
        bed.Scene.Step(2);
        Assert.Equal(2, first.Handled);
    }

    /// <summary>
    /// Both flags are cleared before the first step, so neither handler ever shuts the other out.
    /// The counts must match, while the lower bound of 2 out of 3 steps leaves the first step open.
    /// </summary>
    [Fact]
    public void NonBlockingHandlersShareTheInput()
    {
        var first = new SceneObject("First").AddComponent<CountingHandler>();
        var second = new SceneObject("Second").AddComponent<CountingHandler>();
        first.blockOthers = false;
        second.blockOthers = false;
        bed.Scene.Step(3);
        Assert.Equal(first.Handled, second.Handled);
        Assert.True(first.Handled >= 2);
    }

    /// <summary>
    /// The large bounds box does lie under the pointer, but raycastRoot narrows the handler to a
    /// small box far from it. The press is therefore not taken, and the camera stays at exactly 0.
    /// </summary>
    [Fact]
    public void APointerOutsideTheHandlersPartOfTheSceneDoesNotDrag()
    {
        var (drager, camera) = NewDrager(new Vector3(1000, 1000, 1));
        var part = ScenePiece.NewBox("Part", new Vector3(100, 100, 0), Vector3.One);
        drager.raycastRoot = part.Transform;
        bed.Scene.Input.PointerPosition = new Vector2(300, 300);
        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        bed.Scene.Input.PointerPosition = new Vector2(400, 300);
        bed.Scene.Step();
        Assert.False(drager.pressed);
        Assert.Equal(0f, camera.Transform.Position.X);
    }

    /// <summary>
    /// The handler's part is the bounds box itself, which fills the view, so the scene check passes
    /// in each case and the hovered UI object alone decides the outcome.
    /// </summary>
    [Theory]
    [InlineData(null, true)]          // nothing of the UI under the pointer: the scene part decides
    [InlineData("Button", false)]     // a UI button outside the handler's part
    [InlineData("Bounds/Sign", true)] // a UI object inside it
    public void AUiObjectUnderThePointerDecidesWhetherTheHandlerTakesTheDrag(string? hovered, bool drags)
    {
        var (drager, camera) = NewDrager(new Vector3(1000, 1000, 1));
        drager.raycastRoot = drager.boundsBox!.Transform;
        var sign = new SceneObject("Sign");
        sign.Transform.SetParent(drager.boundsBox.Transform);
        var button = new SceneObject("Button");
        // Attribute arguments must be constants, so the cases carry names that are turned into
        // this test's own objects here.
        Toolkit.UICamera.HoveredObject = hovered switch { "Button" => button, "Bounds/Sign" => sign, _ => null };

        bed.Scene.Input.PointerPosition = new Vector2(300, 300);
        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        bed.Scene.Input.PointerPosition = new Vector2(400, 300);
        bed.Scene.Step();

        // The pointer moves right, so a drag that was taken shows as a camera left of 0, and one
        // that was refused leaves it at 0.
        Assert.Equal(drags, camera.Transform.Position.X < 0f);
    }

    /// <summary>
    /// There is no box in this scene for a ray to hit, which leaves the FlatArea to decide. The
    /// pointer sits at the centre of the screen, over the origin, so an area at the origin is hit
    /// and one at X = 50 is missed.
    /// </summary>
    [Theory]
    [InlineData(true, true)]    // a flat area of the handler's part under the pointer
    [InlineData(false, false)]  // a flat area elsewhere
    public void WithoutAVolumeUnderThePointerTheFlatAreasOnTheGroundPlaneDecide(bool underPointer, bool valid)
    {
        var camera = ScenePiece.NewCamera();
        var handler = new SceneObject("Handler").AddComponent<CountingHandler>();
        handler.camera = camera;
        var part = new SceneObject("Part");
        var area = new SceneObject("Area").AddComponent<FlatArea>();
        area.Transform.SetParent(part.Transform);
        area.Transform.Position = underPointer ? Vector3.Zero : new Vector3(50, 0, 0);
        handler.raycastRoot = part.Transform;
        bed.Scene.Input.PointerPosition = new Vector2(ScreenInfo.Width / 2f, ScreenInfo.Height / 2f);
        bed.Scene.Step();

        // InputIsValid works from the current pointer and Raycast from the position it is given.
        // Both get the same point here and must agree.
        Assert.Equal(valid, handler.InputIsValid());
        Assert.Equal(valid, handler.Raycast(bed.Scene.Input.PointerPosition));
    }

    /// <summary>
    /// Builds pinchable content with fixed limits of 0.5 to 3 and a scale that follows its target
    /// practically at once. With part left null the fingers may be anywhere; otherwise they have to
    /// be over that part.
    /// </summary>
    private Pinchable NewPinch(Transform? part = null)
    {
        var camera = ScenePiece.NewCamera();
        var content = new SceneObject("Content");
        var pinch = content.AddComponent<Pinchable>();
        (pinch.camera, pinch.autoScaleSize, pinch.maxScale, pinch.minScale, pinch.lerpSpeed, pinch.raycastRoot) = (camera, false, 3f, 0.5f, 1000f, part);
        bed.Scene.Step();
        return pinch;
    }

    /// <summary>
    /// The fingers start 300 pixels apart and end 1050 apart. The 750 pixels gained are worth one
    /// unit of scale, so the target goes from 1 to 2, below the limit of 3. The first step is
    /// needed to record the starting distance.
    /// </summary>
    [Fact]
    public void TwoFingersSpreadingByTheReferenceDistanceRaiseTheTargetScaleByOne()
    {
        var pinch = NewPinch();
        bed.Scene.Input.Fingers.AddRange([new Vector2(0, 640), new Vector2(300, 640)]);
        bed.Scene.Step();
        bed.Scene.Input.Fingers[1] = new Vector2(1050, 640);
        bed.Scene.Step();
        Assert.Equal(2f, pinch.pinchScale, 4);
        Assert.Equal(2, pinch.lastTouchCount);

        // Lifting both fingers ends the pinch, and the scale must then stand still: it is read
        // after two steps and must be identical ten steps later.
        bed.Scene.Input.Fingers.Clear();
        bed.Scene.Step(2);
        Assert.False(pinch.pressed);
        var stopped = pinch.Transform.LocalScale;
        bed.Scene.Step(10);
        Assert.Equal(stopped, pinch.Transform.LocalScale);
    }

    /// <summary>
    /// The first two fingers repeat the spread that doubles the scale in the two-finger test, so
    /// the third finger is what prevents the zoom. It must do so with and without a raycastRoot,
    /// and the part used here lies under the view.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThreeFingersDoNotZoom(bool withPart)
    {
        var part = ScenePiece.NewBox("Part", Vector3.Zero, new Vector3(100, 100, 1));
        var pinch = NewPinch(withPart ? part.Transform : null);
        bed.Scene.Input.Fingers.AddRange([new Vector2(0, 640), new Vector2(300, 640), new Vector2(360, 100)]);
        bed.Scene.Step();
        bed.Scene.Input.Fingers[1] = new Vector2(1050, 640);
        bed.Scene.Step(3);
        Assert.Equal(1f, pinch.pinchScale);
        Assert.Equal(Vector3.One, pinch.Transform.LocalScale);
    }

    /// <summary>
    /// The same spread as in the two-finger test has no effect when the pinchable's part lies away
    /// from the fingers.
    /// </summary>
    [Fact]
    public void FingersOutsideThePinchablesPartDoNotZoom()
    {
        var part = ScenePiece.NewBox("Part", new Vector3(100, 100, 0), Vector3.One);
        var pinch = NewPinch(part.Transform);
        bed.Scene.Input.Fingers.AddRange([new Vector2(0, 640), new Vector2(300, 640)]);
        bed.Scene.Step();
        bed.Scene.Input.Fingers[1] = new Vector2(1050, 640);
        bed.Scene.Step(3);
        Assert.Equal(1f, pinch.pinchScale);
    }

    /// <summary>
    /// The camera shows 720 by 1280 units and the widget measures 1440 by 3200. Filling the width
    /// needs a scale of 720 / 1440 = 0.5 and filling the height 1280 / 3200 = 0.4, so the larger
    /// value, 0.5, becomes the minimum. The starting scale of 0.1 is below it and is raised to it.
    /// </summary>
    [Fact]
    public void TheZoomLimitsFollowTheContentSoItAlwaysFillsTheCamera()
    {
        var camera = ScenePiece.NewCamera();
        var content = new SceneObject("Content");
        // The content stays inactive until the widget, the camera and the starting scale are in
        // place, so the pinchable first runs with its setup complete.
        content.SetActive(false);
        var widget = new SceneObject("Map").AddComponent<Toolkit.UIWidget>();
        widget.Transform.SetParent(content.Transform, keepWorld: false);
        widget.SetDimensions(1440, 3200);
        var pinch = content.AddComponent<Pinchable>();
        pinch.camera = camera;
        content.Transform.LocalScale = new Vector3(0.1f);
        content.SetActive(true);
        bed.Scene.Step();

        Assert.Equal(1f, pinch.maxScale);
        Assert.Equal(MathF.Max(720f / 1440f, 1280f / 3200f), pinch.minScale, 4);
        Assert.Equal(new Vector3(pinch.minScale), content.Transform.LocalScale);
    }

    /// <summary>
    /// With no widget to measure there is nothing to derive limits from, so the component's own
    /// defaults of 0.5 and 2 remain.
    /// </summary>
    [Fact]
    public void ContentWithoutWidgetsKeepsTheConfiguredZoomLimits()
    {
        var camera = ScenePiece.NewCamera();
        var pinch = ScenePiece.Placed<Pinchable>("Empty", p => p.camera = camera);
        bed.Scene.Step();
        Assert.Equal((0.5f, 2f), (pinch.minScale, pinch.maxScale));
    }

    /// <summary>
    /// Counts the calls of HandleInput instead of acting on them, which shows in which steps a
    /// handler was given the input.
    /// </summary>
    private sealed class CountingHandler : InputHandler
    {
        public int Handled { get; private set; }

        public override void HandleInput() => Handled++;
    }
}
