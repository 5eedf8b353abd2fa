namespace EndToEnd.Tests;

/// <summary>
/// The layout tool opened from the player (--layout-tool) in a real window, worked with real pointer and key
/// events: a bench dragged two cells along, saved, and the scene opened again and saved unchanged.
/// The 10 x 8 grid fits the 720 x 1280 window's width: 720 / (10 x 1.05) pixels a cell across, times cos 30°
/// a cell deep (the camera looks down at 60°), centred on the grid's centre, z growing up the window.
/// </summary>
[Collection(RealPointerCollection.Name)]
public sealed class LayoutToolWindowTests : IDisposable
{
    private const float CellAcross = 720f / 10.5f;

    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public LayoutToolWindowTests() => Directory.CreateDirectory(DataFolder);

    private string DataFolder => Path.Combine(folder, "data", "LuaHost", "Lua", "Data");

    private string SceneFile => Path.Combine(DataFolder, "SceneInfoData.lua");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void ABenchDraggedSavedAndReopenedStaysOnTheCellsItWasDroppedOn()
    {
        File.WriteAllText(
            Path.Combine(DataFolder, "ItemConfigData.lua"),
            "ItemConfigData={\n[1] = {[\"Uid\"]=1, [\"XSize\"]=2, [\"ZSize\"]=1, [\"Desc\"]=\"Bench\", [\"Model\"]=\"bench\", },\n}");
        File.WriteAllText(
            SceneFile,
            "SceneInfoData={\n[\"GridWidth\"] = 10,[\"GridHeight\"] = 8,"
            + "[\"PlaceDic\"] = {[2] = {[\"UID\"] = 2,[\"ItemUID\"] = 1,[\"TestRegionArr\"] = {2,},[\"Pos\"] = {3,3},},\n},"
            + "[\"RegionDic\"] = {[2] = {[\"UID\"] = 2,[\"SolidSet\"] = {{3,3},{4,3},{5,3},{6,3},},},\n},}");

        using (var first = Open())
        {
            var window = XPointer.WindowOf(first);
            var (x, y) = Screen(3.5f, 3.5f);
            window.MoveTo(x, y);
            window.Press();

            // Past the tool's one second hold, with room for slow frames.
            Thread.Sleep(2500);
            var (toX, toY) = Screen(5.6f, 3.6f);
            foreach (var step in Enumerable.Range(1, 5))
            {
                window.MoveTo(x + ((toX - x) * step / 5), y + ((toY - y) * step / 5));
                Thread.Sleep(150);
            }

            // A few frames over the drop point before letting go, and the drop before the save.
            Thread.Sleep(500);
            window.Release();
            Thread.Sleep(500);
            window.Key("s");
            first.WaitForLine("[LayoutTool] saved", Minute);
        }

        var saved = File.ReadAllText(SceneFile);
        Assert.Contains("[\"Pos\"] = {5,3},", saved);

        using (var second = Open())
        {
            Assert.Contains("10 x 8 grid, 1 regions, 1 placed items", second.Line(second.WaitForLine("[LayoutTool] opened", Minute)));
            File.Delete(SceneFile);
            XPointer.WindowOf(second).Key("s");
            second.WaitForLine("[LayoutTool] saved", Minute);
        }

        Assert.Equal(saved, File.ReadAllText(SceneFile));
    }

    /// <summary>The window point over a ground point (x across, z deep), top-left origin.</summary>
    private static (int X, int Y) Screen(float x, float z) =>
        ((int)(360 + ((x - 5f) * CellAcross)), (int)(640 - ((z - 4f) * CellAcross * MathF.Cos(MathF.PI / 6f))));

    private RunningPlayer Open()
    {
        var player = RunningPlayer.Start(new Dictionary<string, string>(), "--layout-tool", "--data-dir", Path.Combine(folder, "data"), "--server", PlayerProcess.NoServer);
        player.WaitForLine("[LayoutTool] opened", Minute);
        return player;
    }
}
