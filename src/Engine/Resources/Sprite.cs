using System.Numerics;

namespace Engine;

/// <summary>A pixel rectangle (bottom-left origin) of a texture, with a pivot in 0..1 of the rectangle.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture, Rect pixelRect, string? name = null)
        : base(name ?? texture.Name)
    {
        Texture = texture;
        PixelRect = pixelRect;
    }

    public Texture Texture { get; }

    public Rect PixelRect { get; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The rectangle in UVs (0..1 of the texture).</summary>
    public Rect UvRect => new(
        PixelRect.X / Texture.Width,
        PixelRect.Y / Texture.Height,
        PixelRect.Width / Texture.Width,
        PixelRect.Height / Texture.Height);

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Whole(Texture texture) => new(texture, new Rect(0, 0, texture.Width, texture.Height));
}
