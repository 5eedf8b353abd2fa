/*
 * Turns pointer, selection and toggle events on an object into plays of a clip or animator state.
 * Each event handler checks the configured kind and calls Play, which works out the direction,
 * starts a UIAnimationPlayer on the target and hooks OnFinished to its end. OnStart looks for a
 * target when none is assigned and disables it, leaving the movement to the player's unscaled
 * time. Two-way triggers share mActivated between their handlers, and the static Current lets one
 * trigger's finish callbacks run at a time.
 */
using Engine;
using Quenzar.SceneKit;
using Toolkit;

/// <summary>The input event that plays an animation trigger's clip.</summary>
public enum AnimationTriggerKind
{
    OnClick = 0,
    OnHover = 1,
    OnPress = 2,
    OnHoverTrue = 3,
    OnHoverFalse = 4,
    OnPressTrue = 5,
    OnPressFalse = 6,
    OnActivate = 7,
    OnActivateTrue = 8,
    OnActivateFalse = 9,
    OnDoubleClick = 10,
    OnSelect = 11,
    OnSelectTrue = 12,
    OnSelectFalse = 13,
    None = 14,
}

/// <summary>
/// Plays a clip forwards or backwards (through <see cref="UIAnimationPlayer"/>) when its object gets the
/// chosen input event, and reports the end. Hover and press are two-way: entering plays forwards and leaving
/// backwards, each only when the direction changes, so a repeated event never restarts the clip.
/// </summary>
public class UIAnimationTrigger : Component
{
    public ClipPlayer? target;

    public Animator? animator;

    /// <summary>The clip; empty plays all clips.</summary>
    public string clipName = string.Empty;

    public AnimationTriggerKind trigger = AnimationTriggerKind.OnClick;

    public AnimationDirection playDirection = AnimationDirection.Forward;

    public bool resetOnPlay;

    public bool clearSelection;

    public EnableCondition ifDisabledOnPlay = EnableCondition.DoNothing;

    public DisableCondition disableWhenFinished = DisableCondition.DoNotDisable;

    public List<EventDelegate> onFinished = [];

    /// <summary>Seconds before the clip starts moving (its first frame shows at once).</summary>
    public float delay;

    public bool isLoop;

    private SceneObject? eventReceiver;
    private string callWhenFinished = string.Empty;
    private bool mStarted;
    /// <summary>
    /// Side last recorded for a two-way trigger. It starts false, so a leave or release that comes
    /// before any enter or press plays nothing.
    /// </summary>
    private bool mActivated;
    private bool dragHighlight;

    /// <summary>The trigger whose finish callbacks are running.</summary>
    public static UIAnimationTrigger? Current { get; private set; }

    public bool DualState => trigger is AnimationTriggerKind.OnHover or AnimationTriggerKind.OnPress;

    /// <summary>The legacy finish notification: a message by name to a receiver (cleared after it is sent).</summary>
    public void SetLegacyReceiver(SceneObject? receiver, string functionName)
    {
        eventReceiver = receiver;
        callWhenFinished = functionName;
    }

    public void Play(bool forward) => Play(forward, true);

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    public void Play(bool forward, bool onlyIfDifferent)
    {
        if (target == null && animator == null)
        {
            return;
        }

        if (onlyIfDifferent)
        {
            if (mActivated == forward)
            {
                return;
            }

            mActivated = forward;
        }

        if (clearSelection && UICamera.SelectedObject == SceneObject)
        {
            UICamera.SelectedObject = null;
        }

        // Negating the enum swaps Forward (1) and Reverse (-1) and leaves Toggle (0) as it is.
        // With playDirection Reverse, forward = false gives -(-1) = 1, so the clip plays Forward;
        // with Toggle the player picks the opposite of its last direction for either value.
        var direction = forward ? playDirection : (AnimationDirection)(-(int)playDirection);
        var player = target != null
            ? UIAnimationPlayer.Play(target, clipName, direction, ifDisabledOnPlay, disableWhenFinished, delay, isLoop)
            : UIAnimationPlayer.Play(animator!, clipName, direction, ifDisabledOnPlay, disableWhenFinished, delay, isLoop);
        if (player is null)
        {
            return;
        }

        // A clip already under way carries on from its present time. The reset must follow Play,
        // because it goes by the direction just set: time 0 for Forward, the full length for
        // Reverse.
        if (resetOnPlay)
        {
            player.Reset();
        }

        // The player empties its finish list when it is started, so the hook has to be added after
        // Play. With isLoop set it is not called, because the player rewinds instead of notifying.
        if (onFinished.Count > 0 && !player.onFinished.Any(d => d.Callback == OnFinished))
        {
            EventDelegate.Add(player.onFinished, OnFinished, oneShot: true);
        }
    }

