/*
 * Checks button states, click events and tweens by simulating input and advancing time in fixed
 * steps. Button builds a sprite with a collider under the pointer, so it begins in the hover
 * state, and each test then presses, releases or disables it. The tween tests start a tween with
 * Begin and choose the step count and length so that the elapsed time lands on an easily computed
 * point.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

[Collection("Engine")]
public sealed class ButtonAndTweenTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The pointer is put over the collider before the Step, so the returned button is already
    /// hovered. Callers rely on that, and on the Duration of 0.2 seconds.
    /// </summary>
    private UIButton Button()
    {
        var sprite = ui.Sprite(UiFixture.TestAtlas(), "plain");
        sprite.SceneObject.AddComponent<UIBoxCollider>();
        var button = sprite.SceneObject.AddComponent<UIButton>();
        button.hasColorTween = true;
        button.Duration = 0.2f;
        button.PressedColor = Color.Red;
        button.HoverColor = Color.Green;
        button.DisabledColor = Color.Gray;
        button.PressedSprite = "framed";
        ui.Host.Input.PointerPosition = UiFixture.ScreenCentre;
        ui.Step();
        return button;
    }

    private static UISprite SpriteOf(UIButton button) => button.SceneObject.GetComponent<UISprite>()!;

    [Fact]
    public void PressingTweensToThePressedColourAndSwapsTheSprite()
    {
        var button = Button();
        Assert.Equal(UIButtonColor.State.Hover, button.CurrentState);
        ui.Host.Input.PressButton();
        ui.Step();
        // Twelve steps of 1/60 second make the full 0.2, so the colour has arrived at red. The
        // Step before it delivers the press.
        ui.Step(12, 1f / 60f);

        Assert.Equal(UIButtonColor.State.Pressed, button.CurrentState);
        Assert.Equal(Color.Red, SpriteOf(button).Color);
        Assert.Equal("framed", SpriteOf(button).SpriteName);

        ui.Host.Input.ReleaseButton();
        ui.Step(13);
        // The pointer never left the button, so release returns it to the hover green and not to
        // its normal colour.
        Assert.Equal(Color.Green, SpriteOf(button).Color);
        Assert.Equal("plain", SpriteOf(button).SpriteName);
    }

    [Fact]
    public void TheColourIsHalfwayHalfwayThroughTheDuration()
    {
        var button = Button();
        // Passing true applies the normal colour at once, giving a known start. After 0.1 of 0.2
        // seconds the green part has gone from 1 halfway to 0, while red stays at 1.
        button.SetState(UIButtonColor.State.Normal, true);
        button.SetState(UIButtonColor.State.Pressed, false);
        ui.Step(1, 0.1f);

        var colour = SpriteOf(button).Color;
        Assert.Equal(1f, colour.R, 3);
        Assert.Equal(0.5f, colour.G, 3);
    }

    [Fact]
    public void AClickRunsTheListOnceAndADisabledButtonIgnoresClicks()
    {
        var button = Button();
        var clicks = 0;
        UIButton? during = null;
        EventDelegate.Add(button.onClick, () =>
        {
            clicks++;
            // Current is set only while the click list runs, so it has to be captured here;
            // afterwards it is null again.
            during = UIButton.Current;
        });
        ui.Host.Input.PressButton();
        ui.Step();
        ui.Host.Input.ReleaseButton();
        ui.Step();
        Assert.Equal(1, clicks);
        Assert.Same(button, during);
        Assert.Null(UIButton.Current);

        button.IsEnabled = false;
        // Gives the tween time to reach the disabled colour before it is compared.
        ui.Step(20);
        Assert.Equal(UIButtonColor.State.Disabled, button.CurrentState);
        Assert.Equal(Color.Gray, SpriteOf(button).Color);
        ui.Host.Input.PressButton();
        ui.Step();
        ui.Host.Input.ReleaseButton();
        ui.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AFailingClickHandlerLeavesNoCurrentButton()
    {
        var button = Button();
        // The exception must not escape Step, which is unguarded here, and Current must be cleared
        // even though the handler failed.
        EventDelegate.Add(button.onClick, () => throw new InvalidOperationException("broken handler"));
        ui.Host.Input.PressButton();
        ui.Step();
        ui.Host.Input.ReleaseButton();
        ui.Step();

        Assert.Null(UIButton.Current);
    }

    /// <summary>
    /// The tween runs from 0 to 100 in one second. At 1.25 seconds Loop has started again and
    /// stands at 25, while PingPong is on its way back at 75; at 2.5 PingPong is moving forward
    /// again, at 50. Once stays at 100 after its end.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Style.Once, 0.5f, 50f)]
    [InlineData(UITweener.Style.Once, 1.5f, 100f)]
    [InlineData(UITweener.Style.Loop, 1.25f, 25f)]
    [InlineData(UITweener.Style.PingPong, 1.25f, 75f)]
    [InlineData(UITweener.Style.PingPong, 2.5f, 50f)]
    public void TweenPositionFollowsItsLoopStyle(UITweener.Style style, float seconds, float expectedX)
    {
        var target = ui.Add<UIWidget>("moving");
        var tween = TweenPosition.Begin(target.SceneObject, 1f, new Vector3(100, 0, 0));
        tween.LoopStyle = style;
        // Steps of 0.05 make 20 per second, so 1.25 seconds takes 25 steps.
        ui.Step((int)MathF.Round(seconds * 20), 0.05f);

        Assert.Equal(expectedX, target.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void ADelayedTweenWaitsThenFinishesOnceAndDisablesItself()
    {
        var target = ui.Add<UIWidget>("fading");
        var tween = TweenAlpha.Begin(target.SceneObject, 1f, 0f);
        tween.Delay = 0.5f;
        var finished = 0;
        EventDelegate.Add(tween.onFinished, () => finished++);

        // The first ten steps use up the 0.5 second delay, so alpha is still 1. Ten more bring it
        // halfway, and the last twenty run well past the end to show that onFinished does not fire
        // again.
        ui.Step(10, 0.05f);
        Assert.Equal(1f, target.Alpha, 3);
        ui.Step(10, 0.05f);
        Assert.Equal(0.5f, target.Alpha, 3);
        ui.Step(20, 0.05f);

        Assert.Equal(0f, target.Alpha, 3);
        Assert.Equal(1, finished);
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void TweensRunOnUnscaledTimeWhileTheGameIsPaused()
    {
        var target = ui.Add<UIWidget>("growing");
        EngineTime.TimeScale = 0f;
        TweenScale.Begin(target.SceneObject, 1f, new Vector3(3, 3, 3));
        ui.Step(10, 0.05f);

        // Half of the one-second tween has passed in unscaled time, so the scale is midway between
        // 1 and 3.
        Assert.Equal(2f, target.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void BeginReusesTheTweenOfGroupZero()
    {
        var target = ui.Add<UIWidget>("tinted");
        var first = TweenColor.Begin(target.SceneObject, 1f, Color.Red);
        first.TweenGroup = 0;
        var grouped = target.SceneObject.AddComponent<TweenColor>();
        grouped.TweenGroup = 2;
        // Two TweenColor components now exist. Begin must take the one in group 0 and give it the
        // new target, leaving group 2 out of the choice.
        var again = TweenColor.Begin(target.SceneObject, 0.5f, Color.Blue);

        Assert.Same(first, again);
        Assert.Equal(Color.Blue, again.To);
    }
}
