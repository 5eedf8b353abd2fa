/*
 * Poses one bone's rotation, position or scale from keyed values. Apply looks up the value at the
 * pass's time and hands it to the subclass's Pose, or to Reset when there is none and the blend is
 * Setup. Keys are relative to the setup pose, so each Pose first builds an absolute target from
 * bone.Data, then blends towards it.
 */
namespace Skeletons;

/// <summary>One or two numbers of a bone per key (rotation; translation or scale).</summary>
public abstract class BoneTimeline(int boneIndex, float[] times, float[][] values, KeyCurve[] curves) : CurveTimeline(times, values, curves)
{
    public int BoneIndex { get; } = boneIndex;

    public override void Apply(Skeleton skeleton, in TimelinePass pass)
    {
        var bone = skeleton.Bones[BoneIndex];
        if (ValueAt(pass.Time) is { } value)
        {
            Pose(bone, value, pass);
        }
        else if (pass.Blend == MixBlend.Setup)
        {
            // Under MixBlend.Current the bone stays as it is, because an entry applied earlier in
            // the same AnimationState.Apply has already posed this property.
            Reset(bone);
        }
    }

    protected abstract void Pose(Bone bone, float[] value, in TimelinePass pass);

    protected abstract void Reset(Bone bone);
}

/// <summary>Key values are angles added to the setup rotation (degrees), blended the shorter way round.</summary>
public sealed class RotateTimeline(int boneIndex, float[] times, float[] angles, KeyCurve[] curves)
    : BoneTimeline(boneIndex, times, angles.Select(a => new[] { a }).ToArray(), curves)
{
    public override TimelineProperty Property => new(TimelineKind.Rotate, BoneIndex);

    protected override void Pose(Bone bone, float[] value, in TimelinePass pass)
    {
        // Starting from the setup angle keeps the last frame's rotation out of the result.
        var from = pass.Blend == MixBlend.Setup ? bone.Data.Rotation : bone.Rotation;
        var delta = bone.Data.Rotation + value[0] - from;
        // Taking off whole turns leaves at most half a turn: from 170 to -170, delta is -340,
        // which becomes 20, so an alpha of 0.5 gives 180.
        delta -= MathF.Round(delta / 360f) * 360f;
        bone.Rotation = from + (delta * pass.Alpha);
    }

    protected override void Reset(Bone bone) => bone.Rotation = bone.Data.Rotation;
}

/// <summary>Key values are offsets added to the setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, float[] times, float[][] offsets, KeyCurve[] curves) : BoneTimeline(boneIndex, times, offsets, curves)
{
    public override TimelineProperty Property => new(TimelineKind.Translate, BoneIndex);

    protected override void Pose(Bone bone, float[] value, in TimelinePass pass)
    {
        bone.X = Blend(bone.Data.X, bone.X, bone.Data.X + value[0], pass);
        bone.Y = Blend(bone.Data.Y, bone.Y, bone.Data.Y + value[1], pass);
    }

    protected override void Reset(Bone bone) => (bone.X, bone.Y) = (bone.Data.X, bone.Data.Y);
}

/// <summary>Key values multiply the setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, float[] times, float[][] factors, KeyCurve[] curves) : BoneTimeline(boneIndex, times, factors, curves)
{
    public override TimelineProperty Property => new(TimelineKind.Scale, BoneIndex);

    protected override void Pose(Bone bone, float[] value, in TimelinePass pass)
    {
        // A factor of 1 targets the setup scale; a setup scale of 2 keyed at 1.5 targets 3.
        bone.ScaleX = Blend(bone.Data.ScaleX, bone.ScaleX, bone.Data.ScaleX * value[0], pass);
        bone.ScaleY = Blend(bone.Data.ScaleY, bone.ScaleY, bone.Data.ScaleY * value[1], pass);
    }

    protected override void Reset(Bone bone) => (bone.ScaleX, bone.ScaleY) = (bone.Data.ScaleX, bone.Data.ScaleY);
}
