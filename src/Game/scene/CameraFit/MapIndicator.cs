using System.Numerics;
using Engine;
using Toolkit;

/// <summary>How the off-screen pointer finds its place on the bounds.</summary>
public enum PointerSolution
{
    /// <summary>The target clamped into the bounds; the arrow points along the sides it lies beyond.</summary>
    Restrictive = 0,

    /// <summary>Where the line from the bounds' centre to the target leaves them; the arrow along that line.</summary>
    Freedom = 1,
}

/// <summary>The part of an obstacle inside the bounds, and the two points on the bounds' edge beside it.</summary>
public struct ObstacleInfo
{
    public Rect rect;
    public Vector2 intersect1;
    public Vector2 intersect2;
}

/// <summary>A UI pointer on the edge of a bounds widget that shows where an off-screen target lies, stepping around obstacles.</summary>
public class MapIndicator : Component
{
    private const float Enlarge = 0.005f;

    public PointerSolution solution = PointerSolution.Restrictive;
    public UIWidget? boundsWidget;
    public UIWidget[] obstacleWidgets = [];
    public SceneObject? pointer;
    public bool started;
    public Transform? cachedTargetTrans;
    public Transform? cachedTrans;
    public Rect boundsRect;
    public ObstacleInfo[] obstacleInfos = [];
    private SceneObject? target;

    public SceneObject? Target
    {
        get => target;
        set
        {
            target = value;
            cachedTargetTrans = value?.Transform;
        }
    }

    public bool Visiable
    {
        get => pointer != null && pointer.ActiveSelf;
        set
        {
            if (pointer != null && pointer.ActiveSelf != value)
            {
                pointer.SetActive(value);
            }
        }
    }

    public static Rect GetWidgetRect(UIWidget widget)
    {
        var corners = widget.WorldCorners;
        var min = new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y));
        var max = new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y));
        return Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The overlap of an obstacle with the bounds, and the overlap's two corners on the bounds' outer edges.</summary>
    public static bool Intersection(Rect r1, Rect r2, out Rect overlap, out Vector2 p1, out Vector2 p2)
    {
        var min = Vector2.Max(r1.Min, r2.Min);
        var max = Vector2.Min(r1.Max, r2.Max);
        if (min.X > max.X || min.Y > max.Y)
        {
            (overlap, p1, p2) = (default, Vector2.Zero, Vector2.Zero);
            return false;
        }

        overlap = Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
        var c = r1.Center;
        var s = new Vector2(r2.Center.X >= c.X ? 1f : -1f, r2.Center.Y >= c.Y ? 1f : -1f);
        var a = (min - c) * s;
        var b = (max - c) * s;
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        p1 = c + new Vector2(lo.X, hi.Y) * s;
        p2 = c + new Vector2(hi.X, lo.Y) * s;
        return true;
    }

    /// <summary>The slab test of a ray against a rectangle.</summary>
    public static bool Intersection(Rect rect, Vector2 origin, Vector2 direction, out float tNear, out float tFar)
    {
        var t1 = (rect.Min - origin) / direction;
        var t2 = (rect.Max - origin) / direction;
        var near = Vector2.Min(t1, t2);
        var far = Vector2.Max(t1, t2);
        tNear = MathF.Max(near.X, near.Y);
        tFar = MathF.Min(far.X, far.Y);
        return tFar >= 0f && tFar >= tNear;
    }

    public void RebuildRects()
    {
        boundsRect = boundsWidget != null ? GetWidgetRect(boundsWidget) : default;
        var infos = new List<ObstacleInfo>();
        foreach (var obstacle in obstacleWidgets.Where(w => w != null))
        {
            if (!Intersection(boundsRect, GetWidgetRect(obstacle), out var overlap, out var p1, out var p2))
            {
                continue;
            }

            var enlarged = new Rect(overlap.X - Enlarge * overlap.Width, overlap.Y - Enlarge * overlap.Height, overlap.Width * 1.01f, overlap.Height * 1.01f);
            infos.Add(new ObstacleInfo { rect = enlarged, intersect1 = p1, intersect2 = p2 });
        }

        obstacleInfos = [.. infos];
    }

    public Vector2 EscapeObstacles(Vector2 position, Vector2 targetPosition)
    {
        foreach (var info in obstacleInfos)
        {
            if (Inside(info.rect, position))
            {
                return Vector2.DistanceSquared(info.intersect1, targetPosition) < Vector2.DistanceSquared(info.intersect2, targetPosition)
                    ? info.intersect1
                    : info.intersect2;
            }
        }

        return position;
    }

    /// <summary>Places (or hides) the pointer for where the target is now.</summary>
    public void Follow()
    {
        if (cachedTargetTrans == null || target == null || !target.ActiveInHierarchy || cachedTrans == null)
        {
            Visiable = false;
            return;
        }

        var p = new Vector2(cachedTargetTrans.Position.X, cachedTargetTrans.Position.Y);
        if (Inside(boundsRect, p))
        {
            Visiable = false;
            return;
        }

        Vector2 point;
        Vector2 direction;
        if (solution == PointerSolution.Freedom)
        {
            var c = boundsRect.Center;
            direction = p - c;
            if (!Intersection(boundsRect, c, direction, out _, out var tFar) || !float.IsFinite(tFar))
            {
                Visiable = false;
                return;
            }

            point = EscapeObstacles(c + tFar * direction, p);
        }
        else
        {
            point = EscapeObstacles(Vector2.Clamp(p, boundsRect.Min, boundsRect.Max), p);
            direction = new Vector2(Side(p.X, boundsRect.XMin, boundsRect.XMax), Side(p.Y, boundsRect.YMin, boundsRect.YMax));
        }

        Visiable = true;
        cachedTrans.Position = new Vector3(point, 0f);
        var euler = cachedTrans.EulerAngles;
        cachedTrans.EulerAngles = new Vector3(euler.X, euler.Y, MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI);
    }

    protected override void OnStart()
    {
        cachedTrans = Transform;
        cachedTargetTrans = target?.Transform;
        RebuildRects();
        started = true;
    }

    protected override void OnEnabled()
    {
        if (started)
        {
            RebuildRects();
        }
    }

    protected override void OnUpdate() => Follow();

    // Edges count as inside, as the rectangle the pointer is clamped into.
    private static bool Inside(Rect rect, Vector2 point) =>
        point.X >= rect.XMin && point.X <= rect.XMax && point.Y >= rect.YMin && point.Y <= rect.YMax;

    private static float Side(float value, float min, float max) => value > max ? 1f : value < min ? -1f : 0f;
}
