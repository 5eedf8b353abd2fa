/*
 * Gives the tween base class typed values: the base advances the progress and calls OnSample,
 * which interpolates between From and To and writes the result through Value. A concrete tween
 * therefore supplies a Value accessor and a Lerp. The static Begin methods go through BeginTo,
 * which takes the current value as the start and leaves later frames to the component's update.
 */
using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>A tween between two values of one kind, applied to the object through <see cref="Value"/>.</summary>
public abstract class UITweener<TValue> : UITweener
{
    public TValue From { get; set; } = default!;

    public TValue To { get; set; } = default!;

    public abstract TValue Value { get; set; }

    public override void SetStartToCurrentValue() => From = Value;

    public override void SetEndToCurrentValue() => To = Value;

    /// <summary>
    /// The factor arrives clamped and eased, so with linear easing a quarter of the way from 10 to
    /// 20 writes 12.5.
    /// </summary>
    protected override void OnSample(float easedFactor, bool isFinished) => Value = Lerp(From, To, easedFactor);

    protected abstract TValue Lerp(TValue from, TValue to, float t);

    /// <summary>Starts a tween of this kind from the object's current value to a target.</summary>
    protected static T BeginTo<T>(SceneObject target, float duration, TValue to)
        where T : UITweener<TValue>
    {
        // This may return a tween already on the object. Its callbacks are cleared and its loop
        // style is reset, but EaseMethod and IgnoreTimeScale keep their earlier settings.
        var tween = Begin<T>(target, duration);
        // Interrupting a fade from 0 to 1 at 0.4 makes the new tween start at 0.4, so nothing
        // jumps.
        tween.From = tween.Value;
        tween.To = to;
        // With no time to play, the target is applied here and updates are switched off. Finish is
        // not reached, so callbacks added to the returned tween do not run for this change.
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }

        return tween;
    }
}

/// <summary>Moves the object's local position (or world position with <see cref="Worldspace"/>).</summary>
public sealed class TweenPosition : UITweener<Vector3>
{
    /// <summary>
    /// Selects the space in which From and To are read; changing it does not convert values already
    /// stored.
    /// </summary>
    public bool Worldspace { get; set; }

    public override Vector3 Value
    {
        get => Worldspace ? Transform.Position : Transform.LocalPosition;
        set
        {
            if (Worldspace)
            {
                Transform.Position = value;
            }
            else
            {
                Transform.LocalPosition = value;
            }
        }
    }

    public static TweenPosition Begin(SceneObject target, float duration, Vector3 position) => BeginTo<TweenPosition>(target, duration, position);

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
}

/// <summary>Scales the object.</summary>
public sealed class TweenScale : UITweener<Vector3>
{
    public override Vector3 Value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public static TweenScale Begin(SceneObject target, float duration, Vector3 scale) => BeginTo<TweenScale>(target, duration, scale);

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
}

/// <summary>Fades the alpha of the widget or panel on the object.</summary>
public sealed class TweenAlpha : UITweener<float>
{
    public override float Value
    {
        // Without a UIRect the start reads as 1 and writes are dropped.
        get => SceneObject.GetComponent<UIRect>()?.Alpha ?? 1f;
        set
        {
            if (SceneObject.GetComponent<UIRect>() is { } rect)
            {
                rect.Alpha = value;
            }
        }
    }

    public static TweenAlpha Begin(SceneObject target, float duration, float alpha) => BeginTo<TweenAlpha>(target, duration, alpha);

    protected override float Lerp(float from, float to, float t) => ToolkitMath.Lerp(from, to, t);
}

/// <summary>Tints the widget on the object (or the first widget below it).</summary>
public sealed class TweenColor : UITweener<Color>
{
    public override Color Value
    {
        get => Widget?.Color ?? Color.White;
        set
        {
            if (Widget is { } widget)
            {
                widget.Color = value;
            }
        }
    }

    /// <summary>
    /// Looked up on each access, so a widget added or replaced during the tween is picked up.
    /// </summary>
    private UIWidget? Widget => SceneObject.GetComponent<UIWidget>() ?? SceneObject.GetComponentInChildren<UIWidget>();

    public static TweenColor Begin(SceneObject target, float duration, Color color) => BeginTo<TweenColor>(target, duration, color);

    protected override Color Lerp(Color from, Color to, float t) => Color.Lerp(from, to, t);
}
