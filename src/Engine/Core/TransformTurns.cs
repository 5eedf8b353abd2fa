using System.Numerics;

namespace Engine;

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
