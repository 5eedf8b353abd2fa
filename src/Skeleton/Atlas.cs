using Engine;

namespace Skeletons;

/// <summary>One texture of an atlas, drawn with its material.</summary>
public sealed class AtlasPage(string name, int width, int height)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>The shader name the page is drawn with (" (Alpha)" for split alpha).</summary>
    public string ShaderName { get; set; } = "Spine/Skeleton";

    /// <summary>The material the page is drawn with.</summary>
    public Material? RendererObject { get; set; }
}

/// <summary>
/// A packed image on a page: position and size in page pixels (x, y from the top-left), rotated 90 degrees
/// when packed so, and the trim: offsets of the kept part inside the untrimmed original.
/// </summary>
public sealed class AtlasRegion(string name, AtlasPage page)
{
    public string Name { get; } = name;

    public AtlasPage Page { get; } = page;

    public int X { get; set; }

    public int Y { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public bool Rotate { get; set; }

    public float OffsetX { get; set; }

    public float OffsetY { get; set; }

    public int OriginalWidth { get; set; }

    public int OriginalHeight { get; set; }

    /// <summary>The region's texture coordinates (bottom-left origin): left, bottom, right, top.</summary>
    public (float U, float V, float U2, float V2) Uv
    {
        get
        {
            float w = Rotate ? Height : Width, h = Rotate ? Width : Height;
            return (X / (float)Page.Width, 1f - ((Y + h) / Page.Height), (X + w) / Page.Width, 1f - (Y / (float)Page.Height));
        }
    }
}

/// <summary>Pages and the regions packed on them, in file order.</summary>
public sealed class Atlas
{
    public List<AtlasPage> Pages { get; } = [];

    public List<AtlasRegion> Regions { get; } = [];

    public AtlasRegion? FindRegion(string? name) => Regions.Find(r => r.Name == name);
}
