using Engine;
using Quenzar.SceneKit;

namespace LuaHost;

/// <summary>
/// Paints the scene's regions from the keyboard and mouse: P switches painting on and off, the digits 1 to 5
/// choose a square brush of that many cells a side, R picks the next region and N adds one; while painting,
/// the left button adds the cells under the brush to the region picked, and with Shift held takes them out.
/// The picked region's cells are shown in blue, the brush in green.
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
