using Engine;

namespace Toolkit;

/// <summary>
/// Animates a value from <c>From</c> to <c>To</c> over <see cref="Duration"/> seconds after <see cref="Delay"/>,
/// once, looping or back and forth. UI time is unscaled by default, so tweens run while the game is paused.
/// A tween that plays once disables itself at the end and runs <see cref="onFinished"/>.
/// </summary>
public abstract class UITweener : Component
{
    public enum Style
    {
        Once,
        Loop,
        PingPong,
    }

    public enum Method
    {
        Linear,
        EaseIn,
        EaseOut,
        EaseInOut,
    }

    public List<EventDelegate> onFinished = [];

    /// <summary>The script finish function the host installed; released when the tweener is destroyed.</summary>
    public IDisposable? FinishFunc;

    /// <summary>A tween-group marker: a marked tweener is never reused by <see cref="Begin{T}"/>.</summary>
    public Component? uiTweenGroup;

    private float factor;
    private float direction = 1f;
    private float waited;
    private bool started;

    /// <summary>The tweener whose finish callbacks are running.</summary>
    public static UITweener? Current { get; private set; }

    public float Duration { get; set; } = 1f;

    public float Delay { get; set; }

    public Style LoopStyle { get; set; } = Style.Once;

    public Method EaseMethod { get; set; } = Method.Linear;

    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>Tweens of a non-zero group (or with a group marker) are left alone by <see cref="Begin{T}"/>, which reuses unmarked group 0 only.</summary>
    public int TweenGroup { get; set; }

    /// <summary>Progress 0..1 before easing.</summary>
    public float TweenFactor
    {
        get => factor;
        set => factor = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>1 while playing forward, -1 in reverse.</summary>
    public float Direction => direction;

    /// <summary>
    /// The tweener of type T on the object, set to play from its current value: an existing one of group 0
    /// is reused, otherwise one is added. It starts after <paramref name="delay"/>.
    /// </summary>
    public static T Begin<T>(SceneObject target, float duration, float delay = 0f)
        where T : UITweener
    {
        var tween = target.GetComponents<T>().FirstOrDefault(t => t.TweenGroup == 0 && t.uiTweenGroup is null) ?? target.AddComponent<T>();
        tween.Duration = duration;
        tween.Delay = delay;
        tween.factor = 0f;
        tween.direction = 1f;
        tween.waited = 0f;
        tween.started = false;
        tween.LoopStyle = Style.Once;
        tween.onFinished.Clear();
        tween.Enabled = true;
        return tween;
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        direction = forward ? 1f : -1f;
        waited = 0f;
        started = false;
        Enabled = true;
    }

    /// <summary>Back to the start of the current direction, showing it.</summary>
    public void ResetToBeginning()
    {
        factor = direction > 0 ? 0f : 1f;
        Sample(factor, false);
    }

    /// <summary>Shows the value at a progress (eased), as the tween does each frame.</summary>
    public void Sample(float progress, bool isFinished) => OnSample(Ease(Math.Clamp(progress, 0f, 1f)), isFinished);

    public abstract void SetStartToCurrentValue();

    public abstract void SetEndToCurrentValue();

    /// <summary>Applies the value at an eased factor (0 is From, 1 is To).</summary>
    protected abstract void OnSample(float easedFactor, bool isFinished);

    protected override void OnDestroyed()
    {
        FinishFunc?.Dispose();
        FinishFunc = null;
        onFinished.Clear();
    }

    protected override void OnUpdate()
    {
        var delta = IgnoreTimeScale ? EngineTime.UnscaledDeltaTime : EngineTime.DeltaTime;
        if (!started)
        {
            waited += delta;
            if (waited < Delay)
            {
                return;
            }

            started = true;
            delta = waited - Delay;
        }

        Advance(delta);
    }

    private void Advance(float delta)
    {
        var step = Duration > 0f ? delta / Duration : 1f;
        factor += step * direction;
        switch (LoopStyle)
        {
            case Style.Loop when factor > 1f || factor < 0f:
                factor -= MathF.Floor(factor);
                break;
            case Style.PingPong when factor > 1f:
                factor = 2f - factor;
                direction = -direction;
                break;
            case Style.PingPong when factor < 0f:
                factor = -factor;
                direction = -direction;
                break;
        }

        var done = LoopStyle == Style.Once && (factor >= 1f || factor <= 0f);
        factor = Math.Clamp(factor, 0f, 1f);
        Sample(factor, done);
        if (done)
        {
            Finish();
        }
    }

    private void Finish()
    {
        Enabled = false;
        var previous = Current;
        Current = this;
        try
        {
            EventDelegate.Execute(onFinished);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        finally
        {
            Current = previous;
        }
    }

    private float Ease(float t) => EaseMethod switch
    {
        Method.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - t)),
        Method.EaseOut => MathF.Sin(0.5f * MathF.PI * t),
        Method.EaseInOut => t - MathF.Sin(t * 2f * MathF.PI) / (2f * MathF.PI),
        _ => t,
    };
}
