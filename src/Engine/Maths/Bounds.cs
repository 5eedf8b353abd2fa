using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box from its centre and extents.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size / 2;
    }

    public Vector3 Size
    {
        readonly get => Extents * 2;
        set => Extents = value / 2;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Grows the box so that it holds the point.</summary>
    public void Encapsulate(Vector3 point)
    {
        var min = Vector3.Min(Min, point);
        var max = Vector3.Max(Max, point);
        Center = (min + max) / 2;
        Extents = (max - min) / 2;
    }

    /// <summary>The smallest box holding the points; empty at the origin when there are none.</summary>
    public static Bounds Enclosing(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0)
        {
            return default;
        }

        var bounds = new Bounds(points[0], Vector3.Zero);
        foreach (var point in points)
        {
            bounds.Encapsulate(point);
        }

        return bounds;
    }

    /// <summary>Grows the box so that it holds the other box.</summary>
    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>The axis-aligned box that holds this box's eight corners moved by the matrix.</summary>
    public readonly Bounds TransformedBy(Matrix4x4 matrix)
    {
        var result = new Bounds(Vector3.Transform(Center, matrix), Vector3.Zero);
        for (var corner = 0; corner < 8; corner++)
        {
            var offset = new Vector3((corner & 1) == 0 ? -Extents.X : Extents.X, (corner & 2) == 0 ? -Extents.Y : Extents.Y, (corner & 4) == 0 ? -Extents.Z : Extents.Z);
            result.Encapsulate(Vector3.Transform(Center + offset, matrix));
        }

        return result;
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
}
