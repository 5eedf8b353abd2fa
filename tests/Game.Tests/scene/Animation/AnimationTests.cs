using System.Numerics;
using Engine;
using Lua;
using Xunit;

namespace Game.Tests.Scene;

[Collection("Engine")]
public sealed class AnimationTests : IDisposable
{
    private readonly SceneTestBed bed = new();

    public void Dispose() => bed.Dispose();

    private static AnimationMove Mover(float moveX, AnimationMove.Style style = AnimationMove.Style.Once, float speed = 10f, Transform? parent = null) =>
        SceneTestBed.Placed<AnimationMove>("Mover", m => (m.moveX, m.speed, m.animStype) = (moveX, speed, style), parent);

    [Theory]
    [InlineData(0f, 9.8f, 10.05f)]   // the whole move takes the speed, less the last 0.1 second
    [InlineData(5f, 4.8f, 5.05f)]    // started half-way it takes half
    public void A_move_takes_the_part_of_its_speed_that_is_left(float startX, float notYet, float arrived)
    {
        var mover = Mover(10f);
        mover.Transform.LocalPosition = new Vector3(startX, 0, 0);
        mover.BeginPlay();

        bed.Run(notYet);
        Assert.True(mover.Transform.LocalPosition.X < 10f, "still on the way");
        Assert.True(mover.Transform.LocalPosition.X > startX);
        bed.Run(arrived - notYet);
        Assert.Equal(10f, mover.Transform.LocalPosition.X);
        Assert.True(mover.Enabled, "a single move stays enabled at its end");
    }

    [Fact]
    public void A_placed_move_that_was_never_started_leaves_its_object_where_it_stands()
    {
        var placed = SceneTestBed.Placed<AnimationMove>("Placed", m => m.moveX = 3f, localPosition: new Vector3(4, 5, 6));

        bed.Run(1f);

        Assert.Equal(new Vector3(4, 5, 6), placed.Transform.LocalPosition);
    }

    [Fact]
    public void A_looping_move_jumps_back_to_the_start_of_its_leg()
    {
        var mover = Mover(1f, AnimationMove.Style.Loop, speed: 1f);
        mover.BeginPlay();
        var backAtStart = 0;
        var furthest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            bed.Step(1, 0.05f);
            var x = mover.Transform.LocalPosition.X;
            furthest = MathF.Max(furthest, x);
            backAtStart += x == 0f && frame > 0 ? 1 : 0;
        }

