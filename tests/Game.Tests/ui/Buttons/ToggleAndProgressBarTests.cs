/*
 * Checks toggles and progress bars by setting values or sending clicks, then comparing the
 * resulting state with the change callbacks that ran.
 */
using Engine;
using Toolkit;

namespace Game.Tests.Widgets;

/// <summary>The toolkit's toggles and progress bars, which the tabs, the questionnaire and the smooth bar stand on.</summary>
[Collection("Engine")]
public sealed class ToggleAndProgressBarTests : IDisposable
{
    private readonly WidgetFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void TogglesOfOneGroupAreRadioButtonsAndEachChangeRunsWithItsToggleCurrent()
    {
        var toggles = Enumerable.Range(0, 3).Select(i => new SceneObject("t" + i).AddComponent<UIToggle>()).ToArray();
        var changes = new List<(string, bool)>();
        foreach (var toggle in toggles)
        {
            toggle.group = 7;
            // The callback reads the static Current, which names the toggle being changed and is
            // null again once the callbacks are done.
            EventDelegate.Add(toggle.onChange, () => changes.Add((UIToggle.Current!.Name, UIToggle.Current.Value)));
        }

        toggles[0].Value = true;
        toggles[2].Value = true;

        Assert.Equal([false, false, true], toggles.Select(t => t.Value));
        // Turning t2 on first turns t0 off, and that change is reported before t2's own; t1 was
        // off already and reports nothing.
        Assert.Equal([("t0", true), ("t0", false), ("t2", true)], changes);
        Assert.Null(UIToggle.Current);
    }

    [Fact]
    public void AClickFlipsAFreeToggleButLeavesARadioToggleThatIsOnAlone()
    {
        var free = new SceneObject("free").AddComponent<UIToggle>();
        var radio = new SceneObject("radio").AddComponent<UIToggle>();
        radio.group = 1;
        radio.Value = true;

        UIEvents.Notify(free.SceneObject, "OnClick", null);
        // A click would turn this toggle off and leave its group without a choice, so it is
        // ignored.
        UIEvents.Notify(radio.SceneObject, "OnClick", null);

        Assert.True(free.Value);
        Assert.True(radio.Value);
    }

    [Fact]
    public void AProgressBarClampsItsValueAndShowsItAsItsForegroundsFill()
    {
        var bar = new SceneObject("bar").AddComponent<UIProgressBar>();
        var fill = ui.Sprite(WidgetFixture.Atlas());
        fill.SpriteType = UIBasicSprite.Type.Filled;
        bar.Foreground = fill;
        var changes = 0;
        EventDelegate.Add(bar.onChange, () => changes++);

        bar.Value = 1.5f;
        bar.Value = 0.25f;
        bar.Value = 0.25f;

        Assert.Equal(0.25f, bar.Value);
        Assert.Equal(0.25f, fill.FillAmount);
        // Three assignments raise one change: the move to 0.25 counts, while the repeat and the
        // clamped 1.5 do not.
        Assert.Equal(1, changes);
    }
}
