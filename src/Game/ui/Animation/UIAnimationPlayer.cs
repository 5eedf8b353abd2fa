using Engine;
using Quenzar.SceneKit;
using Toolkit;

/// <summary>The direction a clip plays; toggle is the opposite of the last one.</summary>
public enum AnimationDirection
{
    Reverse = -1,
    Toggle = 0,
    Forward = 1,
}

/// <summary>What a play does when the animated object is inactive.</summary>
public enum EnableCondition
{
    DoNothing = 0,
    EnableThenPlay = 1,
    IgnoreDisabledState = 2,
}

/// <summary>After which direction the animated object is deactivated when the clip ends.</summary>
public enum DisableCondition
{
    DisableAfterReverse = -1,
    DoNotDisable = 0,
    DisableAfterForward = 1,
}

/// <summary>
/// Plays a clip of a clip player or an animator on its object in unscaled time, so UI animation runs while
/// the game is paused; a start delay, looping, and finish callbacks when a clip ends.
/// </summary>
public class UIAnimationPlayer : Component
{
    public List<EventDelegate> onFinished = [];

    /// <summary>Repeats the clip without finish notifications.</summary>
    public bool isLoop;

    /// <summary>The legacy finish notification: a message by name to the receiver.</summary>
    public SceneObject? eventReceiver;

    public string callWhenFinished = string.Empty;

    private ClipPlayer? mAnim;
    private Animator? mAnimator;
    private string mClip = string.Empty;
    private AnimationDirection mLastDirection = AnimationDirection.Toggle;
    private AnimationDirection mDisableDirection = AnimationDirection.Toggle;
    private bool mNotify;
    private float delay;
    private float delayDeltaTime;

    /// <summary>The player whose finish callbacks are running.</summary>
    public static UIAnimationPlayer? Current { get; private set; }

    public bool IsPlaying => mAnimator is { } animator
        ? mLastDirection == AnimationDirection.Reverse ? animator.NormalizedTime > 0f : animator.NormalizedTime < 1f
        : mAnim is { } anim && anim.States.Any(s => s.Enabled && !AtEnd(s));

    /// <summary>The animator's normalised time clamped to [0, 1]; a clip player's first playing state's share.</summary>
    public float PlaybackTime => mAnimator is { } animator
        ? Math.Clamp(animator.NormalizedTime, 0f, 1f)
        : mAnim?.States.FirstOrDefault(s => s.Enabled) is { Length: > 0f } state ? state.Time / state.Length : 0f;

    public static UIAnimationPlayer? Play(ClipPlayer anim, string clipName, AnimationDirection direction, float delay = 0f) =>
        Play(anim, clipName, direction, EnableCondition.DoNothing, DisableCondition.DoNotDisable, delay, false);

    public static UIAnimationPlayer? Play(ClipPlayer anim, AnimationDirection direction, float delay = 0f) =>
        Play(anim, string.Empty, direction, delay);

    /// <summary>Starts the clip on the clip player's object (none when that object is inactive and may not be enabled).</summary>
    public static UIAnimationPlayer? Play(ClipPlayer anim, string clipName, AnimationDirection direction, EnableCondition enable, DisableCondition disable, float delay, bool isLoop)
    {
        if (!MayPlay(anim.SceneObject, enable))
        {
            return null;
        }

        var player = PlayerOf(anim.SceneObject);
        player.mAnim = anim;
        player.Start(clipName, direction, disable, delay, isLoop);
        anim.Sample();
        return player;
    }

    /// <summary>Starts the state on the animator's object; ignore-disabled plays on an inactive object too.</summary>
    public static UIAnimationPlayer? Play(Animator animator, string clipName, AnimationDirection direction, EnableCondition enable, DisableCondition disable, float delay, bool isLoop)
    {
        if (enable != EnableCondition.IgnoreDisabledState && !MayPlay(animator.SceneObject, enable))
        {
            return null;
        }

        var player = PlayerOf(animator.SceneObject);
        player.mAnimator = animator;
        player.Start(clipName, direction, disable, delay, isLoop);
        animator.Advance(0f);
        return player;
    }

    /// <summary>Stops the object's player without a finish notification.</summary>
    public static void Stop(ClipPlayer anim) => StopOn(anim.SceneObject);

    public static void Stop(Animator animator) => StopOn(animator.SceneObject);

    /// <summary>Plays a clip (all clips for an empty name) in a direction.</summary>
    public void Play(string clipName, AnimationDirection direction)
    {
        if (direction == AnimationDirection.Toggle)
        {
            direction = mLastDirection != AnimationDirection.Forward ? AnimationDirection.Forward : AnimationDirection.Reverse;
        }

        if (mAnimator is { } animator)
        {
            if (Enabled && IsPlaying && mClip == clipName)
            {
                mLastDirection = direction;
                return;
            }

            Enabled = true;
            mNotify = true;
            mLastDirection = direction;
            mClip = clipName;
            animator.Play(clipName, 0, direction == AnimationDirection.Forward ? 0f : 1f);
            return;
        }

        if (mAnim is not { } anim)
        {
            return;
        }

        Enabled = true;
        anim.Enabled = false;
        StartClip(anim, clipName);
        foreach (var state in anim.States.Where(s => clipName.Length == 0 || s.Name == clipName))
        {
            state.Speed = Math.Abs(state.Speed) * (int)direction;
            if (direction == AnimationDirection.Forward && state.Time >= state.Length)
            {
                state.Time = 0f;
            }
            else if (direction == AnimationDirection.Reverse && state.Time <= 0f)
            {
                state.Time = state.Length;
            }
        }

        mLastDirection = direction;
        mNotify = true;
        anim.Sample();
    }

