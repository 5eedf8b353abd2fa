using System.Numerics;

namespace Engine;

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
