using Engine;

namespace Toolkit;

/// <summary>How a pressed button shows the press.</summary>
public enum UIButtonScaleType
{
    Size = 1,
    Scale = 2,
}

/// <summary>
/// A clickable button: state colours (from <see cref="UIButtonColor"/>), state sprites on its sprite, a
/// click delegate list and an enabled state that switches its collider. <see cref="Current"/> is the button
/// whose click list runs.
/// </summary>
public partial class UIButton : UIButtonColor
{
    public List<EventDelegate> onClick = [];

    /// <summary>The script click function the host installed; the button owns the handle and releases it when destroyed.</summary>
    public IDisposable? ClickFunc;

    /// <summary>Called after a real change of the enabled state with the resulting state.</summary>
    public Action<bool>? onChange;

    /// <summary>Read by the gray mode's enable-change hook: gray this button when it is disabled.</summary>
    public bool grayOnDisEnable = true;

    /// <summary>A drag that passes over the button shows it pressed; animation triggers on the button copy it.</summary>
    public bool dragHighlight;

    /// <summary>A sound id for the scripts; the button itself never reads it.</summary>
    public int musicId;

    private string? normalSprite;

    /// <summary>One process-wide hook called with (button, old enabled, new enabled) before every real change of a button's enabled state.</summary>
    public static Action<UIButton, bool, bool>? CallBackWhenEnableChange { get; set; }

    /// <summary>The process-wide click filter every button asks before it runs its click list; none lets every click through.</summary>
    public static Func<UIButton, bool>? ClickFilter { get; set; }

    public static UIButton? Current { get; protected set; }

    public string? HoverSprite { get; set; }

    public string? PressedSprite { get; set; }

    public string? DisabledSprite { get; set; }

    /// <summary>The sprite of the normal state; the target sprite's name when first used.</summary>
    public string? NormalSprite
    {
        get
        {
            Initialise();
            return normalSprite ??= TargetSprite?.SpriteName;
        }
        set => normalSprite = value;
    }

    /// <summary>
    /// Whether the button takes input: its collider is on and it is not in the disabled state. The collider is
    /// its UI box collider, else its flat (2D) area; without either the button component itself is switched.
    /// </summary>
    public override bool IsEnabled
    {
        get => Enabled && (Collider?.Enabled ?? true);
        set
        {
            var old = IsEnabled;
            if (old == value)
            {
                return;
            }

            CallBackWhenEnableChange?.Invoke(this, old, value);
            if (Collider is { } collider)
            {
                collider.Enabled = value;
            }
            else
            {
                Enabled = value;
            }

            foreach (var button in SceneObject.GetComponents<UIButton>())
            {
                button.SetState(value ? State.Normal : State.Disabled, false);
            }

            onChange?.Invoke(IsEnabled);
        }
    }

    private Component? Collider => (Component?)SceneObject.GetComponent<UIBoxCollider>() ?? SceneObject.GetComponent<FlatArea>();

    private UISprite? TargetSprite => TweenTarget?.GetComponent<UISprite>();

    public override void SetState(State state, bool immediate)
    {
        var name = NormalSprite;
        base.SetState(state, immediate);
        var sprite = state switch
        {
            State.Hover => HoverSprite,
            State.Pressed => PressedSprite,
            State.Disabled => DisabledSprite,
            _ => null,
        };
        if (TargetSprite is { } target)
        {
            target.SpriteName = string.IsNullOrEmpty(sprite) ? name : sprite;
        }

        ShowPressScale(state);
    }

    /// <summary>
    /// Runs the click list when enabled, no other button's list is running and the click filter agrees; a
    /// failing handler is logged (message then stack) and never blocks later clicks.
    /// </summary>
    protected virtual void OnClick()
    {
        if (Current is not null || !IsEnabled || !(ClickFilter?.Invoke(this) ?? true))
        {
            return;
        }

        Current = this;
        try
        {
            EventDelegate.Execute(onClick);
        }
        catch (Exception ex)
        {
            EngineLog.Error(ex.Message + ex.StackTrace);
        }
        finally
        {
            Current = null;
        }
    }

    protected override void OnEnabled()
    {
        if (IsInitialised)
        {
            SetState(IsEnabled ? State.Normal : State.Disabled, true);
        }

        RecoverPressScale();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        hasPressScale = false;
    }

    protected override void OnDestroyed()
    {
        ClickFunc?.Dispose();
        ClickFunc = null;
        onClick.Clear();
        onChange = null;
    }
}
