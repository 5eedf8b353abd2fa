namespace Toolkit;

/// <summary>
/// One sprite of an atlas: its rectangle in the atlas image (pixels, measured from the image's top-left),
/// the borders that stay unstretched when sliced, and the transparent padding trimmed off around it.
/// </summary>
public sealed class UISpriteData
{
    public string Name { get; set; } = "Sprite";

    public int X { get; set; }

    public int Y { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public int BorderLeft { get; set; }

    public int BorderRight { get; set; }

    public int BorderTop { get; set; }

    public int BorderBottom { get; set; }

    public int PaddingLeft { get; set; }

    public int PaddingRight { get; set; }

    public int PaddingTop { get; set; }

    public int PaddingBottom { get; set; }

    public bool HasBorder => (BorderLeft | BorderRight | BorderTop | BorderBottom) != 0;

    public bool HasPadding => (PaddingLeft | PaddingRight | PaddingTop | PaddingBottom) != 0;
}
