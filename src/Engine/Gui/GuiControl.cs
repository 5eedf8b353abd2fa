namespace Engine;

/// <summary>A text style of the immediate-mode GUI; null on a control means the default size.</summary>
public sealed record GuiStyle(int FontSize, bool Bold = false);

public enum GuiControlKind
{
    /// <summary>A framed, pressable field with its text centred.</summary>
    Button,

    /// <summary>A framed field with its text at the top.</summary>
    Box,

    /// <summary>Text only, from the top-left corner.</summary>
    Label,
}

/// <summary>One control of a GUI pass: where it stands (pixels, top-left origin), its text, style and kind.</summary>
public sealed record GuiControl(Rect Area, string Text, GuiStyle? Style, GuiControlKind Kind)
{
    /// <summary>The size text is drawn at when a control has no style.</summary>
    public const int DefaultFontSize = 14;

    public int FontSize => Style?.FontSize ?? DefaultFontSize;

    public bool Bold => Style?.Bold ?? false;
}
