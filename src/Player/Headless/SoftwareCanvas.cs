using System.Numerics;
using Engine;
using Toolkit;

namespace Player;

/// <summary>
/// Draws a recorded frame into an image on the CPU as the window's programs draw it: textured, coloured
/// triangles with the material's added colour, its gray, silhouette and alpha-texture looks, its clip
/// rectangle and blend mode, then the GUI controls as <see cref="GuiPlacement"/> lays them out. Shadows and
/// rounded clips are drawn as plain draws. It is for a screenshot, once, not for frame rates.
/// </summary>
internal sealed class SoftwareCanvas(FrameImage image)
{
    private static readonly Vector3 Luminance = new(0.299f, 0.587f, 0.114f);

    public void Draw(in DrawCommand command)
    {
        var mesh = command.Mesh;
        var choice = ShaderChoice.For(command.Material);
        var clip = ClipSpace.ClipPixels(choice, command) is { } pixels ? new ClipArea(new Vector2(pixels.Rect.X, pixels.Rect.Y), new Vector2(pixels.Rect.Z, pixels.Rect.W), pixels.Softness) : (ClipArea?)null;
        var shading = new Shading(choice, command.Material.Texture, command.AddColor, clip, choice.Key.PremultipliedOutput ? BlendMode.Premultiplied : command.Material.Blend);
        var toClip = command.World * command.ViewProjection;
        for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            var a = Corner(command, mesh.Indices[i], toClip);
            var b = Corner(command, mesh.Indices[i + 1], toClip);
            var c = Corner(command, mesh.Indices[i + 2], toClip);
            FillTriangle(a, b, c, shading);
        }
    }

    /// <summary>Panels, frames and text of the controls, clipped to each control's area (top-left coordinates).</summary>
    public void Paint(IReadOnlyList<GuiControl> controls)
    {
        if (controls.Count == 0 || DynamicFont.Default is not { } font)
        {
            return;
        }

        foreach (var control in controls)
        {
            var area = control.Area;
            var (left, top) = ((int)area.X, (int)area.Y);
            var (right, bottom) = (left + (int)MathF.Ceiling(area.Width), top + (int)MathF.Ceiling(area.Height));
            if (GuiPlacement.HasPanel(control))
            {
                FillRows(left, top, right, bottom, GuiPlacement.PanelFill);
                FillRows(left, top, right, top + 1, GuiPlacement.PanelFrame);
                FillRows(left, bottom - 1, right, bottom, GuiPlacement.PanelFrame);
                FillRows(left, top + 1, left + 1, bottom - 1, GuiPlacement.PanelFrame);
                FillRows(right - 1, top + 1, right, bottom - 1, GuiPlacement.PanelFrame);
            }

            foreach (var placed in GuiPlacement.Glyphs(control, font))
            {
                DrawGlyph(font.Texture, placed, (left, top, right, bottom));
            }
        }
    }

    private void DrawGlyph(Texture atlas, PlacedGlyph placed, (int Left, int Top, int Right, int Bottom) clip)
    {
        var glyph = placed.Glyph;
        var sourceX = (int)MathF.Round(glyph.Uv.X * atlas.Width);
        var sourceTop = (int)MathF.Round((glyph.Uv.Y + glyph.Uv.Height) * atlas.Height) - 1;
        var (x0, y0) = ((int)MathF.Round(placed.Corner.X), (int)MathF.Round(placed.Corner.Y));
        for (var row = 0; row < glyph.Height; row++)
        {
            for (var column = 0; column < glyph.Width; column++)
            {
                var (x, y) = (x0 + column, y0 + row);
                if (x >= clip.Left && x < clip.Right && y >= clip.Top && y < clip.Bottom)
                {
                    var texel = (Color)atlas.GetPixel(sourceX + column, sourceTop - row) * (Color)GuiPlacement.TextColor;
                    Blend(x, image.Height - 1 - y, new Vector4(texel.R, texel.G, texel.B, texel.A), BlendMode.Alpha, premultiplied: false);
                }
            }
        }
    }

    /// <summary>A rectangle of rows counted from the top, blended by alpha.</summary>
    private void FillRows(int left, int top, int right, int bottom, Color32 colour)
    {
        var c = (Color)colour;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                Blend(x, image.Height - 1 - y, new Vector4(c.R, c.G, c.B, c.A), BlendMode.Alpha, premultiplied: false);
            }
        }
    }

    /// <summary>
    /// Covers the pixels whose centres lie inside; a centre on an edge two triangles share goes to one of them
    /// only, so a translucent quad shows no seam along its diagonal.
    /// </summary>
    private void FillTriangle(Vertex a, Vertex b, Vertex c, in Shading shading)
    {
        var area = Edge(a.Position, b.Position, c.Position);
        if (area == 0)
        {
            return;
        }

        if (area < 0)
        {
            (b, c) = (c, b);
            area = -area;
        }

        var min = Vector2.Max(Vector2.Min(a.Position, Vector2.Min(b.Position, c.Position)), Vector2.Zero);
        var max = Vector2.Min(Vector2.Max(a.Position, Vector2.Max(b.Position, c.Position)), new Vector2(image.Width, image.Height));
        for (var y = (int)MathF.Floor(min.Y); y < (int)MathF.Ceiling(max.Y); y++)
        {
            for (var x = (int)MathF.Floor(min.X); x < (int)MathF.Ceiling(max.X); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var wa = SharedEdge(b.Position, c.Position, p);
                var wb = SharedEdge(c.Position, a.Position, p);
                var wc = SharedEdge(a.Position, b.Position, p);
                if (Inside(wa, b.Position, c.Position) && Inside(wb, c.Position, a.Position) && Inside(wc, a.Position, b.Position))
                {
                    var (ka, kb, kc) = (wa / area, wb / area, wc / area);
                    Shade(x, y, p, (a.Uv * ka) + (b.Uv * kb) + (c.Uv * kc), (a.Colour * ka) + (b.Colour * kb) + (c.Colour * kc), shading);
                }
            }
        }
    }

    private void Shade(int x, int y, Vector2 pixel, Vector2 uv, Vector4 colour, in Shading shading)
    {
        var key = shading.Choice.Key;
        var texel = shading.Texture is { } texture ? Sample(texture, uv) : Vector4.One;
        var add = new Vector3(shading.Add.R, shading.Add.G, shading.Add.B);
        var rgb = new Vector3(texel.X, texel.Y, texel.Z);
        rgb = key.Look == MaterialVariant.Premultiplied ? Vector3.Min(rgb + (add * texel.W), new Vector3(texel.W)) : Vector3.Min(rgb + add, Vector3.One);
        if (key.Look is MaterialVariant.Gray or MaterialVariant.GrayAlphaSplit)
        {
            rgb = new Vector3(Vector3.Dot(rgb, Luminance));
        }

        var alpha = texel.W;
        if (shading.Choice.AlphaTexture is { } alphaTexture)
        {
            alpha = Sample(alphaTexture, uv).X;
        }
        else if (key.Look == MaterialVariant.Silhouette)
        {
            rgb = Vector3.One;
        }

        var shaded = key.Look == MaterialVariant.Premultiplied
            ? new Vector4(rgb, alpha) * new Vector4(colour.X * colour.W, colour.Y * colour.W, colour.Z * colour.W, colour.W)
            : new Vector4(rgb, alpha) * colour;
        var premultiplied = key.PremultipliedOutput;
        if (premultiplied && key.Look != MaterialVariant.Premultiplied)
        {
            shaded = new Vector4(new Vector3(shaded.X, shaded.Y, shaded.Z) * shaded.W, shaded.W);
        }

        var coverage = shading.Clip is { } clip ? Coverage(clip, pixel) : 1f;
        shaded = premultiplied ? shaded * coverage : shaded with { W = shaded.W * coverage };
        Blend(x, y, shaded, shading.Blend, premultiplied);
    }

    /// <summary>Blends a colour into a pixel (bottom-left origin) as the window's blend modes do; the picture stays opaque.</summary>
    private void Blend(int x, int y, Vector4 source, BlendMode mode, bool premultiplied)
    {
        if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
        {
            return;
        }

        // Rows are stored from the top; four bytes a pixel.
        var at = (((image.Height - 1 - y) * image.Width) + x) * 4;
        var pixels = image.Pixels;
        var under = new Vector3(pixels[at], pixels[at + 1], pixels[at + 2]) / 255f;
        var rgb = new Vector3(source.X, source.Y, source.Z);
        var keep = 1 - source.W;
        var result = premultiplied || mode == BlendMode.Premultiplied ? rgb + (under * keep) : mode switch
        {
            BlendMode.Additive => (rgb * source.W) + under,
            BlendMode.Multiply => (rgb * under) + (under * keep),
            _ => (rgb * source.W) + (under * keep),
        };
        result = Vector3.Clamp(result, Vector3.Zero, Vector3.One) * 255f;
        pixels[at] = (byte)MathF.Round(result.X);
        pixels[at + 1] = (byte)MathF.Round(result.Y);
        pixels[at + 2] = (byte)MathF.Round(result.Z);
        pixels[at + 3] = byte.MaxValue;
    }

    private static Vector4 Sample(Texture texture, Vector2 uv)
    {
        if (texture.Filter == TextureFilter.Point)
        {
            return Texel(texture, (int)MathF.Floor(uv.X * texture.Width), (int)MathF.Floor(uv.Y * texture.Height));
        }

        var (fx, fy) = ((uv.X * texture.Width) - 0.5f, (uv.Y * texture.Height) - 0.5f);
        var (x0, y0) = ((int)MathF.Floor(fx), (int)MathF.Floor(fy));
        var (tx, ty) = (fx - x0, fy - y0);
        var bottom = Vector4.Lerp(Texel(texture, x0, y0), Texel(texture, x0 + 1, y0), tx);
        var top = Vector4.Lerp(Texel(texture, x0, y0 + 1), Texel(texture, x0 + 1, y0 + 1), tx);
        return Vector4.Lerp(bottom, top, ty);
    }

    private static Vector4 Texel(Texture texture, int x, int y)
    {
        var (cx, cy) = texture.Wrap == TextureWrap.Repeat
            ? (Wrapped(x, texture.Width), Wrapped(y, texture.Height))
            : (Math.Clamp(x, 0, texture.Width - 1), Math.Clamp(y, 0, texture.Height - 1));
        var c = (Color)texture.GetPixel(cx, cy);
        return new Vector4(c.R, c.G, c.B, c.A);
    }

    private static int Wrapped(int value, int size) => ((value % size) + size) % size;

    private static float Coverage(in ClipArea clip, Vector2 pixel)
    {
        var inside = Vector2.Min(pixel - clip.Min, clip.Max - pixel);
        if (inside.X < 0 || inside.Y < 0)
        {
            return 0;
        }

        var fadeX = clip.Softness.X > 0 ? MathF.Min(1, inside.X / clip.Softness.X) : 1;
        var fadeY = clip.Softness.Y > 0 ? MathF.Min(1, inside.Y / clip.Softness.Y) : 1;
        return fadeX * fadeY;
    }

    /// <summary>Twice the signed area of the triangle a, b, p: positive when p is left of a to b.</summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    // The two triangles that share an edge run it in opposite directions: computed from the same end, their
    // weights are exact negatives, so no pixel centre near the edge falls inside both (or neither) by rounding.
    private static float SharedEdge(Vector2 from, Vector2 to, Vector2 p) =>
        from.X < to.X || (from.X == to.X && from.Y < to.Y) ? Edge(from, to, p) : -Edge(to, from, p);

    // A point on an edge belongs to the triangle that runs the edge upwards (or rightwards when it is level).
    private static bool Inside(float weight, Vector2 from, Vector2 to) =>
        weight > 0 || (weight == 0 && (to.Y > from.Y || (to.Y == from.Y && to.X > from.X)));

    private static Vertex Corner(in DrawCommand command, int index, Matrix4x4 toClip)
    {
        var mesh = command.Mesh;
        var colour = index < mesh.Colors.Length ? (Color)mesh.Colors[index] * command.Tint : command.Tint;
        var uv = command.PlaceUv(index < mesh.Uvs.Length ? mesh.Uvs[index] : Vector2.Zero);
        return new Vertex(ClipSpace.Project(mesh.Vertices[index], toClip, command.Viewport), uv, new Vector4(colour.R, colour.G, colour.B, colour.A));
    }

    private readonly record struct Vertex(Vector2 Position, Vector2 Uv, Vector4 Colour);

    private readonly record struct ClipArea(Vector2 Min, Vector2 Max, Vector2 Softness);

    /// <summary>What every pixel of one draw shares.</summary>
    private readonly record struct Shading(ShaderChoice Choice, Texture? Texture, Color Add, ClipArea? Clip, BlendMode Blend);
}