    /// <summary>Stops the player and shows the clip's start (forward) or end.</summary>
    public void Reset(bool forward)
    {
        // The player is stopped first, since its next update would otherwise move the clip off the
        // pose set here. A stop sends no finish notification.
        Stop();
        if (target != null)
        {
            foreach (var state in target.States.Where(s => clipName.Length == 0 || s.Name == clipName))
            {
                state.Time = forward ? 0f : state.Length;
            }

            target.Sample();
        }
        else if (animator != null)
        {
            animator.Play(clipName, 0, forward ? 0f : 1f);
            animator.Advance(0f);
        }
    }

    public void Stop()
    {
        if (target != null)
        {
            UIAnimationPlayer.Stop(target);
        }
        else if (animator != null)
        {
            UIAnimationPlayer.Stop(animator);
        }
    }

    public float GetAnimationTime(string stateName) => target?[stateName]?.Time ?? 0f;

    public float GetCurAnimationTime() => target?.States.FirstOrDefault(s => s.Enabled)?.Time ?? 0f;

    /// <summary>The clip's length; 0 without a clip player or for a clip it does not have.</summary>
    public float GetAnimationLength(string name) => target?.GetClip(name)?.Length ?? 0f;

    public float GetCurAnimationLength() => GetAnimationLength(clipName);

    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<UIButton>() is { } button)
        {
            dragHighlight = button.dragHighlight;
        }

        if (eventReceiver != null && onFinished.Count > 0)
        {
            SetLegacyReceiver(null, string.Empty);
        }
    }

    protected override void OnStart()
    {
        mStarted = true;
        if (target == null && animator == null)
        {
            animator = SceneObject.GetComponentInChildren<Animator>();
        }

        if (animator != null)
        {
            animator.Enabled = false;
            return;
        }

        target ??= SceneObject.GetComponentInChildren<ClipPlayer>();
        if (target != null)
        {
            target.Enabled = false;
        }
    }

    protected override void OnEnabled()
    {
        // Before OnStart has run, the target may not have been looked up yet, so hover is brought
        // up to date only on later enables. If the pointer left while an OnHover trigger was off,
        // this plays the clip back.
        if (mStarted)
        {
            OnHover(UICamera.HoveredObject == SceneObject);
        }

        if (UICamera.CurrentTouch is { } touch)
        {
            // Matches mActivated to the touch in progress without playing. An OnPress trigger
            // enabled while its object is held gets true, so the release plays backwards and a
            // repeated press does nothing.
            if (trigger is AnimationTriggerKind.OnPress or AnimationTriggerKind.OnPressTrue)
            {
                mActivated = touch.Pressed == SceneObject;
            }

            if (trigger is AnimationTriggerKind.OnHover or AnimationTriggerKind.OnHoverTrue)
            {
                mActivated = touch.Current == SceneObject;
            }
        }

        if (SceneObject.GetComponent<UIToggle>() is { } toggle)
        {
            EventDelegate.Add(toggle.onChange, OnToggle);
        }
    }

    protected override void OnDisabled()
    {
        if (SceneObject.GetComponent<UIToggle>() is { } toggle)
        {
            EventDelegate.Remove(toggle.onChange, OnToggle);
        }
    }

    protected virtual void OnHover(bool isOver)
    {
        // One-way kinds still pass isOver on as the direction: OnHoverFalse calls Play(false,
        // false), which runs against playDirection, so Forward there plays the clip in Reverse.
        // The press, select and toggle handlers follow the same pattern.
        if (Enabled && (trigger == AnimationTriggerKind.OnHover || (trigger == AnimationTriggerKind.OnHoverTrue && isOver) || (trigger == AnimationTriggerKind.OnHoverFalse && !isOver)))
        {
            Play(isOver, DualState);
        }
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (Enabled && !IgnoredTouch && (trigger == AnimationTriggerKind.OnPress || (trigger == AnimationTriggerKind.OnPressTrue && isPressed) || (trigger == AnimationTriggerKind.OnPressFalse && !isPressed)))
        {
            Play(isPressed, DualState);
        }
    }

    protected virtual void OnClick()
    {
        if (Enabled && !IgnoredTouch && trigger == AnimationTriggerKind.OnClick)
        {
            // A click has no opposite event, so it plays whatever mActivated holds and leaves that
            // field alone. With playDirection Toggle, successive clicks alternate between forwards
            // and backwards.
            Play(true, false);
        }
    }

    protected virtual void OnDoubleClick()
    {
        if (Enabled && !IgnoredTouch && trigger == AnimationTriggerKind.OnDoubleClick)
        {
            Play(true, false);
        }
    }

    protected virtual void OnSelect(bool isSelected)
    {
        if (Enabled && (trigger == AnimationTriggerKind.OnSelect || (trigger == AnimationTriggerKind.OnSelectTrue && isSelected) || (trigger == AnimationTriggerKind.OnSelectFalse && !isSelected)))
        {
            // DualState is false for the select kinds, so each matching event plays, even when the
            // side has not changed.
            Play(isSelected, DualState);
        }
    }

    protected virtual void OnDragOver(SceneObject dragged)
    {
        // A press trigger whose button has dragHighlight also reacts to foreign objects dragged
        // over it; otherwise only its own object, dragged back over it, counts.
        if (Enabled && DualState && (dragged == SceneObject || (dragHighlight && trigger == AnimationTriggerKind.OnPress)))
        {
            Play(true, true);
        }
    }

    protected virtual void OnDragOut(SceneObject dragged)
    {
        if (Enabled && DualState && UICamera.HoveredObject != SceneObject)
        {
            Play(false, true);
        }
    }

    protected virtual void OnDrop(SceneObject dropped)
    {
        if (Enabled && trigger == AnimationTriggerKind.OnPress && dropped != SceneObject)
        {
            Play(false, true);
        }
    }

    /// <summary>Mouse buttons other than the left one press and click nothing, except with a controller; events sent without a touch count.</summary>
    private static bool IgnoredTouch => UICamera.CurrentTouch is { TouchId: < -1 } && UICamera.CurrentScheme != UICamera.ControlScheme.Controller;

    private void OnToggle()
    {
        // The delegate carries no arguments, so the value has to come from UIToggle.Current;
        // without one there is nothing to read.
        if (!Enabled || UIToggle.Current is not { } toggle)
        {
            return;
        }

        var on = toggle.Value;
        if (trigger == AnimationTriggerKind.OnActivate || (trigger == AnimationTriggerKind.OnActivateTrue && on) || (trigger == AnimationTriggerKind.OnActivateFalse && !on))
        {
            Play(on, DualState);
        }
    }

    private void OnFinished()
    {
        // A finish that arrives while a trigger's callbacks run, for instance one caused by a
        // callback, returns here without notifying.
        if (Current is not null)
        {
            return;
        }

        Current = this;
        try
        {
            UIAnimationFinish.Notify(onFinished, eventReceiver, callWhenFinished);

            eventReceiver = null;
        }
        finally
        {
            // Current is freed even when a callback throws; otherwise later finishes would all
            // stop at the check above.
            Current = null;
        }
    }
}
