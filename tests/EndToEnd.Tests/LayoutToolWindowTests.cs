namespace EndToEnd.Tests;

/// <summary>
/// The layout tool opened from the player (--layout-tool) in a real window, worked with real pointer and key
/// events, each step awaited on the line the tool logs for it: a sample item placed on a first start, dragged
/// and saved; a bench of a saved scene dragged two cells along, saved, and the scene opened again and saved
/// unchanged. The camera looks straight down, so cells are square: a grid of width W fits the 720 x 1280
/// window's width at 720 / (W x 1.05) pixels a cell, centred on the grid's centre, z growing up the window.
/// </summary>
[Collection(RealPointerCollection.Name)]
public sealed class LayoutToolWindowTests : IDisposable
{
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public LayoutToolWindowTests() => Directory.CreateDirectory(DataFolder);

    private string DataFolder => Path.Combine(folder, "data", "LuaHost", "Lua", "Data");

    private string SceneFile => Path.Combine(DataFolder, "SceneInfoData.lua");

    private string ItemFile => Path.Combine(DataFolder, "ItemConfigData.lua");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void OnAFirstStartASampleItemIsPlacedDraggedAndSaved()
    {
        var grid = new GridOnScreen(20, 20);
        using (var tool = Open())
        {
            var window = XPointer.WindowOf(tool);
            var (x, y) = grid.Point(10.3f, 10.3f);
            window.MoveTo(x, y);
            var after = tool.LineCount;
            window.Key("a");
            tool.WaitForLine("[LayoutTool] placed Table as item 2 at (10, 10)", Minute, after);

            // Over two cells across and one up from where it was held.
            Drag(tool, window, (x, y), grid.Point(12.6f, 11.6f), "item 2 dropped on (12, 11)");
            Save(tool, window);
        }

        Assert.Contains("[\"ItemUID\"] = 1,", File.ReadAllText(SceneFile));
        Assert.Contains("[\"Pos\"] = {12,11},", File.ReadAllText(SceneFile));
        Assert.Contains("[\"Desc\"]=\"Table\", [\"Model\"]=\"SampleTable\"", File.ReadAllText(ItemFile));
    }

    [WindowFact]
    public void ABenchDraggedSavedAndReopenedStaysOnTheCellsItWasDroppedOn()
    {
        File.WriteAllText(
            ItemFile,
            "ItemConfigData={\n[1] = {[\"Uid\"]=1, [\"XSize\"]=2, [\"ZSize\"]=1, [\"Desc\"]=\"Bench\", [\"Model\"]=\"bench\", },\n}");
        File.WriteAllText(
            SceneFile,
            "SceneInfoData={\n[\"GridWidth\"] = 10,[\"GridHeight\"] = 8,"
            + "[\"PlaceDic\"] = {[2] = {[\"UID\"] = 2,[\"ItemUID\"] = 1,[\"TestRegionArr\"] = {2,},[\"Pos\"] = {3,3},},\n},"
            + "[\"RegionDic\"] = {[2] = {[\"UID\"] = 2,[\"SolidSet\"] = {{3,3},{4,3},{5,3},{6,3},},},\n},}");
        var grid = new GridOnScreen(10, 8);

        using (var first = Open())
        {
            Drag(first, XPointer.WindowOf(first), grid.Point(3.5f, 3.5f), grid.Point(5.6f, 3.6f), "item 2 dropped on (5, 3)");
            Save(first, XPointer.WindowOf(first));
        }

        var saved = File.ReadAllText(SceneFile);
        Assert.Contains("[\"Pos\"] = {5,3},", saved);

        using (var second = Open())
        {
            Assert.Contains("10 x 8 grid, 1 regions, 1 placed items", second.Line(second.WaitForLine("[LayoutTool] opened", Minute)));
            File.Delete(SceneFile);
            Save(second, XPointer.WindowOf(second));
        }

        Assert.Equal(saved, File.ReadAllText(SceneFile));
    }

    /// <summary>Presses on the item, holds until the tool says the drag began, moves until it says the item is over its new cell, and lets go.</summary>
    private static void Drag(RunningPlayer tool, XPointer window, (int X, int Y) from, (int X, int Y) to, string drop)
    {
        window.MoveTo(from.X, from.Y);
        var after = tool.LineCount;
        window.Press();
        tool.WaitForLine("[LayoutTool] dragging item", Minute, after);
        window.MoveTo(to.X, to.Y);
        var over = drop.Replace("dropped on", "over", StringComparison.Ordinal);
        tool.WaitForLine(over + ": fits", Minute, after);
        window.Release();
        tool.WaitForLine(drop, Minute, after);
    }

    private static void Save(RunningPlayer tool, XPointer window)
    {
        var after = tool.LineCount;
        window.Key("s");
        tool.WaitForLine("[LayoutTool] saved", Minute, after);
    }

    private RunningPlayer Open()
    {
        var player = RunningPlayer.Start(new Dictionary<string, string>(), "--layout-tool", "--data-dir", Path.Combine(folder, "data"), "--server", PlayerProcess.NoServer);
        player.WaitForLine("[LayoutTool] opened", Minute);
        return player;
    }

    /// <summary>Where ground points of a grid fitted to the 720 x 1280 window's width are drawn.</summary>
    private sealed record GridOnScreen(int Width, int Height)
    {
        private float Cell => 720f / (Width * 1.05f);

        /// <summary>The window point over a ground point (x across, z deep), top-left origin.</summary>
        public (int X, int Y) Point(float x, float z) =>
            ((int)(360 + ((x - (Width / 2f)) * Cell)), (int)(640 - ((z - (Height / 2f)) * Cell)));
    }
}
