/*
 * Checks the typewriter effect and the UI camera's resize hook by stepping a headless engine and
 * comparing what a label shows. xUnit builds a new instance of the class for each test, so each
 * starts with its own fixture and an empty finish list. Typing sets up the label and effect, and
 * its callback records finishes in that list.
 */
using Engine;
using Toolkit;

namespace Toolkit.Tests;

/// <summary>A label revealed a character at a time by the typewriter effect, and the UI camera's screen-resize hook.</summary>
[Collection("Engine")]
public sealed class TypewriterAndResizeTests : IDisposable
{
    /// <summary>
    /// One character's time at four characters a second, and exact in binary, so frames count
    /// characters without rounding drift.
    /// </summary>
    private const float Frame = 0.25f;

    private readonly UiFixture ui = new();
    private readonly List<string> finished = [];

    public void Dispose() => ui.Dispose();

    // Four characters a second, one a frame, a second's pause after a sentence end.
    private TypewriterEffect Typing(string text)
    {
        var label = ui.Add<UILabel>("Line");
        label.Font = DynamicFont.Default ?? throw new InvalidOperationException("no system font");
        label.Text = text;
        var effect = label.SceneObject.AddComponent<TypewriterEffect>();
        effect.charsPerSecond = 4;
        effect.delayOnPeriod = 1f;
        // The subscription stays after firing, so a second finish would add a second entry; "none"
        // would show that Current was not set during the callback.
        EventDelegate.Add(effect.onFinished, () => finished.Add(TypewriterEffect.Current?.Name ?? "none"), oneShot: false);
        return effect;
    }

    private static string Shown(TypewriterEffect effect) => effect.SceneObject.GetComponent<UILabel>()!.Text;

    [Fact]
    public void TheTextShowsACharacterAtATimePausingAfterASentenceAndFinishesOnce()
    {
        var effect = Typing("Hi. Yo");

        ui.Step(3, Frame);
        Assert.Equal("Hi.", Shown(effect));
        // These three frames cover 0.75 s, less than the one-second pause, so the space is still
        // held back.
        ui.Step(3, Frame);
        Assert.Equal("Hi.", Shown(effect));
        ui.Step(1, Frame);
        Assert.Equal("Hi. ", Shown(effect));
        Assert.Empty(finished);

        ui.Step(5, Frame);
        Assert.Equal("Hi. Yo", Shown(effect));
        Assert.Equal(["Line"], finished);
        Assert.False(effect.IsActive);
    }

    [Fact]
    public void ANewTextWrittenWhileTypingStartsAgainAndFinishShowsItAllAtOnce()
    {
        var effect = Typing("abcdef");
        ui.Step(2, Frame);
        effect.SceneObject.GetComponent<UILabel>()!.Text = "xyz";

        // The first character shows at once, the next a quarter second on.
        ui.Step(1, Frame);
        Assert.Equal("xy", Shown(effect));

        effect.Finish();
        Assert.Equal("xyz", Shown(effect));
        // A single entry shows that the run cut short by the new text reported no finish of its
        // own.
        Assert.Equal(["Line"], finished);
        Assert.Null(TypewriterEffect.Current);

        effect.ResetToBeginning();
        ui.Step(1, Frame);
        Assert.Equal("xy", Shown(effect));
        Assert.True(effect.IsActive);
    }

    [Fact]
    public void TheResizeHookRunsOnceInTheFirstFrameTheScreenSizeDiffers()
    {
        var calls = 0;
        UICamera.onScreenResize = () => calls++;
        ui.Step(2);
        Assert.Equal(0, calls);

        // Swaps the sides of the fixture's 720 × 1280 window; the frames after the first show that
        // the hook does not fire again.
        ScreenInfo.SetWindow(1280, 720);
        ui.Step(3);

        Assert.Equal(1, calls);
    }
}
