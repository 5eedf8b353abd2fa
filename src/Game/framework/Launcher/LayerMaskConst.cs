using Quenzar;

namespace QuenzarPlugin;

/// <summary>The layers the framework names, looked up once in the layer table.</summary>
public static class LayerMaskConst
{
    public const string Everything_Name = "Everything";
    public const string Default_Name = "Default";
    public const string UI_Name = "UI";

    public static readonly int Everything = LayerTable.NameToLayer(Everything_Name);
    public static readonly int Default = LayerTable.NameToLayer(Default_Name);
    public static readonly int UI = LayerTable.NameToLayer(UI_Name);
}
