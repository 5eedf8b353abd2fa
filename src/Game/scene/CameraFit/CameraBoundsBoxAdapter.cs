using System.Numerics;
using Engine;

/// <summary>
/// Grows the camera's drag box up and down by the screen parts the UI covers, so that all of the world can
/// be brought into the free region between the bars (the screen region box's rectangle). Follows that region
/// on "OnRegionBoxChange" (sent to objects tagged "RegionBox").
/// </summary>
public class CameraBoundsBoxAdapter : Component
{
    public Camera? cam;
    public Bounds oriBonuds;
    public BoxVolume? regionBox;

    public void Resize()
    {
        if (regionBox == null)
        {
            return;
        }

        var s = cam != null ? cam.OrthographicSize : 0f;
        var region = ScreenRegionBox.Rect;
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