    /// <summary>Back to the start of the last direction.</summary>
    public void Reset()
    {
        if (mAnim is { } anim)
        {
            foreach (var state in anim.States)
            {
                state.Time = mLastDirection == AnimationDirection.Reverse ? state.Length : 0f;
            }
        }
        else
        {
            mAnimator?.Play(mClip, 0, mLastDirection == AnimationDirection.Reverse ? 1f : 0f);
        }
    }

    /// <summary>Jumps to the end of the last direction.</summary>
    public void Finish()
    {
        if (mAnim is { } anim)
        {
            foreach (var state in anim.States)
            {
                state.Time = mLastDirection == AnimationDirection.Forward ? state.Length : 0f;
            }

            anim.Sample();
        }
        else
        {
            mAnimator?.Play(mClip, 0, mLastDirection == AnimationDirection.Forward ? 1f : 0f);
        }
    }

    protected override void OnUpdate()
    {
        var dt = EngineTime.UnscaledDeltaTime;
        if (dt == 0f || Waiting(dt) || Advance(dt))
        {
            return;
        }

        Enabled = false;
        if (!mNotify)
        {
            return;
        }

        mNotify = false;
        if (isLoop)
        {
            Reset();
            mNotify = true;
            Enabled = true;
            return;
        }

        Notify();
        if (mDisableDirection != AnimationDirection.Toggle && mLastDirection == mDisableDirection)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroyed() => onFinished.Clear();

    private static bool MayPlay(SceneObject target, EnableCondition enable)
    {
        if (target.ActiveInHierarchy)
        {
            return true;
        }

        if (enable != EnableCondition.EnableThenPlay)
        {
            return false;
        }

        target.SetActive(true);
        foreach (var panel in target.GetComponentsInChildren<UIPanel>())
        {
            panel.Refresh();
        }

        return true;
    }

    private static UIAnimationPlayer PlayerOf(SceneObject target) => target.GetComponent<UIAnimationPlayer>() ?? target.AddComponent<UIAnimationPlayer>();

    private static void StopOn(SceneObject target)
    {
        if (target.GetComponent<UIAnimationPlayer>() is { } player)
        {
            player.Enabled = false;
        }
    }

    private static bool AtEnd(ClipState state) => state.Speed switch
    {
        > 0f => state.Time >= state.Length,
        < 0f => state.Time <= 0f,
        _ => true,
    };

    /// <summary>Starts the named clip, or the whole animation, unless it is already playing.</summary>
    private static void StartClip(ClipPlayer anim, string clipName)
    {
        if (clipName.Length == 0)
        {
            if (!anim.IsPlaying && anim.DefaultClip is { } clip)
            {
                anim.Play(clip.Name);
            }

            return;
        }

        if (anim[clipName] is { Enabled: false })
        {
            anim.Play(clipName);
        }
    }

    private void Start(string clipName, AnimationDirection direction, DisableCondition disable, float startDelay, bool loop)
    {
        mDisableDirection = (AnimationDirection)(int)disable;
        onFinished.Clear();
        delay = startDelay;
        delayDeltaTime = 0f;
        Play(clipName, direction);
        isLoop = loop;
    }

    /// <summary>True while the start delay is still running.</summary>
    private bool Waiting(float dt)
    {
        if (delay == 0f)
        {
            return false;
        }

        delayDeltaTime += dt;
        if (delayDeltaTime < delay)
        {
            return true;
        }

        delay = delayDeltaTime = 0f;
        return false;
    }

    /// <summary>Moves the clip on; true while it has yet to reach its end.</summary>
    private bool Advance(float dt)
    {
        if (mAnimator is { } animator)
        {
            animator.Advance(mLastDirection == AnimationDirection.Reverse ? -dt : dt);
            if (IsPlaying)
            {
                return true;
            }

            animator.Enabled = false;
            return false;
        }

        if (mAnim is not { } anim)
        {
            return false;
        }

        var playing = false;
        foreach (var state in anim.States.Where(s => s.Enabled))
        {
            state.Time = Math.Clamp(state.Time + dt * state.Speed, 0f, state.Length);
            playing |= !AtEnd(state);
        }

        anim.Sample();
        return playing;
    }

    private void Notify()
    {
        if (Current is not null)
        {
            return;
        }

        Current = this;
        try
        {
            UIAnimationFinish.Notify(onFinished, eventReceiver, callWhenFinished);
        }
        finally
        {
            Current = null;
        }
    }
}
