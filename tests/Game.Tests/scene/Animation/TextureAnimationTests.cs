/*
 * Checks the components that animate a drawn surface over time: colour steps, texture scrolls,
 * flip-book frames and a sprite's fill. The builders ColorChange, Scroller and Movie set the
 * component's fields and step the scene once, so that the component has started before the test
 * goes on. Tests then run the scene and read the result from the material, the widget's UvRect or
 * the sprite's FillAmount. The constructor adds a camera because the colour and scroll components
 * can pause while their renderer is out of view. The fill tests also follow who holds a Lua
 * function and when it is released.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Lua;
using Toolkit;
using Xunit;

namespace Game.Tests.Scene;

[Collection("Engine")]
public sealed class TextureAnimationTests : IDisposable
{
    /// <summary>
    /// Distinct colours, none of them the white that Drawn sets, so a reading tells which index was
    /// applied or that none was.
    /// </summary>
    private static readonly Color[] Three = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1)];
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();

    public TextureAnimationTests() => ScenePiece.NewCamera();

    public void Dispose() => bed.Dispose();

    /// <summary>A drawn quad in the camera's view whose material has a colour and a main texture placement.</summary>
    private static MeshDrawer Drawn(string name)
    {
        var obj = new SceneObject(name);
        var drawer = obj.AddComponent<MeshDrawer>();
        drawer.Mesh = Mesh.Quad(1f, 1f, new Color32(255, 255, 255, 255), name);
        drawer.Material = new Material(name);
        drawer.Material.SetColor("_Color", Color.White);
        drawer.Material.SetTextureOffset(MaterialProps.MainTex, Vector2.Zero);
        return drawer;
    }

    private static Color ColorOf(MeshDrawer drawer) => drawer.Material!.GetColor("_Color");

    private static Vector2 OffsetOf(MeshDrawer drawer) => drawer.Material!.GetTextureOffset(MaterialProps.MainTex);

    private AnimationColorChange ColorChange(bool loop)
    {
        var drawer = Drawn("Lamp");
        var change = drawer.SceneObject.AddComponent<AnimationColorChange>();
        (change.colorArray, change.changeTime, change.loop) = (Three, 1f, loop);
        bed.Scene.Step();
        return change;
    }

    /// <summary>
    /// The readings at 1.5, 2.5 and 3.5 seconds fall midway between changes, so frame rounding
    /// cannot shift them. At 3.5 seconds the index would be 3: a loop goes to 0, a single run stays
    /// at 2.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void ColoursStepEveryChangeTimeAndStartOverOnlyWhenLooping(bool loop, int afterThreeSeconds)
    {
        var change = ColorChange(loop);
        var drawer = change.SceneObject.GetComponent<MeshDrawer>()!;
        Assert.Equal(Color.White, ColorOf(drawer));

        change.BeginPlay();
        Assert.Equal(Three[0], ColorOf(drawer));
        bed.Scene.Run(1.5f);
        Assert.Equal(Three[1], ColorOf(drawer));
        bed.Scene.Run(1f);
        Assert.Equal(Three[2], ColorOf(drawer));
        bed.Scene.Run(1f);
        Assert.Equal(Three[afterThreeSeconds], ColorOf(drawer));
    }

    [Fact]
    public void StopPausesTheColoursWhereTheyAre()
    {
        var change = ColorChange(loop: true);
        var drawer = change.SceneObject.GetComponent<MeshDrawer>()!;
        change.BeginPlay();
        bed.Scene.Run(1.5f);
        change.Stop();
        bed.Scene.Run(3f);
        Assert.Equal(Three[1], ColorOf(drawer));
        // BeginPlay after Stop goes on from the second colour; a restart would show the first one
        // again and be no further than the second after one more second.
        change.BeginPlay();
        bed.Scene.Run(1f);
        Assert.Equal(Three[2], ColorOf(drawer));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void ARendererOutOfViewPausesTheColoursUnlessToldOtherwise(bool stopWhenUnseen, int afterOneAndAHalfSeconds)
    {
        var change = ColorChange(loop: false);
        change.isUnvisibleStop = stopWhenUnseen;
        var drawer = change.SceneObject.GetComponent<MeshDrawer>()!;
        drawer.Transform.Position = new Vector3(500, 0, 0);
        // BeginPlay sets the first colour even out of view. What pauses is the stepping, so one
        // row stays at index 0 while the other reaches index 1 at 1.5 seconds.
        change.BeginPlay();
        bed.Scene.Run(1.5f);
        Assert.Equal(Three[afterOneAndAHalfSeconds], ColorOf(drawer));
    }

    [Fact]
    public void AnEmptyColourListSetsNoColour()
    {
        var change = ColorChange(loop: true);
        change.colorArray = [];
        change.BeginPlay();
        bed.Scene.Run(2f);
        Assert.Equal(Color.White, ColorOf(change.SceneObject.GetComponent<MeshDrawer>()!));
    }

    private AnimationUV Scroller(Action<AnimationUV> setup)
    {
        var drawer = Drawn("River");
        var uv = drawer.SceneObject.AddComponent<AnimationUV>();
        (uv.moveToX, uv.duration) = (1f, 1f);
        // The callback runs after the defaults, so it can override them, and before the
        // component's first step.
        setup(uv);
        bed.Scene.Step();
        return uv;
    }

    [Fact]
    public void ASingleScrollEndsBackAtItsStartAndDisablesItselfOnItsOwnMaterial()
    {
        var shared = Drawn("Shared").Material!;
        var uv = Scroller(_ => { });
        var drawer = uv.SceneObject.GetComponent<MeshDrawer>()!;
        Assert.NotSame(shared, drawer.Material);

        bed.Scene.Run(0.5f);
        Assert.InRange(OffsetOf(drawer).X, 0.4f, 0.6f);
        bed.Scene.Run(0.6f);
        Assert.Equal(Vector2.Zero, OffsetOf(drawer));
        Assert.False(uv.Enabled);
    }

    [Fact]
    public void ALoopingScrollWaitsItsDelayBeforeEveryRun()
    {
        // One round is 2 seconds of delay and 1 of scrolling: waiting until 2, half-way at 2.5,
        // back at 0 and waiting again from 3, and moving once more from 5.
        var uv = Scroller(u => (u.loop, u.delay) = (true, 2f));
        var drawer = uv.SceneObject.GetComponent<MeshDrawer>()!;
        bed.Scene.Run(1.5f);
        Assert.Equal(Vector2.Zero, OffsetOf(drawer));
        bed.Scene.Run(1f);
        Assert.InRange(OffsetOf(drawer).X, 0.3f, 0.7f);
        bed.Scene.Run(1f);
        Assert.Equal(Vector2.Zero, OffsetOf(drawer));
        Assert.True(uv.Enabled);
        bed.Scene.Run(1f);
        Assert.Equal(Vector2.Zero, OffsetOf(drawer));
        bed.Scene.Run(1.5f);
        Assert.True(OffsetOf(drawer).X > 0f, "the next run started after the second delay");
    }

    [Fact]
    public void ReversingPutsTheOffsetAtTheReversedEndSoTheNextFrameEndsTheRun()
    {
        var uv = Scroller(_ => { });
        var drawer = uv.SceneObject.GetComponent<MeshDrawer>()!;
        // A reversed run goes from 1 to 0. The setter puts the offset at 0, which is already that
        // end, so the next frame finishes the run and returns the offset to the run's start, 1.
        uv.IsReverse = true;
        Assert.Equal(Vector2.Zero, OffsetOf(drawer));
        bed.Scene.Step();
        Assert.Equal(new Vector2(1, 0), OffsetOf(drawer));
        Assert.False(uv.Enabled);
    }

    [Fact]
    public void AScrollOutOfViewWaits()
    {
        var uv = Scroller(u => u.Transform.Position = new Vector3(-500, 0, 0));
        var drawer = uv.SceneObject.GetComponent<MeshDrawer>()!;
        bed.Scene.Run(2f);
        Assert.Equal(Vector2.Zero, OffsetOf(drawer));
        Assert.True(uv.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATextureWidgetScrollsItsUvRectangleAndStaysAtTheEndUnlessLooping(bool loop)
    {
        var texture = new SceneObject("Sky").AddComponent<UITexture>();
        texture.UvRect = new Rect(0, 0, 0.5f, 0.5f);
        var uv = texture.SceneObject.AddComponent<AnimationUITextureUV>();
        (uv.moveToX, uv.moveToY, uv.duration, uv.loop) = (0.5f, 0.25f, 1f, loop);
        bed.Scene.Step();

        bed.Scene.Run(0.5f);
        Assert.InRange(texture.UvRect.X, 0.15f, 0.35f);
        Assert.Equal(0.5f, texture.UvRect.Width);
        bed.Scene.Run(0.6f);
        if (loop)
        {
            Assert.True(texture.UvRect.X < 0.5f, "a loop starts over");
        }
        else
        {
            // Unlike the material scroll, which returns to its start, a single widget scroll keeps
            // its end position; the rectangle's size does not change.
            bed.Scene.Run(2f);
            Assert.Equal(new Rect(0.5f, 0.25f, 0.5f, 0.5f), texture.UvRect);
        }
    }

    /// <summary>
    /// With 4 columns and 2 rows, frame 5 is in column 5 % 4 = 1 and row 5 / 4 = 1. X is 1 / 4 =
    /// 0.25 and Y is 1 - 2 * 0.5 = 0, because V counts from the bottom while rows count from the
    /// top.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.5f)]
    [InlineData(3, 0.75f, 0.5f)]
    [InlineData(5, 0.25f, 0f)]
    [InlineData(7, 0.75f, 0f)]
    public void FlipBookFramesRunAlongRowsFromTheTop(int frame, float offsetX, float offsetY)
    {
        var movie = Movie(loop: false);
        var drawer = movie.SceneObject.GetComponent<MeshDrawer>()!;
        movie.ShowFrame(frame);
        Assert.Equal(new Vector2(offsetX, offsetY), OffsetOf(drawer));
        Assert.Equal(new Vector2(0.25f, 0.5f), drawer.Material!.GetTextureScale(MaterialProps.MainTex));
    }

    /// <summary>
    /// The 0.8 cannot be the time of one frame: eight such frames need 6.4 seconds, yet the last
    /// one is reached within 3.
    /// </summary>
    private AnimationUVSpriteMovie Movie(bool loop, int columns = 4, int rows = 2)
    {
        var drawer = Drawn("Fire");
        var movie = drawer.SceneObject.AddComponent<AnimationUVSpriteMovie>();
        (movie.USize, movie.VSize, movie.CostTime, movie.IsLoop) = (columns, rows, 0.8f, loop);
        bed.Scene.Step();
        return movie;
    }

    [Fact]
    public void AFlipBookWaitsForBeginPlayAndStopsOnItsLastFrame()
    {
        var movie = Movie(loop: false);
        var drawer = movie.SceneObject.GetComponent<MeshDrawer>()!;
        bed.Scene.Run(1f);
        // Zero is the offset Drawn set; frame 0 has Y 0.5, so the unstarted state and the first
        // frame can be told apart.
        Assert.Equal(Vector2.Zero, OffsetOf(drawer));

        movie.BeginPlay();
        Assert.Equal(new Vector2(0, 0.5f), OffsetOf(drawer));
        bed.Scene.Run(3f);
        Assert.Equal(7, movie.CurrentFrame);
        Assert.Equal(new Vector2(0.75f, 0), OffsetOf(drawer));
    }

    [Fact]
    public void ALoopingFlipBookStartsOverAndStopHoldsItsFrame()
    {
        var movie = Movie(loop: true);
        var drawer = movie.SceneObject.GetComponent<MeshDrawer>()!;
        movie.BeginPlay();
        var seen = new HashSet<int>();
        // Steps of 0.05 over 4 seconds are fine enough to catch the eight frames, which the set
        // then holds once each.
        for (var i = 0; i < 80; i++)
        {
            bed.Scene.Step(1, 0.05f);
            seen.Add(movie.CurrentFrame);
        }

        Assert.Equal(8, seen.Count);
        movie.Stop();
        var held = OffsetOf(drawer);
        bed.Scene.Run(1f);
        Assert.Equal(held, OffsetOf(drawer));
    }

    [Fact]
    public void AFlipBookWithoutColumnsShowsNothing()
    {
        // Zero columns leave no frame width to compute, so no frame is shown and the offset stays
        // as Drawn set it.
        var movie = Movie(loop: true, columns: 0);
        movie.BeginPlay();
        bed.Scene.Run(1f);
        Assert.Equal(Vector2.Zero, OffsetOf(movie.SceneObject.GetComponent<MeshDrawer>()!));
    }

    private static (AnimationSpProgress Progress, UISprite Sprite) Filler()
    {
        var obj = new SceneObject("Bar");
        var sprite = obj.AddComponent<UISprite>();
        return (obj.AddComponent<AnimationSpProgress>(), sprite);
    }

    [Fact]
    public void AFillRunsToItsEndThenCallsTheScriptFunctionOnce()
    {
        using var lua = new LuaState();
        lua.DoString("done = 0 function finished() done = done + 1 end", "test");
        var (progress, sprite) = Filler();
        var finished = lua.GetFunction("finished")!;

        progress.StartMovie(0f, 1f, 2f, finished);
        Assert.Equal(0f, sprite.FillAmount);
        bed.Scene.Run(1f, 1f / 30f);
        Assert.InRange(sprite.FillAmount, 0.45f, 0.55f);
        Assert.Equal(0.0, lua.GetGlobal("done"));
        bed.Scene.Run(1.1f, 1f / 30f);
        Assert.Equal(1.0, lua.GetGlobal("done"));
        Assert.True(sprite.FillAmount > 0.99f);
        bed.Scene.Run(1f, 1f / 30f);
        Assert.Equal(1.0, lua.GetGlobal("done"));
        Assert.False(progress.IsRunning);
        Assert.True(finished.IsValid, "the function stays held after the call");
    }

    /// <summary>
    /// Frames of 0.04 seconds give 0, 0.2, 0.4, 0.6 in the first row and 1, 0.68, 0.36, 0.04 in the
    /// second, so none lands near the end. Passing the end has to set the end value and call the
    /// function. With time 0 there is no rate to compute.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.1f)]   // a frame of 0.2 steps past the 0.01 window
    [InlineData(1f, 0.2f, 0.1f)]   // the same, downwards
    [InlineData(0.3f, 0.8f, 0f)]   // no time at all
    public void AFillThatStepsPastItsEndStillFinishesOnceAtTheEnd(float start, float end, float time)
    {
        using var lua = new LuaState();
        lua.DoString("done = 0 function finished() done = done + 1 end", "test");
        var (progress, sprite) = Filler();
        using var finished = lua.GetFunction("finished")!;

        progress.StartMovie(start, end, time, finished);
        bed.Scene.Run(1f, 0.04f);

        Assert.Equal(1.0, lua.GetGlobal("done"));
        Assert.Equal(end, sprite.FillAmount, 4);
    }

    [Fact]
    public void ANewFunctionReleasesTheOldOneAndDestructionReleasesTheLast()
    {
        using var lua = new LuaState();
        lua.DoString("function f() end function g() end", "test");
        var (progress, _) = Filler();
        var f = lua.GetFunction("f")!;
        var g = lua.GetFunction("g")!;

        progress.StartMovie(0f, 1f, 1f, f);
        // Storing a function releases the one held before, so the same one passed again has to be
        // told apart, or the fill would hold a released function.
        progress.StartMovie(0f, 1f, 1f, f);
        Assert.True(f.IsValid, "starting again with the same function keeps it");
        progress.StartMovie(0f, 1f, 1f, g);
        Assert.False(f.IsValid);

        SceneObject.Destroy(progress.SceneObject);
        // The step lets the destruction take effect, and with it the release of the held function.
        bed.Scene.Step();
        Assert.False(g.IsValid);
    }

    [Fact]
    public void StopLeavesTheFillWhereItIsAndExecuteRunsTheConfiguredFill()
    {
        var (progress, sprite) = Filler();
        (progress.m_start, progress.m_end, progress.m_time) = (0.2f, 0.6f, 1f);
        progress.Execute();
        Assert.Equal(0.2f, sprite.FillAmount, 4);
        // Halfway from 0.2 to 0.6 is 0.4, the value StopMovie then holds to within a frame or so.
        bed.Scene.Run(0.5f);
        progress.StopMovie();
        var held = sprite.FillAmount;
        bed.Scene.Run(1f);
        Assert.Equal(held, sprite.FillAmount);
        Assert.InRange(held, 0.35f, 0.45f);

        // No function was ever given here, so the fill also has to finish without one.
        progress.Execute();
        bed.Scene.Run(1.5f);
        Assert.Equal(0.6f, sprite.FillAmount, 4);
    }
}