        // The end of each leg is passed within its frame: the jump back to the start follows at once.
        Assert.InRange(furthest, 0.8f, 0.999f);
        Assert.True(backAtStart >= 2, "each leg starts over at the start");
        Assert.True(mover.Enabled);
    }

    [Fact]
    public void A_ping_pong_goes_out_and_back_then_disables_itself_at_the_start()
    {
        var mover = Mover(2f, AnimationMove.Style.PingPong, speed: 1f);
        mover.BeginPlay();
        var furthest = bed.RunWhileEnabled(mover, () => mover.Transform.LocalPosition.X);

        Assert.Equal(2f, furthest);
        Assert.False(mover.Enabled);
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);
    }

    [Fact]
    public void Revert_play_returns_to_the_creation_pose_and_stop_snaps_there()
    {
        var mover = Mover(4f, speed: 1f);
        mover.BeginPlay();
        bed.Run(1.2f);
        Assert.Equal(4f, mover.Transform.LocalPosition.X);

        mover.RevertPlay();
        bed.Run(1.2f);
        Assert.Equal(0f, mover.Transform.LocalPosition.X);

        mover.BeginPlay();
        bed.Run(0.5f);
        mover.Stop();
        Assert.False(mover.Enabled);
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);
    }

    [Fact]
    public void A_zero_move_vector_jumps_instead_of_never_arriving()
    {
        var mover = Mover(0f);
        mover.Transform.LocalPosition = new Vector3(3, 0, 0);
        mover.RevertPlay();
        bed.Step();
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);
    }

    private static AnimationRotate Rotator(float rotateZ, AnimationRotate.Style style = AnimationRotate.Style.Once, float speed = 1f) =>
        SceneTestBed.Placed<AnimationRotate>("Rotator", r => (r.RotateZ, r.speed, r.animStype) = (rotateZ, speed, style));

    [Fact]
    public void A_rotation_turns_from_its_creation_without_a_call()
    {
        var rotator = Rotator(90f);
        bed.Run(0.5f);
        var z = rotator.Transform.LocalEulerAngles.Z;
        Assert.InRange(z, 30f, 60f);
        bed.Run(0.6f);
        Assert.Equal(new Vector3(0, 0, 90), rotator.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Begin_play_snaps_to_the_creation_angles()
    {
        var rotator = Rotator(90f);
        bed.Run(0.5f);
        rotator.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        rotator.BeginPlay();
        Assert.Equal(Vector3.Zero, rotator.Transform.LocalEulerAngles);
    }

    [Fact]
    public void A_second_begin_play_of_an_unchanged_single_turn_ends_at_once()
    {
        var rotator = Rotator(90f);
        bed.Run(1.2f);
        rotator.BeginPlay();
        bed.Step(1, 0.05f);
        Assert.Equal(new Vector3(0, 0, 90), rotator.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Changing_the_turn_while_it_runs_restarts_the_leg()
    {
        var rotator = Rotator(90f);
        bed.Run(0.5f);
        rotator.RotateY = 90f;
        bed.Step(1, 0.05f);
        Assert.Equal(Vector3.Zero, rotator.Transform.LocalEulerAngles);
        bed.Run(1.2f);
        Assert.Equal(new Vector3(0, 90, 90), rotator.Transform.LocalEulerAngles);
    }

    [Fact]
    public void A_ping_pong_turn_goes_back_and_stops_at_the_creation_angles()
    {
        var rotator = Rotator(40f, AnimationRotate.Style.PingPong);
        var furthest = bed.RunWhileEnabled(rotator, () => rotator.Transform.LocalEulerAngles.Z);

        Assert.Equal(40f, furthest);
        Assert.False(rotator.Enabled);
        Assert.Equal(Vector3.Zero, rotator.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Revert_play_turns_back_from_the_fully_turned_pose()
    {
        var rotator = Rotator(60f);
        rotator.RevertPlay();
        Assert.Equal(new Vector3(0, 0, 60), rotator.Transform.LocalEulerAngles);
        bed.Run(1.2f);
        Assert.Equal(Vector3.Zero, rotator.Transform.LocalEulerAngles);
    }

    [Fact]
    public void A_simple_move_reaches_its_destination_wherever_it_starts()
    {
        var target = new SceneObject("Target");
        target.Transform.LocalPosition = new Vector3(5, 5, 5);
        var move = new SceneObject("Mover").AddComponent<AnimationSimpleMove>();
        (move.Target, move.XDis, move.Speed) = (target.Transform, 1f, 1f);
        move.BeginPlay();
        bed.Run(0.5f);
        Assert.True(move.IsPlaying);
        Assert.InRange(target.Transform.LocalPosition.X, 2.5f, 3.5f);
        bed.Run(0.6f);
        Assert.False(move.IsPlaying);
        Assert.Equal(new Vector3(1, 0, 0), target.Transform.LocalPosition);
    }

    [Fact]
    public void A_simple_move_without_speed_or_target_does_nothing()
    {
        var target = new SceneObject("Target");
        var move = new SceneObject("Mover").AddComponent<AnimationSimpleMove>();
        (move.Target, move.XDis, move.Speed) = (target.Transform, 1f, 0f);
        move.BeginPlay();
        Assert.False(move.IsPlaying);
        move.Target = null;
        move.Speed = 1f;
        move.BeginPlay();
        Assert.False(move.IsPlaying);
    }

    [Fact]
    public void A_clip_component_plays_its_default_clip_and_stop_shows_the_first_frame()
    {
        var posed = new SceneObject("Posed");
        var player = posed.AddComponent<ClipPlayer>();
        player.AddClip(new MotionClip("wave", 2f) { Pose = (o, t) => o.Transform.LocalPosition = new Vector3(t, 0, 0) });
        var play = new SceneObject("Play").AddComponent<AnimationPlayClip>();
        play.Clip = player;

        play.BeginPlay();
        bed.Run(1f);
        Assert.True(player.IsPlaying);
        Assert.Equal(1f, posed.Transform.LocalPosition.X, 3);

        play.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, posed.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_clip_fires_each_event_once_as_its_time_passes_and_stops_at_its_end()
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
        bed.Run(2f);
        Assert.Equal(["start", "mid", "end"], heard);
        Assert.False(player.IsPlaying);

        player.Play("walk");
        player["walk"]!.Time = 0.5f;
        bed.Run(0.1f);
        Assert.Equal(["start", "mid", "end", "mid"], heard);
    }

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(2f, 4f)]
    [InlineData(5f, 4f)]
    public void The_curve_evaluator_maps_clamped_time_through_its_curve(float passTime, float expected)
    {
        var evaluator = new SceneObject("Curve").AddComponent<AnimationCurveEvaluater>();
        (evaluator.StartValue, evaluator.EndValue, evaluator.SpanTime) = (2f, 4f, 2f);
        Assert.Equal(expected, evaluator.Evaluate(passTime), 4);
    }

    [Fact]
    public void The_curve_shapes_the_value_between_its_keys()
    {
        var evaluator = new SceneObject("Curve").AddComponent<AnimationCurveEvaluater>();
        (evaluator.StartValue, evaluator.EndValue, evaluator.SpanTime) = (0f, 10f, 1f);
        evaluator.Curve = new ValueCurve(new Vector2(0, 0), new Vector2(0.5f, 0.8f), new Vector2(1, 1));
        Assert.Equal(8f, evaluator.Evaluate(0.5f), 4);
        Assert.Equal(9f, evaluator.Evaluate(0.75f), 4);
    }

    [Fact]
    public void A_clip_callback_set_twice_leaves_one_event_and_calls_the_second_function()
    {
        using var lua = new LuaState();
        lua.DoString("calls = '' function first() calls = calls .. 'a' end function second() calls = calls .. 'b' end", "test");
        var obj = new SceneObject("Clip");
        var player = obj.AddComponent<ClipPlayer>();
        var clip = new MotionClip("open", 0.5f);
        clip.Events.Add(new ClipEvent(0.2f, "Other"));
        player.AddClip(clip);
        var delegater = obj.AddComponent<AnimationEventDelegater>();
        var first = lua.GetFunction("first")!;
        var second = lua.GetFunction("second")!;

        delegater.SetClipCallBack("open", first);
        delegater.SetClipCallBack("open", second);
        player.Play("open");
        bed.Run(1f);

        var only = Assert.Single(clip.Events);
        Assert.Equal(new ClipEvent(0.5f, "CallBack", "open"), only);
        Assert.Equal("b", lua.GetGlobal("calls"));
        Assert.False(first.IsValid, "the replaced function is released");
        Assert.Same(second, delegater.clipName2LuaFuncDict["open"]);
    }

    [Fact]
    public void A_clip_name_the_player_does_not_know_stores_nothing()
    {
        using var lua = new LuaState();
        lua.DoString("function f() end", "test");
        var obj = new SceneObject("Clip");
        obj.AddComponent<ClipPlayer>().AddClip(new MotionClip("open", 1f));
        var delegater = obj.AddComponent<AnimationEventDelegater>();
        using var f = lua.GetFunction("f")!;

        delegater.SetClipCallBack("close", f);

        Assert.Empty(delegater.clipName2LuaFuncDict);
        delegater.CallBack("close");
    }

    [Fact]
    public void Animation_events_reach_the_listener_stored_under_their_name()
    {
        var obj = new SceneObject("Listened");
        var listener = obj.AddComponent<AnimationEventListener>();
        var heard = new List<string>();
        listener.Listener("step", () => heard.Add("step"));
        listener.Listener("step", () => heard.Add("step2"));
        listener.Listener("jump", () => heard.Add("jump"));

        obj.SendMessage("OnAnimationEvent", "step");
        listener.UnListener("jump");
        listener.OnAnimationEvent("jump");
        listener.OnAnimationEvent("unknown");

        Assert.Equal(["step2"], heard);
    }

    [Fact]
    public void Begin_play_and_stop_are_reached_by_name_from_animation_events()
    {
        var mover = Mover(1f, speed: 1f);
        mover.SceneObject.SendMessage("ExecuteBeginPlay", null);
        bed.Run(1.2f);
        Assert.Equal(1f, mover.Transform.LocalPosition.X);
        mover.SceneObject.SendMessage("ExecuteStop", null);
        Assert.False(mover.Enabled);
    }
}
