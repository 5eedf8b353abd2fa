/*
 * Names the UI layers and lists them in stacking order; AllUILayer is written by hand, so a new
 * constant must also be placed there at its height.
 */
namespace Quenzar;

/// <summary>The UI layer names, bottom first.</summary>
public static class UILayerConst
{
    public const string Bottom = "Bottom";
    public const string Normal = "Normal";
    public const string Top = "Top";
    public const string Highest = "Highest";
    public const string Animation = "Animation";
    public const string Tips = "Tips";
    public const string Loading = "Loading";
    public const string System = "System";

    public static readonly IReadOnlyList<string> AllUILayer = [Bottom, Normal, Top, Highest, Animation, Tips, Loading, System];
}
