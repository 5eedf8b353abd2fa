using Engine;

namespace Toolkit;

/// <summary>
/// Tints a target widget by the pointer's state: normal, hover, pressed, disabled, tweening the colour over
/// <see cref="Duration"/> seconds. The normal colour is the target's colour when first used.
/// </summary>
public class UIButtonColor : Component
{
    public enum State
    {
        Normal = 0,
        Hover = 1,
        Pressed = 2,
        Disabled = 3,
    }

    /// <summary>Gate of the colour tween: without it a button changes sprite and press scale on state changes and keeps its colour.</summary>
    public bool hasColorTween;

    private Color defaultColor;
    private bool initialised;

    /// <summary>The object whose widget is tinted; this object when not set.</summary>
    public SceneObject? TweenTarget { get; set; }

    public Color HoverColor { get; set; } = new(225 / 255f, 200 / 255f, 150 / 255f, 1f);

    public Color PressedColor { get; set; } = new(183 / 255f, 163 / 255f, 123 / 255f, 1f);

    public Color DisabledColor { get; set; } = Color.Gray;

    public float Duration { get; set; } = 0.2f;

    public State CurrentState { get; private set; } = State.Normal;

    /// <summary>The colour of the normal state.</summary>
    public Color DefaultColor
    {
        get
        {
            Initialise();
            return defaultColor;
        }
        set
        {
            Initialise();
            defaultColor = value;
        }
    }

    public virtual bool IsEnabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    protected bool IsInitialised => initialised;

    /// <summary>Shows a state: its colour (with <see cref="hasColorTween"/>), at once or over the duration.</summary>
    public virtual void SetState(State state, bool immediate)
    {
        Initialise();
        CurrentState = state;
        var colour = state switch
        {
            State.Hover => HoverColor,
            State.Pressed => PressedColor,
            State.Disabled => DisabledColor,
            _ => defaultColor,
        };
        if (!hasColorTween || TweenTarget is not { } target)
        {
            return;
        }

        var tween = TweenColor.Begin(target, immediate ? 0f : Duration, colour);
        if (immediate)
        {
            tween.Enabled = false;
        }
    }

    protected void Initialise()
    {
        if (initialised)
        {
            return;
        }

        initialised = true;
        TweenTarget ??= SceneObject;
        var widget = TweenTarget.GetComponent<UIWidget>() ?? TweenTarget.GetComponentInChildren<UIWidget>();
        defaultColor = widget?.Color ?? Color.White;
    }

    protected override void OnEnabled()
    {
        if (initialised)
        {
            SetState(UICamera.HoveredObject == SceneObject ? State.Hover : State.Normal, true);
        }
    }

    protected override void OnDisabled()
    {
        if (initialised && TweenTarget is not null)
        {
            SetState(State.Normal, true);
        }
    }

    protected virtual void OnHover(bool isOver)
    {
        if (IsEnabled)
        {
            SetState(isOver ? State.Hover : State.Normal, false);
        }
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!IsEnabled)
        {
            return;
        }

        var over = UICamera.CurrentTouch?.Current == SceneObject || UICamera.Raycast(UICamera.LastEventPosition) == SceneObject;
        SetState(isPressed ? State.Pressed : over && UICamera.CurrentScheme == UICamera.ControlScheme.Mouse ? State.Hover : State.Normal, false);
    }

    protected virtual void OnDragOver(SceneObject dragged)
    {
        if (IsEnabled && dragged == SceneObject)
        {
            SetState(State.Pressed, false);
        }
    }

    protected virtual void OnDragOut(SceneObject dragged)
    {
        if (IsEnabled && dragged == SceneObject)
        {
            SetState(State.Normal, false);
        }
    }
}
