namespace Skeletons;

/// <summary>Keys of one property over time; values between keys are linear.</summary>
public abstract class Timeline
{
    /// <summary>Poses the skeleton at <paramref name="time"/>, blended over the current pose by <paramref name="alpha"/> (0..1).</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The index of the last key at or before the time, -1 before the first.</summary>
    protected static int KeyAt(float[] times, float time)
    {
        var index = -1;
        while (index + 1 < times.Length && times[index + 1] <= time)
        {
            index++;
        }

        return index;
    }
}

/// <summary>One or two numbers of a bone per key (rotation; translation or scale).</summary>
public abstract class BoneTimeline(int boneIndex, float[] times, float[][] values) : Timeline
{
    public int BoneIndex { get; } = boneIndex;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (times.Length == 0 || time < times[0])
        {
            return;
        }

        var key = KeyAt(times, time);
        var value = values[key];
        if (key + 1 < times.Length)
        {
            var t = (time - times[key]) / (times[key + 1] - times[key]);
            value = Interpolate(values[key], values[key + 1], t);
        }

        Pose(skeleton.Bones[BoneIndex], value, alpha);
    }

    protected virtual float[] Interpolate(float[] a, float[] b, float t) => a.Select((v, i) => v + ((b[i] - v) * t)).ToArray();

    protected abstract void Pose(Bone bone, float[] value, float alpha);
}

/// <summary>Key values are angles added to the setup rotation (degrees).</summary>
public sealed class RotateTimeline(int boneIndex, float[] times, float[] angles)
    : BoneTimeline(boneIndex, times, angles.Select(a => new[] { a }).ToArray())
{
    protected override void Pose(Bone bone, float[] value, float alpha)
    {
        // Blends along the shorter way round.
        var target = bone.Data.Rotation + value[0];
        var delta = target - bone.Rotation;
        delta -= MathF.Round(delta / 360f) * 360f;
        bone.Rotation += delta * alpha;
    }
}

/// <summary>Key values are offsets added to the setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, float[] times, float[][] offsets) : BoneTimeline(boneIndex, times, offsets)
{
    protected override void Pose(Bone bone, float[] value, float alpha)
    {
        bone.X += (bone.Data.X + value[0] - bone.X) * alpha;
        bone.Y += (bone.Data.Y + value[1] - bone.Y) * alpha;
    }
}

/// <summary>Key values multiply the setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, float[] times, float[][] factors) : BoneTimeline(boneIndex, times, factors)
{
    protected override void Pose(Bone bone, float[] value, float alpha)
    {
        bone.ScaleX += ((bone.Data.ScaleX * value[0]) - bone.ScaleX) * alpha;
        bone.ScaleY += ((bone.Data.ScaleY * value[1]) - bone.ScaleY) * alpha;
    }
}

/// <summary>Switches a slot's attachment at each key (a null name hides it); not blended.</summary>
public sealed class AttachmentTimeline(int slotIndex, float[] times, string?[] names) : Timeline
{
    public int SlotIndex { get; } = slotIndex;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var key = KeyAt(times, time);
        if (key < 0 || alpha < 0.5f)
        {
            return;
        }

        skeleton.Slots[SlotIndex].Attachment = skeleton.GetAttachment(SlotIndex, names[key]);
    }
}

/// <summary>A named set of timelines lasting <see cref="Duration"/> seconds.</summary>
public sealed class Animation(string name, List<Timeline> timelines, float duration)
{
    public string Name { get; } = name;

    public IReadOnlyList<Timeline> Timelines { get; } = timelines;

    public float Duration { get; } = duration;

    /// <summary>Poses the skeleton at a time (wrapped when looping, else held at the end).</summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha)
    {
        if (loop && Duration > 0f)
        {
            time %= Duration;
        }
        else
        {
            time = Math.Min(time, Duration);
        }

        foreach (var timeline in Timelines)
        {
            timeline.Apply(skeleton, time, alpha);
        }
    }
}
