using System.Numerics;

namespace Engine;

/// <summary>Told when another volume starts or stops overlapping a trigger volume on the same object.</summary>
public interface ITriggerReceiver
{
    void OnVolumeEnter(BoxVolume other);

    void OnVolumeExit(BoxVolume other);
}

/// <summary>Marks an object that trigger volumes report (the door's body); gravity is never simulated.</summary>
public sealed class KinematicBody : Component
{
    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }
}

/// <summary>
/// A box in its object's local space that rays can hit; as a trigger it reports, once per frame after the
/// updates, the volumes that began or ended overlapping it when either side carries a <see cref="KinematicBody"/>.
/// </summary>
public sealed class BoxVolume : Component
{
    private static readonly List<BoxVolume> Registered = [];
    private readonly HashSet<BoxVolume> touching = [];

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public bool IsTrigger { get; set; }

    public static IReadOnlyList<BoxVolume> AllEnabled => Registered.Where(v => v.IsActiveAndEnabled).ToArray();

    /// <summary>The axis-aligned world box that holds the local box.</summary>
    public Bounds WorldBounds => new Bounds(Center, Size).TransformedBy(Transform.LocalToWorld);

    internal static void ClearAll() => Registered.Clear();

    /// <summary>The distance along the ray to the world box, when the ray meets it.</summary>
    public bool Intersect(WorldRay ray, out float distance)
    {
        var box = WorldBounds;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        distance = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.Origin[axis];
            var d = ray.Direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < box.Min[axis] || o > box.Max[axis])
                {
                    return false;
                }

                continue;
            }

            var t1 = (box.Min[axis] - o) / d;
            var t2 = (box.Max[axis] - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
        }

        if (far < 0f || far < near)
        {
            return false;
        }

        distance = MathF.Max(near, 0f);
        return true;
    }

    protected override void OnEnabled()
    {
        if (!Registered.Contains(this))
        {
            Registered.Add(this);
        }
    }

    protected override void OnDisabled()
    {
        Registered.Remove(this);
        foreach (var other in touching.ToArray())
        {
            Report(other, entered: false);
        }
    }

    protected override void OnLateUpdate()
    {
        if (!IsTrigger)
        {
            return;
        }

        var box = WorldBounds;
        var now = AllEnabled.Where(v => v != this && !v.IsTrigger && Reports(v) && Overlaps(box, v.WorldBounds)).ToHashSet();
        foreach (var gone in touching.Where(v => !now.Contains(v)).ToArray())
        {
            Report(gone, entered: false);
        }

        foreach (var came in now.Where(v => !touching.Contains(v)).ToArray())
        {
            Report(came, entered: true);
        }
    }

    private bool Reports(BoxVolume other) =>
        SceneObject.GetComponent<KinematicBody>() != null || other.SceneObject.GetComponent<KinematicBody>() != null;

    private void Report(BoxVolume other, bool entered)
    {
        if (entered)
        {
            touching.Add(other);
        }
        else
        {
            touching.Remove(other);
        }

        foreach (var receiver in SceneObject.GetComponents<ITriggerReceiver>())
        {
            if (entered)
            {
                receiver.OnVolumeEnter(other);
            }
            else
            {
                receiver.OnVolumeExit(other);
            }
        }
    }

    private static bool Overlaps(Bounds a, Bounds b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
