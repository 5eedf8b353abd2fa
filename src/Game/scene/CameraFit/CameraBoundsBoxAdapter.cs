using System.Numerics;
using Engine;

/// <summary>
/// Grows the camera's drag box up and down by the screen parts the UI covers, so that all of the world can
/// be brought into the free region between the bars. Follows the free region on "OnRegionBoxChange" (sent
/// to objects tagged "RegionBox").
/// </summary>
public class CameraBoundsBoxAdapter : Component
{
    public Camera? cam;
    public Bounds oriBonuds;
    public BoxVolume? regionBox;

    /// <summary>
    /// The free screen region in units of the orthographic size (the screen region box's rectangle);
    /// the default is that box's own default placement.
    /// </summary>
    public static Func<Rect> RegionSource { get; set; } = DefaultRegion;

    public static Rect DefaultRegion() => new(-0.56f, -0.86f, 1.12f, 1.64f);

    public void Resize()
    {
        if (regionBox == null)
        {
            return;
        }

        var s = cam != null ? cam.OrthographicSize : 0f;
        var region = RegionSource();
        var bottom = oriBonuds.Min.Y - s * (1f + region.YMin);
        var top = oriBonuds.Max.Y + s * (1f - region.YMax);
        var min = new Vector3(oriBonuds.Min.X, bottom, oriBonuds.Min.Z);
        var max = new Vector3(oriBonuds.Max.X, top, oriBonuds.Max.Z);
        regionBox.Center = regionBox.Transform.InverseTransformPoint((min + max) / 2f);
        regionBox.Size = (max - min) / regionBox.Transform.LossyScale;
    }

    protected override void OnCreate()
    {
        if (cam == null)
        {
            cam = SceneObject.GetComponent<Camera>();
        }

        regionBox = SceneObject.GetComponent<BoxVolume>();
        if (regionBox != null)
        {
            oriBonuds = regionBox.WorldBounds;
        }
    }

    protected override void OnStart() => Resize();

    private void OnRegionBoxChange() => Resize();
}
