/// <summary>The layer numbers behind the layer names the widgets use; the toolkit's UI cameras draw layer 0.</summary>
public static class UILayers
{
    public const string UIName = "UI";
    public const string InvisibleName = "invisiable";
    public const int UI = 0;
    public const int Invisible = 31;

    /// <summary>The number of a layer name; unknown names are the UI layer.</summary>
    public static int NameToLayer(string? name) => name == InvisibleName ? Invisible : UI;
}
