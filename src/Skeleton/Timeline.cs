namespace Skeletons;

public enum TimelineKind
{
    Rotate,
    Translate,
    Scale,
    Attachment,
    Color,
    DrawOrder,
    Event,
}

/// <summary>What a timeline poses: two timelines with the same property pose the same thing.</summary>
public readonly record struct TimelineProperty(TimelineKind Kind, int Index);

/// <summary>What a timeline blends over: the setup pose, or the pose the skeleton has now.</summary>
public enum MixBlend
{
    Setup,
    Current,
}

/// <summary>
/// One application of an animation: the time last applied (-1 before the first) and now, both inside the
/// animation, whether the time wrapped round a loop in between, the weight and what it blends over.
/// </summary>
public readonly record struct TimelinePass(float LastTime, float Time, bool Wrapped, float Alpha, MixBlend Blend, TrackEntry Entry)
{
    /// <summary>Whether a key at <paramref name="keyTime"/> was passed since the last application.</summary>
    public bool Passed(float keyTime) => Wrapped ? keyTime > LastTime || keyTime <= Time : keyTime > LastTime && keyTime <= Time;

    /// <summary>The key passed last since the last application, -1 for none.</summary>
    public int LastPassedKey(float[] times)
    {
        // After a wrap, the keys up to now come after those passed before the loop's end.
        for (var i = times.Length - 1; i >= 0; i--)
        {
            if (times[i] <= Time && (Wrapped || times[i] > LastTime))
            {
                return i;
            }
        }

        return Wrapped && times.Length > 0 && times[^1] > LastTime ? times.Length - 1 : -1;
    }
}

/// <summary>Keys of one property over time.</summary>
public abstract class Timeline(float[] times)
{
    public float[] Times { get; } = times;

    public abstract TimelineProperty Property { get; }

    public float LastKeyTime => Times.Length > 0 ? Times[^1] : 0f;

    public abstract void Apply(Skeleton skeleton, in TimelinePass pass);

    /// <summary>The index of the last key at or before the time, -1 before the first.</summary>
    protected int KeyAt(float time)
    {
        var index = -1;
        while (index + 1 < Times.Length && Times[index + 1] <= time)
        {
            index++;
        }

        return index;
    }
}

/// <summary>Numbers per key, eased towards the next key by the key's curve.</summary>
public abstract class CurveTimeline(float[] times, float[][] values, KeyCurve[] curves) : Timeline(times)
{
    /// <summary>The values at the time, null before the first key.</summary>
    protected float[]? ValueAt(float time)
    {
        var key = KeyAt(time);
        if (key < 0)
        {
            return null;
        }

        if (key + 1 >= Times.Length)
        {
            return values[key];
        }

        var t = curves[key].Ease((time - Times[key]) / (Times[key + 1] - Times[key]));
        var (a, b) = (values[key], values[key + 1]);
        var result = new float[a.Length];
        for (var i = 0; i < a.Length; i++)
        {
            result[i] = a[i] + ((b[i] - a[i]) * t);
        }

        return result;
    }

    /// <summary>Blends from the setup or current value towards the target by the weight.</summary>
    protected static float Blend(float setup, float current, float target, in TimelinePass pass)
    {
        var from = pass.Blend == MixBlend.Setup ? setup : current;
        return from + ((target - from) * pass.Alpha);
    }
}
