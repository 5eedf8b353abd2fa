using Engine;

namespace Toolkit;

/// <summary>
/// An on/off switch flipped by a click. Toggles of the same non-zero <see cref="group"/> form a radio group:
/// switching one on switches the others off, and a click does not switch the one that is on off.
/// </summary>
public class UIToggle : Component
{
    private static readonly List<UIToggle> All = [];

    public int group;

    /// <summary>A marker object: toggles pointing at the same marker form one radio group (its instance id).</summary>
    public Component? toggleGroup;

    public List<EventDelegate> onChange = [];

    private bool value;

    /// <summary>The toggle whose change list runs.</summary>
    public static UIToggle? Current { get; private set; }

    public bool Value
    {
        get => value;
        set => Set(value);
    }

    protected override void OnCreate() => All.Add(this);

    protected override void OnStart()
    {
        if (toggleGroup != null)
        {
            group = toggleGroup.SceneObject.InstanceId;
        }
    }

    protected override void OnDestroyed()
    {
        All.Remove(this);
        onChange.Clear();
    }

    protected virtual void OnClick()
    {
        if (Enabled && !(value && group != 0))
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

        value = state;
        if (state && group != 0)
        {
            foreach (var other in All.Where(t => t != this && t.group == group && t.value).ToArray())
            {
                other.Set(false);
            }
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
