/*
 * Drives the move, rotate, clip, event and curve components through a scene whose time advances
 * when a test tells it to. A test builds its objects, calls BeginPlay, RevertPlay or Stop, or
 * sends a message, then lets bed.Scene.Run or Step pass time and compares transforms, flags or
 * recorded calls. Mover and Rotator set the fields of a new component through the callback given
 * to ScenePiece.Placed. xUnit makes a new instance, and so a new bed, for a test and disposes it
 * afterwards.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Lua;
using Xunit;

namespace Game.Tests.Scene;

/// <summary>
/// Classes of one xUnit collection do not run in parallel. That matters because scene objects are
/// made with a plain new, which ties them to no particular bed.
/// </summary>
[Collection("Engine")]
public sealed class AnimationTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The speed is a duration in seconds, not units per second: moveX 4 with speed 1 arrives
    /// within 1.2 seconds.
    /// </summary>
    private static AnimationMove Mover(float moveX, AnimationMove.Style style = AnimationMove.Style.Once, float speed = 10f, Transform? parent = null) =>
        ScenePiece.Placed<AnimationMove>("Mover", m => (m.moveX, m.speed, m.animStype) = (moveX, speed, style), parent);

    /// <summary>
    /// The share of the way that is left sets the time. From 5 of 10 it is half of the 10 seconds,
    /// 5 - 0.1 = 4.9, which lies between 4.8 and 5.05; from 0 it is 9.9, between 9.8 and 10.05.
    /// </summary>
    [Theory]
    [InlineData(0f, 9.8f, 10.05f)]   // the whole move takes the speed, less the last 0.1 second
    [InlineData(5f, 4.8f, 5.05f)]    // started half-way it takes half
    public void AMoveTakesThePartOfItsSpeedThatIsLeft(float startX, float notYet, float arrived)
    {
        var mover = Mover(10f);
        // Set after creation, so BeginPlay goes on from here while the target stays the creation
        // pose plus moveX, 10.
        mover.Transform.LocalPosition = new Vector3(startX, 0, 0);
        mover.BeginPlay();

        bed.Scene.Run(notYet);
        Assert.True(mover.Transform.LocalPosition.X < 10f, "still on the way");
        Assert.True(mover.Transform.LocalPosition.X > startX);
        bed.Scene.Run(arrived - notYet);
        Assert.Equal(10f, mover.Transform.LocalPosition.X);
        Assert.True(mover.Enabled, "a single move stays enabled at its end");
    }

    [Fact]
    public void APlacedMoveThatWasNeverStartedLeavesItsObjectWhereItStands()
    {
        var placed = ScenePiece.Placed<AnimationMove>("Placed", m => m.moveX = 3f, localPosition: new Vector3(4, 5, 6));

        bed.Scene.Run(1f);

        Assert.Equal(new Vector3(4, 5, 6), placed.Transform.LocalPosition);
    }

    [Fact]
    public void ALoopingMoveJumpsBackToTheStartOfItsLeg()
    {
        var mover = Mover(1f, AnimationMove.Style.Loop, speed: 1f);
        mover.BeginPlay();
        var backAtStart = 0;
        var furthest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            bed.Scene.Step(1, 0.05f);
            var x = mover.Transform.LocalPosition.X;
            furthest = MathF.Max(furthest, x);
            // Frame 0 is not counted, since the object may still stand at its start there without
            // having jumped back.
            backAtStart += x == 0f && frame > 0 ? 1 : 0;
        }

        // The end of each leg is passed within its frame: the jump back to the start follows at once.
        Assert.InRange(furthest, 0.8f, 0.999f);
        Assert.True(backAtStart >= 2, "each leg starts over at the start");
        Assert.True(mover.Enabled);
    }

    [Fact]
    public void APingPongGoesOutAndBackThenDisablesItselfAtTheStart()
    {
        var mover = Mover(2f, AnimationMove.Style.PingPong, speed: 1f);
        mover.BeginPlay();
        // The object ends at 0 yet the result is 2, so the helper hands back the largest sample.
        // The turning point falls on a frame, unlike the end of a looping leg.
        var furthest = bed.Scene.RunWhileEnabled(mover, () => mover.Transform.LocalPosition.X);

        Assert.Equal(2f, furthest);
        Assert.False(mover.Enabled);
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);
    }

    [Fact]
    public void RevertPlayReturnsToTheCreationPoseAndStopSnapsThere()
    {
        var mover = Mover(4f, speed: 1f);
        mover.BeginPlay();
        bed.Scene.Run(1.2f);
        Assert.Equal(4f, mover.Transform.LocalPosition.X);

        mover.RevertPlay();
        bed.Scene.Run(1.2f);
        Assert.Equal(0f, mover.Transform.LocalPosition.X);

        mover.BeginPlay();
        bed.Scene.Run(0.5f);
        mover.Stop();
        Assert.False(mover.Enabled);
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);
    }

    [Fact]
    public void AZeroMoveVectorJumpsInsteadOfNeverArriving()
    {
        // A move takes the share of its time that is left, and a distance of 3 over a move length
        // of 0 gives no finite share. The component must therefore put the object at its creation
        // pose within one frame.
        var mover = Mover(0f);
        mover.Transform.LocalPosition = new Vector3(3, 0, 0);
        mover.RevertPlay();
        bed.Scene.Step();
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);
    }

    /// <summary>
    /// Unlike a move, a rotation needs no BeginPlay, so its turn gets under way as soon as the
    /// scene runs.
    /// </summary>
    private static AnimationRotate Rotator(float rotateZ, AnimationRotate.Style style = AnimationRotate.Style.Once, float speed = 1f) =>
        ScenePiece.Placed<AnimationRotate>("Rotator", r => (r.RotateZ, r.speed, r.animStype) = (rotateZ, speed, style));

    [Fact]
    public void ARotationTurnsFromItsCreationWithoutACall()
    {
        var rotator = Rotator(90f);
        bed.Scene.Run(0.5f);
        var z = rotator.Transform.LocalEulerAngles.Z;
        Assert.InRange(z, 30f, 60f);
        bed.Scene.Run(0.6f);
        Assert.Equal(new Vector3(0, 0, 90), rotator.Transform.LocalEulerAngles);
    }

    [Fact]
    public void BeginPlaySnapsToTheCreationAngles()
    {
        var rotator = Rotator(90f);
        bed.Scene.Run(0.5f);
        rotator.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        rotator.BeginPlay();
        Assert.Equal(Vector3.Zero, rotator.Transform.LocalEulerAngles);
    }

    [Fact]
    public void ASecondBeginPlayOfAnUnchangedSingleTurnEndsAtOnce()
    {
        var rotator = Rotator(90f);
        bed.Scene.Run(1.2f);
        // BeginPlay puts the angles back to zero but does not start the turn's progress anew. One
        // frame of 0.05 seconds could not cover a turn of a second, so the turn must still count
        // as finished.
        rotator.BeginPlay();
        bed.Scene.Step(1, 0.05f);
        Assert.Equal(new Vector3(0, 0, 90), rotator.Transform.LocalEulerAngles);
    }

    [Fact]
    public void ChangingTheTurnWhileItRunsRestartsTheLeg()
    {
        var rotator = Rotator(90f);
        bed.Scene.Run(0.5f);
        // The running leg notices the new value at its next frame and goes back to the creation
        // angles; after that both axes turn together and arrive within the 1.2 seconds.
        rotator.RotateY = 90f;
        bed.Scene.Step(1, 0.05f);
        Assert.Equal(Vector3.Zero, rotator.Transform.LocalEulerAngles);
        bed.Scene.Run(1.2f);
        Assert.Equal(new Vector3(0, 90, 90), rotator.Transform.LocalEulerAngles);
    }

    [Fact]
    public void APingPongTurnGoesBackAndStopsAtTheCreationAngles()
    {
        var rotator = Rotator(40f, AnimationRotate.Style.PingPong);
        var furthest = bed.Scene.RunWhileEnabled(rotator, () => rotator.Transform.LocalEulerAngles.Z);

        Assert.Equal(40f, furthest);
        Assert.False(rotator.Enabled);
        Assert.Equal(Vector3.Zero, rotator.Transform.LocalEulerAngles);
    }

    [Fact]
    public void RevertPlayTurnsBackFromTheFullyTurnedPose()
    {
        var rotator = Rotator(60f);
        rotator.RevertPlay();
        Assert.Equal(new Vector3(0, 0, 60), rotator.Transform.LocalEulerAngles);
        bed.Scene.Run(1.2f);
        Assert.Equal(Vector3.Zero, rotator.Transform.LocalEulerAngles);
    }

    [Fact]
    public void ASimpleMoveReachesItsDestinationWhereverItStarts()
    {
        var target = new SceneObject("Target");
        target.Transform.LocalPosition = new Vector3(5, 5, 5);
        var move = new SceneObject("Mover").AddComponent<AnimationSimpleMove>();
        (move.Target, move.XDis, move.Speed) = (target.Transform, 1f, 1f);
        move.BeginPlay();
        bed.Scene.Run(0.5f);
        Assert.True(move.IsPlaying);
        // The target goes from X 5 to the absolute X 1, not by 1 from its start: half-way is 3,
        // and Y and Z end at 0 because their distances are left unset.
        Assert.InRange(target.Transform.LocalPosition.X, 2.5f, 3.5f);
        bed.Scene.Run(0.6f);
        Assert.False(move.IsPlaying);
        Assert.Equal(new Vector3(1, 0, 0), target.Transform.LocalPosition);
    }

    [Fact]
    public void ASimpleMoveWithoutSpeedOrTargetDoesNothing()
    {
        var target = new SceneObject("Target");
        var move = new SceneObject("Mover").AddComponent<AnimationSimpleMove>();
        (move.Target, move.XDis, move.Speed) = (target.Transform, 1f, 0f);
        // The speed is missing here and the target below, so the two guards are checked one at a
        // time.
        move.BeginPlay();
        Assert.False(move.IsPlaying);
        move.Target = null;
        move.Speed = 1f;
        move.BeginPlay();
        Assert.False(move.IsPlaying);
    }

    [Fact]
    public void AClipComponentPlaysItsDefaultClipAndStopShowsTheFirstFrame()
    {
        var posed = new SceneObject("Posed");
        var player = posed.AddComponent<ClipPlayer>();
        // The pose writes the clip's time into X, so the position shows which moment was sampled
        // last. Being the one clip added, it is played without being named.
        player.AddClip(new MotionClip("wave", 2f) { Pose = (o, t) => o.Transform.LocalPosition = new Vector3(t, 0, 0) });
        var play = new SceneObject("Play").AddComponent<AnimationPlayClip>();
        play.Clip = player;

        play.BeginPlay();
        bed.Scene.Run(1f);
        Assert.True(player.IsPlaying);
        Assert.Equal(1f, posed.Transform.LocalPosition.X, 3);

        play.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, posed.Transform.LocalPosition.X);
    }

    [Fact]
    public void AClipFiresEachEventOnceAsItsTimePassesAndStopsAtItsEnd()
    {
        var obj = new SceneObject("Clip");
        var player = obj.AddComponent<ClipPlayer>();
        var clip = new MotionClip("walk", 1f);
        clip.Events.AddRange([new ClipEvent(0f, "OnAnimationEvent", "start"), new ClipEvent(0.5f, "OnAnimationEvent", "mid"), new ClipEvent(1f, "OnAnimationEvent", "end")]);
        player.AddClip(clip);
        var heard = new List<string>();
        var listener = obj.AddComponent<AnimationEventListener>();
        foreach (var name in new[] { "start", "mid", "end" })
        {
            listener.Listener(name, () => heard.Add(name));
        }

        player.Play("walk");
        bed.Scene.Run(2f);
        Assert.Equal(["start", "mid", "end"], heard);
        Assert.False(player.IsPlaying);

        player.Play("walk");
        // Jumping to 0.5 skips the event at 0 but not the one at 0.5, as the new time itself still
        // counts as passed. The 0.1 seconds that follow end well before the event at 1.
        player["walk"]!.Time = 0.5f;
        bed.Scene.Run(0.1f);
        Assert.Equal(["start", "mid", "end", "mid"], heard);
    }

    /// <summary>
    /// Time is clamped to 0..SpanTime and divided by it: 1 of 2 gives 0.5, and 2 + 0.5 * (4 - 2) =
    /// 3, while -1 counts as 0 and 5 as 2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(2f, 4f)]
    [InlineData(5f, 4f)]
    public void TheCurveEvaluatorMapsClampedTimeThroughItsCurve(float passTime, float expected)
    {
        var evaluator = new SceneObject("Curve").AddComponent<AnimationCurveEvaluater>();
        (evaluator.StartValue, evaluator.EndValue, evaluator.SpanTime) = (2f, 4f, 2f);
        Assert.Equal(expected, evaluator.Evaluate(passTime), 4);
    }

    [Fact]
    public void TheCurveShapesTheValueBetweenItsKeys()
    {
        var evaluator = new SceneObject("Curve").AddComponent<AnimationCurveEvaluater>();
        (evaluator.StartValue, evaluator.EndValue, evaluator.SpanTime) = (0f, 10f, 1f);
        evaluator.Curve = new ValueCurve(new Vector2(0, 0), new Vector2(0.5f, 0.8f), new Vector2(1, 1));
        Assert.Equal(8f, evaluator.Evaluate(0.5f), 4);
        // 0.75 lies midway between the keys at 0.5 and 1, so a straight line between them gives
        // (0.8 + 1) / 2 = 0.9, scaled to 9.
        Assert.Equal(9f, evaluator.Evaluate(0.75f), 4);
    }

    [Fact]
    public void AClipCallbackSetTwiceLeavesOneEventAndCallsTheSecondFunction()
    {
        using var lua = new LuaState();
        lua.DoString("calls = '' function first() calls = calls .. 'a' end function second() calls = calls .. 'b' end", "test");
        var obj = new SceneObject("Clip");
        var player = obj.AddComponent<ClipPlayer>();
        var clip = new MotionClip("open", 0.5f);
        // This earlier event is removed by SetClipCallBack, which leaves a single event at the
        // clip's length of 0.5 with the clip's name as its argument.
        clip.Events.Add(new ClipEvent(0.2f, "Other"));
        player.AddClip(clip);
        var delegater = obj.AddComponent<AnimationEventDelegater>();
        // No using here: the delegater takes over the functions it stores and releases one when
        // another replaces it.
        var first = lua.GetFunction("first")!;
        var second = lua.GetFunction("second")!;

        delegater.SetClipCallBack("open", first);
        delegater.SetClipCallBack("open", second);
        player.Play("open");
        bed.Scene.Run(1f);

        var only = Assert.Single(clip.Events);
        Assert.Equal(new ClipEvent(0.5f, "CallBack", "open"), only);
        Assert.Equal("b", lua.GetGlobal("calls"));
        Assert.False(first.IsValid, "the replaced function is released");
        Assert.Same(second, delegater.clipName2LuaFuncDict["open"]);
    }

    [Fact]
    public void AClipNameThePlayerDoesNotKnowStoresNothing()
    {
        using var lua = new LuaState();
        lua.DoString("function f() end", "test");
        var obj = new SceneObject("Clip");
        obj.AddComponent<ClipPlayer>().AddClip(new MotionClip("open", 1f));
        var delegater = obj.AddComponent<AnimationEventDelegater>();
        // The name is refused, so the delegater takes no ownership and the test releases the
        // function itself.
        using var f = lua.GetFunction("f")!;

        delegater.SetClipCallBack("close", f);

        Assert.Empty(delegater.clipName2LuaFuncDict);
        delegater.CallBack("close");
    }

    [Fact]
    public void AnimationEventsReachTheListenerStoredUnderTheirName()
    {
        var obj = new SceneObject("Listened");
        var listener = obj.AddComponent<AnimationEventListener>();
        var heard = new List<string>();
        listener.Listener("step", () => heard.Add("step"));
        // A second registration under the same name replaces the first, so step2 alone is heard.
        listener.Listener("step", () => heard.Add("step2"));
        listener.Listener("jump", () => heard.Add("jump"));

        obj.SendMessage("OnAnimationEvent", "step");
        listener.UnListener("jump");
        listener.OnAnimationEvent("jump");
        listener.OnAnimationEvent("unknown");

        Assert.Equal(["step2"], heard);
    }

    [Fact]
    public void BeginPlayAndStopAreReachedByNameFromAnimationEvents()
    {
        var mover = Mover(1f, speed: 1f);
        // The methods are found by their name as text, so renaming them breaks such events without
        // a compile error.
        mover.SceneObject.SendMessage("ExecuteBeginPlay", null);
        bed.Scene.Run(1.2f);
        Assert.Equal(1f, mover.Transform.LocalPosition.X);
        mover.SceneObject.SendMessage("ExecuteStop", null);
        Assert.False(mover.Enabled);
    }
}
