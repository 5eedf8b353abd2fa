using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Radial fills. Each cell of a fill sweeps about one of its corners from one edge to the next; the part
/// swept (or, inverted, the part not yet swept) is one quad whose last corner repeats when it is a triangle.
/// </summary>
internal static class RadialFill
{
    /// <summary>The sweep of a cell, in its 0..1 space: about <see cref="Pivot"/>, from direction <see cref="From"/> toward <see cref="To"/>.</summary>
    public readonly record struct Quarter(Vector2 Pivot, Vector2 From, Vector2 To)
    {
        public static readonly Quarter Whole = new(new(0, 0), new(0, 1), new(1, 0));
        public static readonly Quarter HalfLeft = new(new(1, 0), new(-1, 0), new(0, 1));
        public static readonly Quarter TopRight = new(new(0, 0), new(0, 1), new(1, 0));
        public static readonly Quarter BottomRight = new(new(0, 1), new(1, 0), new(0, -1));
        public static readonly Quarter BottomLeft = new(new(1, 1), new(0, -1), new(-1, 0));
        public static readonly Quarter TopLeft = new(new(1, 0), new(-1, 0), new(0, 1));
    }

    public static void Half(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, Vector4 xy, Vector4 uv, Color32 colour, float amount, bool invert)
    {
        var (midX, midU) = ((xy.X + xy.Z) / 2, (uv.X + uv.Z) / 2);
        Cell(verts, uvs, cols, xy with { Z = midX }, uv with { Z = midU }, colour, Math.Clamp(amount * 2, 0, 1), invert, Quarter.HalfLeft);
        Cell(verts, uvs, cols, xy with { X = midX }, uv with { X = midU }, colour, Math.Clamp(amount * 2 - 1, 0, 1), invert, Quarter.Whole);
    }

    public static void Full(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, Vector4 xy, Vector4 uv, Color32 colour, float amount, bool invert)
    {
        var (midX, midY) = ((xy.X + xy.Z) / 2, (xy.Y + xy.W) / 2);
        var (midU, midV) = ((uv.X + uv.Z) / 2, (uv.Y + uv.W) / 2);
        var cells = new (Vector4 Xy, Vector4 Uv, Quarter Sweep)[]
        {
            (new(midX, midY, xy.Z, xy.W), new(midU, midV, uv.Z, uv.W), Quarter.TopRight),
            (new(midX, xy.Y, xy.Z, midY), new(midU, uv.Y, uv.Z, midV), Quarter.BottomRight),
            (new(xy.X, xy.Y, midX, midY), new(uv.X, uv.Y, midU, midV), Quarter.BottomLeft),
            (new(xy.X, midY, midX, xy.W), new(uv.X, midV, midU, uv.W), Quarter.TopLeft),
        };
        for (var i = 0; i < cells.Length; i++)
        {
            Cell(verts, uvs, cols, cells[i].Xy, cells[i].Uv, colour, Math.Clamp(amount * 4 - i, 0, 1), invert, cells[i].Sweep);
        }
    }

    /// <summary>Adds the swept part of one cell as a quad; nothing when that part is empty.</summary>
    public static void Cell(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, Vector4 xy, Vector4 uv, Color32 colour, float amount, bool invert, Quarter sweep)
    {
        if (Polygon(amount, invert) is not { } corners)
        {
            return;
        }

        foreach (var corner in corners)
        {
            var c = sweep.Pivot + corner.X * sweep.From + corner.Y * sweep.To;
            verts.Add(new Vector3(ToolkitMath.Lerp(xy.X, xy.Z, c.X), ToolkitMath.Lerp(xy.Y, xy.W, c.Y), 0));
            uvs.Add(new Vector2(ToolkitMath.Lerp(uv.X, uv.Z, c.X), ToolkitMath.Lerp(uv.Y, uv.W, c.Y)));
            cols.Add(colour);
        }
    }

    /// <summary>
    /// The four corners, in sweep space (pivot at 0,0, sweeping from +x toward +y), of the part swept by
    /// the amount, or of the rest when inverted; null when it is empty.
    /// </summary>
    private static Vector2[]? Polygon(float amount, bool invert)
    {
        Vector2[] whole = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        if (invert ? amount >= 1f : amount <= 0f)
        {
            return null;
        }

        if (invert ? amount <= 0f : amount >= 1f)
        {
            return whole;
        }

        var angle = amount * MathF.PI / 2;
        var steep = angle > MathF.PI / 4;
        var edge = steep ? new Vector2(MathF.Tan(MathF.PI / 2 - angle), 1) : new Vector2(1, MathF.Tan(angle));
        return (invert, steep) switch
        {
            (false, false) => [new(0, 0), new(1, 0), edge, edge],
            (false, true) => [new(0, 0), new(1, 0), new(1, 1), edge],
            (true, false) => [new(0, 0), edge, new(1, 1), new(0, 1)],
            (true, true) => [new(0, 0), edge, new(0, 1), new(0, 1)],
        };
    }
}
