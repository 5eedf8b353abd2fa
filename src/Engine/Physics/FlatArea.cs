/*
 * Keeps a static list of areas, joined on enable and left on disable, from which point queries
 * take a filtered copy.
 */
using System.Numerics;

namespace Engine;

/// <summary>A flat box on the z = 0 plane (local x and y) that point queries find.</summary>
public sealed class FlatArea : Component
{
    private static readonly List<FlatArea> Registered = [];

    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    public static IReadOnlyList<FlatArea> AllEnabled => Registered.Where(a => a.IsActiveAndEnabled).ToArray();

    internal static void ClearAll() => Registered.Clear();

    public bool Contains(Vector2 worldPoint)
    {
        // Borrows the object's own world Z, so the point is tested at the object's depth.
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        var half = Size / 2;
        // Edges count as inside: size 2 at offset 0 accepts local x from -1 to 1.
        return MathF.Abs(local.X - Offset.X) <= half.X && MathF.Abs(local.Y - Offset.Y) <= half.Y;
    }

    protected override void OnEnabled()
    {
        if (!Registered.Contains(this))
        {
            Registered.Add(this);
        }
    }

    protected override void OnDisabled() => Registered.Remove(this);
}
