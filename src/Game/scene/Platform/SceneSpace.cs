using System.Numerics;
using Engine;

namespace Quenzar.SceneKit;

/// <summary>A half-line in world space; <see cref="Direction"/> is kept unit length.</summary>
public readonly record struct WorldRay
{
    public WorldRay(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>What a ray met: the point, its distance along the ray and the volume hit.</summary>
public readonly record struct RayHit(Vector3 Point, float Distance, BoxVolume Volume)
{
    public SceneObject SceneObject => Volume.SceneObject;
}

/// <summary>An infinite plane through a point, for picking flat scenes.</summary>
public readonly record struct WorldPlane(Vector3 Normal, float Distance)
{
    /// <summary>The plane z = 0 seen from the camera side.</summary>
    public static WorldPlane Z0 => new(new Vector3(0, 0, -1), 0f);

    /// <summary>Where the ray meets the plane, when it does in front of its origin.</summary>
    public bool Raycast(WorldRay ray, out float enter)
    {
        var along = Vector3.Dot(ray.Direction, Normal);
        enter = 0f;
        if (MathF.Abs(along) < 1e-8f)
        {
            return false;
        }

        enter = -(Vector3.Dot(ray.Origin, Normal) + Distance) / along;
        return enter >= 0f;
    }
}

/// <summary>Orientation helpers the scene components need on top of the engine's transform.</summary>
public static class TransformTurns
{
    public static Vector3 Forward(this Transform t) => Vector3.Transform(Vector3.UnitZ, t.Rotation);

    public static Vector3 Up(this Transform t) => Vector3.Transform(Vector3.UnitY, t.Rotation);

    /// <summary>Turns the transform so that its forward axis points at the world point, its up axis near <paramref name="up"/>.</summary>
    public static void LookAt(this Transform t, Vector3 worldPoint, Vector3 up)
    {
        var forward = worldPoint - t.Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        t.Rotation = LookRotation(Vector3.Normalize(forward), up);
    }

    /// <summary>Moves and turns the transform about a world point and axis.</summary>
    public static void RotateAround(this Transform t, Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        t.Position = point + Vector3.Transform(t.Position - point, turn);
        t.Rotation = Quaternion.Normalize(turn * t.Rotation);
    }

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-12f)
        {
            right = Vector3.Cross(MathF.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, forward);
        }

        right = Vector3.Normalize(right);
        var trueUp = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>The ray from an orthographic camera through a screen pixel (bottom-left origin).</summary>
    public static WorldRay ScreenRay(this Camera camera, Vector2 screen) =>
        new(camera.ScreenToWorld(new Vector3(screen, 0f)), camera.Transform.Forward());

    /// <summary>Half the visible width and height of the camera in world units.</summary>
    public static Vector2 HalfExtents(this Camera camera)
    {
        var pixels = camera.PixelRect;
        return new Vector2(camera.OrthographicSize * (pixels.Height > 0 ? pixels.Width / pixels.Height : 1f), camera.OrthographicSize);
    }
}
