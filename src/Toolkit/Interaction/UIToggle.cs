using Engine;

namespace Toolkit;

/// <summary>
/// An on/off switch that flips when clicked. Toggles of the same non-zero <see cref="Group"/> are radio
/// buttons: turning one on turns the others off. <see cref="onChange"/> runs on every change, with
/// <see cref="Current"/> set to the toggle that changed.
/// </summary>
public class UIToggle : Component
{
    private static readonly List<UIToggle> Live = [];

    public List<EventDelegate> onChange = [];

    private bool value;

    /// <summary>The toggle whose change callbacks are running.</summary>
    public static UIToggle? Current { get; private set; }

    /// <summary>The radio group; 0: none.</summary>
    public int Group { get; set; }

    /// <summary>The widget shown while the toggle is on.</summary>
    public UIWidget? ActiveSprite { get; set; }

    public bool Value
    {
        get => value;
        set => Set(value);
    }

    /// <summary>The toggle of the group that is on, if any.</summary>
    public static UIToggle? GetActiveToggle(int group) => group == 0 ? null : Live.Find(t => t.Group == group && t.value);

    protected override void OnEnabled() => Live.Add(this);

    protected override void OnDisabled() => Live.Remove(this);

    /// <summary>Flips the toggle; a radio toggle that is on stays on (another one of its group turns it off).</summary>
    protected virtual void OnClick()
    {
        if (Enabled && !(value && Group != 0))
        {
            Value = !value;
        }
    }

    private void Set(bool state)
    {
        if (value == state)
        {
            return;
        }

        if (state && Group != 0)
        {
            foreach (var other in Live.Where(t => t != this && t.Group == Group && t.value).ToArray())
            {
                other.Set(false);
            }
        }

        value = state;
        if (ActiveSprite is { } shown)
        {
            shown.Alpha = state ? 1f : 0f;
        }

        var previous = Current;
        Current = this;
        try
        {
            EventDelegate.Execute(onChange);
        }
        finally
        {
            Current = previous;
        }
    }
}
