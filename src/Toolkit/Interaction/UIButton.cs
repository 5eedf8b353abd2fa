using Engine;

namespace Toolkit;

/// <summary>
/// A clickable button: state colours (from <see cref="UIButtonColor"/>), state sprites on its sprite, a
/// click delegate list and an enabled state that switches its collider. <see cref="Current"/> is the button
/// whose click list runs.
/// </summary>
public class UIButton : UIButtonColor
{
    public List<EventDelegate> onClick = [];

    private string? normalSprite;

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

    /// <summary>Whether the button takes input: its collider is on and it is not in the disabled state.</summary>
    public override bool IsEnabled
    {
        get => Enabled && (SceneObject.GetComponent<UIBoxCollider>()?.Enabled ?? true);
        set
        {
            if (IsEnabled == value)
            {
                return;
            }

            if (SceneObject.GetComponent<UIBoxCollider>() is { } collider)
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
        }
    }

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
    }

    /// <summary>Runs the click list when enabled and no other button's list is running; a failing handler is logged.</summary>
    protected virtual void OnClick()
    {
        if (Current is not null || !IsEnabled)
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
            EngineLog.Exception(ex);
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
    }

    protected override void OnDestroyed() => onClick.Clear();
}
