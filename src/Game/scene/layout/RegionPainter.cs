using Engine;
using Quenzar.SceneKit;

namespace LuaHost;

/// <summary>
/// Paints the scene's regions from the keyboard and mouse: P switches painting on and off, the digits 1 to 5
/// choose a square brush of that many cells a side, R picks the next region and N adds one; while painting,
/// the left button adds the cells under the brush to the region picked, and with Shift held takes them out.
/// While painting, the picked region's cells are shown in blue and the brush in green; otherwise neither is
/// shown, so that the items stand on the plain grid.
/// </summary>
public sealed class RegionPainter
{
    private static readonly Key[] SizeKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5];

    private readonly RegionBrush brush = new();
    private readonly GridRegionRenderer shown;

    public RegionPainter(Transform parent, int width, int height)
    {
        brush.SceneSize = new(width, height);
        brush.IsShowBursh = false;

        // The brush's object goes with the tool.
        brush.Renderer.Transform.SetParent(parent, keepWorld: true);
        shown = SceneTree.NewChild("PickedRegion", parent).AddComponent<GridRegionRenderer>();
        shown.InitColor = GridColor.Blue;
        shown.SceneObject.SetActive(false);
        Pick(SceneMgr.Instance.RegionIds().FirstOrDefault(-1));
    }

    public bool Painting { get; private set; }

    /// <summary>The id of the region painted, -1 for none yet.</summary>
    public int RegionId { get; private set; } = -1;

    public int BrushSide => (int)brush.Size.X;

    public void Step()
    {
        if (EngineInput.GetKeyDown(Key.P))
        {
            Painting = !Painting;
            brush.IsShowBursh = Painting;
            shown.SceneObject.SetActive(Painting);
            EngineLog.Info(Painting ? $"[LayoutTool] painting region {RegionId} with a {BrushSide} x {BrushSide} brush" : "[LayoutTool] painting off");
        }

        for (var i = 0; i < SizeKeys.Length; i++)
        {
            if (EngineInput.GetKeyDown(SizeKeys[i]))
            {
                brush.Size = new(i + 1, i + 1);
                EngineLog.Info($"[LayoutTool] brush {i + 1} x {i + 1}");
            }
        }

        if (EngineInput.GetKeyDown(Key.R))
        {
            var ids = SceneMgr.Instance.RegionIds();
            Pick(ids.FirstOrDefault(id => id > RegionId, ids.FirstOrDefault(-1)));
        }

        if (EngineInput.GetKeyDown(Key.N))
        {
            Pick(SceneMgr.Instance.AddRegion("Region"));
        }

        if (Painting)
        {
            Paint();
        }
    }

    /// <summary>
    /// The region a newly placed item may stand in: the one picked. A scene without regions first gets one,
    /// "Floor", over the whole grid, so that a first item can be placed and moved at once.
    /// </summary>
    public int RegionForItems()
    {
        if (RegionId >= 0)
        {
            return RegionId;
        }

        var id = SceneMgr.Instance.AddRegion("Floor");
        var floor = SceneMgr.Instance.GetRegionInfo(id)!;
        for (var x = 0; x < brush.SceneSize.X; x++)
        {
            for (var z = 0; z < brush.SceneSize.Y; z++)
            {
                floor.SolidSet.Add(new(x, z));
            }
        }

        EngineLog.Info($"[LayoutTool] region {id} \"Floor\" added over the whole grid for the items");
        Pick(id);
        return id;
    }

    private void Paint()
    {
        var cells = brush.PickingValidGrid(true);
        if (cells == null || !EngineInput.GetPointerButton(0))
        {
            return;
        }

        if (RegionId < 0)
        {
            Pick(SceneMgr.Instance.AddRegion("Region"));
        }

        var erase = EngineInput.GetKey(Key.LeftShift) || EngineInput.GetKey(Key.RightShift);
        foreach (var cell in cells)
        {
            if (erase)
            {
                shown.DeleteGrid(cell);
            }
            else
            {
                shown.AddGrid(cell);
            }
        }
    }

    private void Pick(int id)
    {
        RegionId = id;
        shown.SetInfo(id < 0 ? null : SceneMgr.Instance.GetRegionInfo(id));
        shown.ResetGrid();
        if (id >= 0)
        {
            EngineLog.Info($"[LayoutTool] region {id} picked");
        }
    }
}
