/*
 * Checks how UI events, toggles and direct calls drive clips, and how an additive colour tween
 * reaches materials and draw commands. The usual clip moves x from 0 to 100 in one second and
 * frames are stepped by 0.05 s, so the x position tells both playback time and direction: ten
 * frames forward give 50. Animated builds the object with its clips, Trigger attaches and
 * configures the component under test, and the test then sends an event, steps frames and reads X.
 * Both classes create a WidgetFixture per test and dispose it afterwards.
 */
using System.Numerics;
using Engine;
using Quenzar.SceneKit;
using Toolkit;

namespace Game.Tests.Widgets;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which these need because they change
/// static state such as EngineTime.TimeScale.
/// </summary>
[Collection("Engine")]
public sealed class AnimationTriggerTests : IDisposable
{
    private readonly WidgetFixture ui = new();

    /// <summary>
    /// Static values outlive the fixture: a time scale of 0 left by the paused test would carry
    /// over into whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        UIButton.CallBackWhenEnableChange = null;
        EngineTime.TimeScale = 1f;
        ui.Dispose();
    }

    /// <summary>A one-second clip "slide" that moves its object from x 0 to x 100.</summary>
    private static MotionClip Slide(string name = "slide") =>
        new(name, 1f) { Pose = (obj, t) => obj.Transform.LocalPosition = new Vector3(100 * t, 0, 0) };

    /// <summary>
    /// Without explicit clips the player gets the "slide" clip that Trigger names, so most callers
    /// pass nothing.
    /// </summary>
    private ClipPlayer Animated(string name = "animated", params MotionClip[] clips)
    {
        var anim = ui.Add<ClipPlayer>(name);
        foreach (var clip in clips.Length == 0 ? [Slide()] : clips)
        {
            anim.AddClip(clip);
        }

        return anim;
    }

    /// <summary>
    /// The fields are set before the step, so the trigger's first frame already sees its kind,
    /// target and clip. Tests send events only after that frame. The player must hold a clip called
    /// "slide".
    /// </summary>
    private UIAnimationTrigger Trigger(AnimationTriggerKind kind, ClipPlayer anim)
    {
        var trigger = anim.SceneObject.AddComponent<UIAnimationTrigger>();
        trigger.trigger = kind;
        trigger.target = anim;
        trigger.clipName = "slide";
        ui.Step();
        return trigger;
    }

    /// <summary>
    /// Rounding to one decimal absorbs the float error that builds up when 0.05 is added many
    /// times.
    /// </summary>
    private static float X(Component c) => MathF.Round(c.Transform.LocalPosition.X, 1);

    [Fact]
    public void AHoverEnteredTwicePlaysForwardOnceAndLeavingPlaysBack()
    {
        var anim = Animated();
        Trigger(AnimationTriggerKind.OnHover, anim);

        UIEvents.Notify(anim.SceneObject, "OnHover", true);
        ui.Step(10, 0.05f);
        Assert.Equal(50f, X(anim));

        // The repeated enter must neither restart nor reverse the clip: five more frames carry it
        // from 50 to 75, and leaving takes it back by 25 to 50.
        UIEvents.Notify(anim.SceneObject, "OnHover", true);
        ui.Step(5, 0.05f);
        Assert.Equal(75f, X(anim));

        UIEvents.Notify(anim.SceneObject, "OnHover", false);
        ui.Step(5, 0.05f);
        Assert.Equal(50f, X(anim));
    }

    [Fact]
    public void AReleaseTriggerIgnoresThePressAndPlaysBackOnRelease()
    {
        var anim = Animated();
        Trigger(AnimationTriggerKind.OnPressFalse, anim);

        UIEvents.Notify(anim.SceneObject, "OnPress", true);
        ui.Step(5, 0.05f);
        // The player component is added on the first play, so its absence proves that the press
        // started nothing.
        Assert.Null(anim.SceneObject.GetComponent<UIAnimationPlayer>());

        UIEvents.Notify(anim.SceneObject, "OnPress", false);
        // Read before any frame is stepped: a backward play first puts the object at the clip's
        // end, x 100, and five frames then bring it to 75.
        Assert.Equal(100f, X(anim));
        ui.Step(5, 0.05f);
        Assert.Equal(75f, X(anim));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void OnlyTheLeftButtonPressesATrigger(int button, bool plays)
    {
        var sprite = ui.Sprite(WidgetFixture.Atlas(), width: 100, height: 100);
        sprite.SceneObject.AddComponent<UIBoxCollider>();
        var anim = sprite.SceneObject.AddComponent<ClipPlayer>();
        anim.AddClip(Slide());
        Trigger(AnimationTriggerKind.OnPressTrue, anim);
        // This test goes through pointer input instead of UIEvents.Notify, so the sprite needs its
        // collider and the pointer has to be over it, at the screen centre, before the button goes
        // down.
        ui.Host.Input.PointerPosition = new Vector2(ScreenInfo.Width / 2f, ScreenInfo.Height / 2f);
        ui.Step();
        ui.Host.Input.PressButton(button);
        ui.Step();

        // The pattern is false both when no player was added and when one exists but is disabled.
        Assert.Equal(plays, anim.SceneObject.GetComponent<UIAnimationPlayer>() is { Enabled: true });
    }

    [Fact]
    public void ToggleTriggersFollowTheToggle()
    {
        var anim = Animated();
        var toggle = anim.SceneObject.AddComponent<UIToggle>();
        Trigger(AnimationTriggerKind.OnActivate, anim);

        toggle.Value = true;
        // Thirty frames are 1.5 s, longer than the one-second clip, so the object has come to rest
        // at its end.
        ui.Step(30, 0.05f);
        Assert.Equal(100f, X(anim));

        toggle.Value = false;
        ui.Step(30, 0.05f);
        Assert.Equal(0f, X(anim));
    }

    [Fact]
    public void ADisabledTriggerIgnoresEvents()
    {
        var anim = Animated();
        var trigger = Trigger(AnimationTriggerKind.OnClick, anim);
        trigger.Enabled = false;

        UIEvents.Notify(anim.SceneObject, "OnClick");
        ui.Step(5, 0.05f);
        Assert.Null(anim.SceneObject.GetComponent<UIAnimationPlayer>());
    }

    [Fact]
    public void TheFinishCallbacksRunOnceWithTheTriggerCurrent()
    {
        var anim = Animated();
        var trigger = Trigger(AnimationTriggerKind.OnClick, anim);
        var seen = new List<UIAnimationTrigger?>();
        // Current is recorded inside the callback, since it is set only while callbacks run and is
        // null again afterwards. The single list entry also proves that 2 s of frames finish the
        // clip once.
        EventDelegate.Add(trigger.onFinished, () => seen.Add(UIAnimationTrigger.Current));

        UIEvents.Notify(anim.SceneObject, "OnClick");
        ui.Step(40, 0.05f);

        Assert.Equal([trigger], seen);
        Assert.Null(UIAnimationTrigger.Current);
    }

    [Fact]
    public void ADelayedStartShowsTheFirstFrameAndMovesAfterTheDelayWhilePaused()
    {
        var anim = Animated();
        // Starting at -20 makes the first pose visible: x becomes 0 as soon as Play returns,
        // before the delay has passed.
        anim.SceneObject.Transform.LocalPosition = new Vector3(-20, 0, 0);
        // A time scale of 0 stops scaled time, so any movement shows that the player runs on
        // unscaled time.
        EngineTime.TimeScale = 0f;
        UIAnimationPlayer.Play(anim, "slide", AnimationDirection.Forward, 0.5f);
        Assert.Equal(0f, X(anim));

        ui.Step(8, 0.05f);
        Assert.Equal(0f, X(anim));
        // Eight frames make 0.4 s, still inside the 0.5 s delay. After fifteen, x 30 stands for
        // 0.3 s of play, which is six moving frames.
        ui.Step(7, 0.05f);
        Assert.Equal(30f, X(anim));
    }

    [Fact]
    public void ALoopingPlayerRepeatsWithoutFinishingOrDeactivating()
    {
        var anim = Animated();
        // DisableAfterForward would deactivate the object at the end of a forward play; with
        // looping on, that end is not reached in 2.5 s, or two and a half rounds.
        var player = UIAnimationPlayer.Play(anim, "slide", AnimationDirection.Forward, EnableCondition.DoNothing, DisableCondition.DisableAfterForward, 0f, true)!;
        var finished = 0;
        EventDelegate.Add(player.onFinished, () => finished++);
        ui.Step(50, 0.05f);

        Assert.Equal(0, finished);
        Assert.True(anim.SceneObject.ActiveSelf);
        Assert.True(player.Enabled);
        Assert.InRange(X(anim), 0f, 100f);
    }

    [Fact]
    public void DisableAfterReverseDeactivatesOnlyAfterABackwardPlay()
    {
        var anim = Animated();
        UIAnimationPlayer.Play(anim, "slide", AnimationDirection.Forward, EnableCondition.DoNothing, DisableCondition.DisableAfterReverse, 0f, false);
        ui.Step(30, 0.05f);
        Assert.True(anim.SceneObject.ActiveSelf);

        // The same condition is passed as before, so the direction alone decides that the object
        // is deactivated this time.
        UIAnimationPlayer.Play(anim, "slide", AnimationDirection.Reverse, EnableCondition.DoNothing, DisableCondition.DisableAfterReverse, 0f, false);
        ui.Step(30, 0.05f);
        Assert.False(anim.SceneObject.ActiveSelf);
        Assert.Equal(0f, X(anim));
    }

    [Theory]
    [InlineData(EnableCondition.EnableThenPlay, true)]
    [InlineData(EnableCondition.DoNothing, false)]
    public void AnInactiveObjectIsActivatedOnlyWhenAsked(EnableCondition condition, bool plays)
    {
        var anim = Animated();
        anim.SceneObject.SetActive(false);
        // Play returns null when the object is inactive and the condition does not allow
        // activating it, so callers have to check the result.
        var player = UIAnimationPlayer.Play(anim, "slide", AnimationDirection.Forward, condition, DisableCondition.DoNotDisable, 0f, false);

        Assert.Equal(plays, player is not null);
        Assert.Equal(plays, anim.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnAnimatorPlaysForwardAndBack()
    {
        var animator = ui.Add<Animator>("animator");
        animator.AddState(Slide());
        var player = UIAnimationPlayer.Play(animator, "slide", AnimationDirection.Forward, EnableCondition.DoNothing, DisableCondition.DoNotDisable, 0f, false)!;
        // With the animator switched off it cannot advance itself, so the movement to 50 comes
        // from the player sampling the state.
        animator.Enabled = false;
        ui.Step(10, 0.05f);
        Assert.Equal(50f, X(animator));
        Assert.True(player.IsPlaying);

        // Reversing continues from 0.5 s and needs ten frames to reach 0; the player then disables
        // itself.
        player.Play("slide", AnimationDirection.Reverse);
        ui.Step(30, 0.05f);
        Assert.Equal(0f, X(animator));
        Assert.False(player.Enabled);
    }

    [Fact]
    public void TheTriggerAnswersTimeAndLengthQueries()
    {
        // The "long" clip has no pose because only its length is asked for. An unknown clip name
        // answers 0 instead of failing.
        var anim = Animated("animated", Slide(), new MotionClip("long", 3f));
        var trigger = Trigger(AnimationTriggerKind.OnClick, anim);
        trigger.PlayForward();
        ui.Step(5, 0.05f);

        Assert.Equal(0.25f, trigger.GetAnimationTime("slide"), 3);
        Assert.Equal(0.25f, trigger.GetCurAnimationTime(), 3);
        Assert.Equal(3f, trigger.GetAnimationLength("long"));
        Assert.Equal(0f, trigger.GetAnimationLength("missing"));
        Assert.Equal(1f, trigger.GetCurAnimationLength());

        // Takes effect without a frame: the object jumps from 25 to the clip's end at 100 and the
        // player stops.
        trigger.Reset(false);
        Assert.Equal(100f, X(anim));
        Assert.False(anim.SceneObject.GetComponent<UIAnimationPlayer>()!.Enabled);
    }

    [Fact]
    public void DisablingTheButtonPlaysTheDisabledClipAndEnablingTheNormalOne()
    {
        var atlas = WidgetFixture.Atlas();
        var sprite = ui.Sprite(atlas);
        sprite.SceneObject.AddComponent<UIBoxCollider>();
        var button = sprite.SceneObject.AddComponent<UIButton>();
        var anim = sprite.SceneObject.AddComponent<ClipPlayer>();
        // These clips move nothing; the test looks at which clip state is enabled after the button
        // changes.
        anim.AddClip(new MotionClip("normal", 1f));
        anim.AddClip(new MotionClip("off", 1f));
        var custom = sprite.SceneObject.AddComponent<UICustomAnimation>();
        custom.normalAni = "normal";
        custom.disabledAni = "off";
        ui.Step();

        // No frame follows the change, so the button has to notify the custom animation directly.
        // That component is itself disabled while the button is, and comes back with it.
        button.IsEnabled = false;
        Assert.Equal((false, UICustomAnimation.State.Disabled), (custom.Enabled, custom.m_state));
        Assert.True(anim["off"]!.Enabled);

        button.IsEnabled = true;
        Assert.Equal((true, UICustomAnimation.State.Normal), (custom.Enabled, custom.m_state));
        Assert.True(anim["normal"]!.Enabled);
    }
}

/// <summary>
/// Covers TweenColorAdd on three targets: a sprite's material is left untouched, a texture widget
/// passes the colour on to its draw command, and a mesh renderer first gets a material of its own.
/// </summary>
[Collection("Engine")]
public sealed class TweenColorAddTests : IDisposable
{
    private readonly WidgetFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void APlainSpriteIsLeftAlone()
    {
        var sprite = ui.Sprite(WidgetFixture.Atlas());
        var material = sprite.Material!;
        var tween = TweenColorAdd.Begin(sprite.SceneObject, 0f, Color.Red);

        // A material without the add-colour property reads as black, and Begin must not add the
        // property to it.
        Assert.Equal(Color.Black, tween.value);
        Assert.False(material.HasProperty(MaterialProps.AddColorProperty));
    }

    [Fact]
    public void ATextureWidgetShowsTheFirstWriteAndATweenBlendsToTheColour()
    {
        var texture = ui.Add<UITexture>("picture");
        texture.MainTexture = new Texture(4, 4, "pixels");
        texture.Material = new Material("tinted");
        texture.Material.SetVector(MaterialProps.AddColorProperty, Vector4.Zero);
        ui.Step();

        var tween = texture.SceneObject.AddComponent<TweenColorAdd>();
        // Disabled so that the tween's own updates cannot overwrite the value assigned by hand.
        tween.Enabled = false;
        tween.value = Color.Blue;
        ui.Step();
        // The draw call renders with its dynamic material, so the colour must arrive there and not
        // just in the widget's own material.
        Assert.Equal(new Vector4(0, 0, 1, 1), texture.DrawCall!.DynamicMaterial.GetVector(MaterialProps.AddColorProperty));

        // Begin reuses the component already on the object; a second tween would compete for the
        // same property.
        Assert.Same(tween, TweenColorAdd.Begin(texture.SceneObject, 1f, new Color(1, 0, 0, 0)));
        // Set after Begin so that the blend starts from zero whatever the current colour is. Half
        // of the one-second tween then gives 0.5 red.
        tween.from = new Color(0, 0, 0, 0);
        ui.Step(10, 0.05f);

        Assert.Equal(new Vector4(0.5f, 0, 0, 0), Round(texture.Material.GetVector(MaterialProps.AddColorProperty)));
        ui.Step(20, 0.05f);
        Assert.Equal(new Color(1, 0, 0, 0), tween.color);
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void TheTextureWidgetsDrawCarriesTheColourTheTweenReached()
    {
        var texture = ui.Add<UITexture>("picture");
        texture.MainTexture = new Texture(4, 4, "pixels");
        texture.Material = new Material("flash");
        texture.SetDimensions(4, 4);
        ui.Step();
        // Before a tween exists the command carries black, the baseline for the values below.
        Assert.Equal(Color.Black, DrawOf(texture).AddColor);

        var tween = TweenColorAdd.Begin(texture.SceneObject, 1f, new Color(1, 1, 0, 0));
        tween.from = new Color(0, 0, 0, 0);
        ui.Step(10, 0.05f);
        var halfway = DrawOf(texture).AddColor;
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), Round(new Vector4(halfway.R, halfway.G, halfway.B, halfway.A)));

        ui.Step(20, 0.05f);
        Assert.Equal(new Color(1, 1, 0, 0), DrawOf(texture).AddColor);
    }

    [Fact]
    public void ARendererGetsItsOwnCopyOfTheMaterial()
    {
        var renderer = ui.Add<MeshDrawer>("mesh");
        var shared = new Material("shared");
        renderer.Material = shared;
        var tween = renderer.SceneObject.AddComponent<TweenColorAdd>();
        // Writing the value replaces the renderer's material with a copy, so other users of the
        // shared material keep their look.
        tween.value = Color.Green;

        Assert.NotSame(shared, renderer.Material);
        Assert.False(shared.HasProperty(MaterialProps.AddColorProperty));
        Assert.Equal(Color.Green, tween.value);
    }

    /// <summary>
    /// Matches on the dynamic material, since that is what the command holds. Needs a stepped
    /// frame, and fails if the widget is drawn more than once or not at all.
    /// </summary>
    private DrawCommand DrawOf(UITexture texture) => Assert.Single(ui.Backend.DrawList, c => c.Material == texture.DrawCall!.DynamicMaterial);

    private static Vector4 Round(Vector4 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2), MathF.Round(v.W, 2));
}
