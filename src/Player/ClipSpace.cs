using System.Numerics;
using Engine;

namespace Player;

/// <summary>From a draw's clip space to its viewport's pixels (bottom-left origin), as every backend that draws meshes places them.</summary>
internal static class ClipSpace
{
    /// <summary>A point through a clip-space matrix into viewport pixels.</summary>
    public static Vector2 Project(Vector3 point, Matrix4x4 toClip, Rect viewport)
    {
        var clip = Vector4.Transform(new Vector4(point, 1), toClip);
        var w = clip.W != 0 ? clip.W : 1;
        return new Vector2(
            viewport.X + (clip.X / w + 1) / 2 * viewport.Width,
            viewport.Y + (clip.Y / w + 1) / 2 * viewport.Height);
    }

    /// <summary>The choice's clip rectangle (min x, min y, max x, max y) and softness in pixels; null when it does not clip.</summary>
    public static (Vector4 Rect, Vector2 Softness)? ClipPixels(in ShaderChoice choice, in DrawCommand command)
    {
        if (choice.ClipRect is not { } rect)
        {
            return null;
        }

        var a = Project(new Vector3(rect.XMin, rect.YMin, 0), command.ViewProjection, command.Viewport);
        var b = Project(new Vector3(rect.XMax, rect.YMax, 0), command.ViewProjection, command.Viewport);
        var soft = Project(new Vector3(rect.XMin + choice.ClipSoftness.X, rect.YMin + choice.ClipSoftness.Y, 0), command.ViewProjection, command.Viewport);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return (new Vector4(min.X, min.Y, max.X, max.Y), Vector2.Abs(soft - a));
    }
}
