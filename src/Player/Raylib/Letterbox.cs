using System.Numerics;

namespace Player;

/// <summary>
/// Where the picture, drawn at a fixed size, sits in a window of any size: as large as fits with its aspect
/// kept, centred, with bars on the two other sides. The pointer is mapped back through the same placement,
/// so what is drawn is what is hit.
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Scale, int PictureWidth, int PictureHeight)
{
    public static Letterbox Fit(int pictureWidth, int pictureHeight, int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(0, 0, 1, pictureWidth, pictureHeight);
        }

        var scale = Math.Min((float)windowWidth / pictureWidth, (float)windowHeight / pictureHeight);
        return new Letterbox((windowWidth - (pictureWidth * scale)) / 2, (windowHeight - (pictureHeight * scale)) / 2, scale, pictureWidth, pictureHeight);
    }

    public float Width => PictureWidth * Scale;

    public float Height => PictureHeight * Scale;

    /// <summary>A window point (top-left origin) as a picture point in the engine's pixels (bottom-left origin).</summary>
    public Vector2 ToPicture(Vector2 window) => new((window.X - X) / Scale, PictureHeight - ((window.Y - Y) / Scale));
}
