/*
 * Drives a clip player from its button's hover, click and enabled state. Init, run by OnStart or
 * by an earlier hover or click, finds the player and the button; until then SetState does nothing.
 * The handlers go through SetState, which records the state and starts its clip. The button's
 * enable changes arrive by a static hook that turns this component on or off, and OnEnabled and
 * OnDisabled then choose the state. Destroy takes the hook off.
 */
using Engine;
using Quenzar.SceneKit;
using Toolkit;

/// <summary>Plays one of four clips by its button's state: normal, hover, click, disabled (following the button's enabled state).</summary>
public class UICustomAnimation : Component
{
    public enum State
    {
        Normal = 0,
        Hover = 1,
        Click = 2,
        Disabled = 3,
    }

    public ClipPlayer? m_ani;

    /// <summary>The clip of each state; empty plays nothing, none rewinds and stops the animation.</summary>
    public string? normalAni;

    public string? hoverAni;

    public string? clickAni;

    public string? disabledAni;

    public bool m_initDone;

    public State m_state = State.Normal;

    public UIButton? m_button;

    /// <summary>The component's enabled state; only a change is written.</summary>
    public bool isEnable
    {
        get => Enabled;
        set
        {
            if (Enabled != value)
            {
                Enabled = value;
            }
        }
    }

    public void SetState(State state, bool ifDifferentOnly)
    {
        // With ifDifferentOnly the current clip is left alone: a second click while still in Click
        // plays nothing until another event has changed m_state.
        if (!m_initDone || (state == m_state && ifDifferentOnly))
        {
            return;
        }

        m_state = state;
        PlayClip(ClipOf(state));
    }

    /// <summary>Unhooks from the buttons' enable-change hook and stops the animation.</summary>
    public void Destroy()
    {
        if (!m_initDone)
        {
            return;
        }

        if (m_button is not null)
        {
            // The hook is static and would keep this component reachable after its end. OnDisabled
            // leaves it in place, because a disabled component still has to hear that its button
            // was enabled again.
            UIButton.CallBackWhenEnableChange -= OnButtonEnableChange;
        }

        if (m_ani != null)
        {
            m_ani.Enabled = false;
        }
    }

    protected override void OnStart() => Init();

    protected override void OnEnabled()
    {
        if (m_initDone)
        {
            SetState(UICamera.HoveredObject == SceneObject ? State.Hover : State.Normal, false);
        }
    }

    protected override void OnDisabled()
    {
        if (!m_initDone || m_ani == null)
        {
            return;
        }

        SetState(State.Disabled, true);
        m_ani.Enabled = false;
    }

    protected override void OnDestroyed() => Destroy();

    protected virtual void OnHover(bool isOver)
    {
        if (Enabled)
        {
            Init();
            SetState(isOver ? State.Hover : State.Normal, true);
        }
    }

    protected virtual void OnClick()
    {
        if (Enabled)
        {
            Init();
            SetState(State.Click, true);
        }
    }

    private void Init()
    {
        if (m_initDone)
        {
            return;
        }

        m_initDone = true;
        m_ani ??= SceneObject.GetComponent<ClipPlayer>();
        if (m_ani != null)
        {
            m_ani.Enabled = false;
        }

        m_button = SceneObject.GetComponent<UIButton>();
        if (m_button is not null)
        {
            UIButton.CallBackWhenEnableChange += OnButtonEnableChange;
        }
    }

    private void OnButtonEnableChange(UIButton button, bool previous, bool now)
    {
        // The hook is shared by the buttons, so changes of other buttons are filtered out.
        if (button == m_button)
        {
            isEnable = now;
        }
    }

    private string? ClipOf(State state) => state switch
    {
        State.Hover => hoverAni,
        State.Click => clickAni,
        State.Disabled => disabledAni,
        _ => normalAni,
    };

    private void PlayClip(string? name)
    {
        // Empty and null differ: an empty name leaves a running clip as it is, while null, the
        // value of a field never set, goes on to rewind and stop.
        if (m_ani == null || name is { Length: 0 })
        {
            return;
        }

        if (name is null)
        {
            foreach (var state in m_ani.States.Where(s => s.Enabled))
            {
                state.Time = 0f;
            }

            m_ani.Sample();
            m_ani.Stop();
            return;
        }

        // Init and OnDisabled leave the clip player disabled, so it has to be switched on before
        // it can run the clip.
        m_ani.Enabled = true;
        m_ani.Play(name);
    }
}
