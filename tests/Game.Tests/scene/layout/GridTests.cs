/*
 * The layout tool's grids are tested on tiles, lines and materials that come from shared
 * factories. LayoutTemplates swaps the loader the factories read from and initialises them, and
 * the test classes keep one instance alive for the length of a test. Grids then take tiles from
 * GridFactory and give them back to its pool, while materials are shared per colour and type and
 * are recognised by names such as GreenNormal. The scene must be started before the templates are
 * set up, and teardown runs in the opposite order.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using LuaHost;
using Xunit;

namespace Game.Tests.Scene;

/// <summary>
/// The layout tool's factories on the built-in templates (or on none); the loader is put back afterwards. The
/// factories start and end empty by the reset of the test's bed.Scene.
/// </summary>
internal sealed class LayoutTemplates : IDisposable
{
    /// <summary>
    /// Read by a field initialiser, that is, before the constructor body replaces the loader, so it
    /// holds the one that was in use before.
    /// </summary>
    private readonly Func<string, SceneObject?> originalLoad = LayoutAssets.Load;

    public LayoutTemplates(bool withTemplates = true)
    {
        if (withTemplates)
        {
            LayoutAssets.UseBuiltIn();
        }
        else
        {
            // A loader that finds nothing for any path puts the factories in the state of a
            // missing template.
            LayoutAssets.Load = _ => null;
        }

        // The factories fetch their templates during Init, so the loader has to be chosen first.
        GridFactory.Instance.Init();
        GridLinePlane.Init();
    }

    public void Dispose() => LayoutAssets.Load = originalLoad;
}

[Collection("Engine")]
public sealed class GridTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();
    /// <summary>
    /// Fields are initialised in the order they are written, so the templates are set up inside the
    /// scene that the bed has just started.
    /// </summary>
    private readonly LayoutTemplates templates = new();

    public void Dispose()
    {
        templates.Dispose();
        bed.Dispose();
    }

    private static string MaterialName(MeshDrawer? tile) => tile!.Material!.Name;

    /// <summary>
    /// Resizes a new grid and steps the scene once, so its tiles exist and have been through a step
    /// when the test looks at them.
    /// </summary>
    private GridRenderer Grid(int width, int height)
    {
        var grid = new SceneObject("Footprint").AddComponent<GridRenderer>();
        grid.ReSize(width, height);
        bed.Scene.Step();
        return grid;
    }

    /// <summary>
    /// Cells are numbered along X first: index = z * width + x. Tile 4 of a grid 3 wide is cell (1,
    /// 1), and a tile sits at the centre of its cell, hence (1.5, 0, 1.5). Fresh tiles are green.
    /// </summary>
    [Fact]
    public void ADenseGridLaysOneTilePerCellRowByRow()
    {
        var grid = Grid(3, 2);
        Assert.Equal(6, grid.TileCount);
        Assert.Equal(new Vector3(1.5f, 0, 1.5f), grid.TileAt(4)!.Transform.LocalPosition);
        Assert.Same(grid.Transform, grid.TileAt(4)!.Transform.Parent);
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal("GreenNormal", MaterialName(grid.TileAt(i))));
    }

    /// <summary>
    /// Cell (2, 1) is index 1 * 3 + 2 = 5. Setting (3, 0) is ignored because X lies outside the
    /// width, but reading (3, 0) computes index 3, which is cell (0, 1), and so returns its blue.
    /// Index 6, from (0, 2), is past the last tile and reads as white.
    /// </summary>
    [Fact]
    public void CellColoursAreSetAndReadByIndex()
    {
        var grid = Grid(3, 2);
        grid.SetGridColor(2, 1, GridColor.Red);
        grid.SetGridColor(0, 1, GridColor.Blue);
        grid.SetGridColor(3, 0, GridColor.Red);

        Assert.Equal("RedNormal", MaterialName(grid.TileAt(5)));
        Assert.Equal(GridColor.Red, grid.GetColorAtPos(2, 1));
        Assert.Equal(GridColor.Blue, grid.GetColorAtPos(3, 0));
        Assert.Equal(GridColor.White, grid.GetColorAtPos(0, 2));
        Assert.Equal("GreenNormal", MaterialName(grid.TileAt(2)));
    }

    /// <summary>
    /// The lookup reverses the numbering: tile 5 in a grid 3 wide gives x = 5 % 3 = 2 and z = 5 / 3
    /// = 1. Null or an object that is no tile of the grid gives (-1, -1).
    /// </summary>
    [Fact]
    public void ATileObjectNamesItsCell()
    {
        var grid = Grid(3, 2);
        grid.GetObjGridPos(grid.TileAt(5)!.SceneObject, out var x, out var z);
        Assert.Equal((2, 1), (x, z));
        grid.GetObjGridPos(null, out x, out z);
        Assert.Equal((-1, -1), (x, z));
        grid.GetObjGridPos(new SceneObject("Bare"), out x, out z);
        Assert.Equal((-1, -1), (x, z));

        grid.SetGridColor(grid.TileAt(1)!.SceneObject, GridColor.Blue);
        Assert.Equal(GridColor.Blue, grid.GetColorAtPos(1, 0));
        // Passes in a tile that belongs to a second grid. Its index 0 would also be valid in the
        // first grid, so the check proves that ownership counts and not just the position.
        grid.SetGridColor(Grid(1, 1).TileAt(0)!.SceneObject, GridColor.Red);
        Assert.DoesNotContain(GridColor.Red, Enumerable.Range(0, 3).Select(i => grid.GetColorAtPos(i, 0)));
    }

    /// <summary>
    /// ReSize refuses a size of zero and leaves the six tiles alone. The NumWidth setter takes the
    /// value over, clears the tiles and logs an error with the sizes it now has.
    /// </summary>
    [Fact]
    public void AnInvalidSizeIsIgnoredByResizeButEmptiesTheGridWhenSet()
    {
        var grid = Grid(3, 2);
        grid.ReSize(0, 5);
        Assert.Equal(6, grid.TileCount);

        // Capturing starts after the ReSize call, so the list compared below holds just what the
        // setter logs.
        using var log = new LogCapture();
        grid.NumWidth = 0;
        Assert.Equal(0, grid.TileCount);
        Assert.Equal(["GridRenderer Invalid numWidth or numHeight! W = 0, H = 2"], log.Errors);
    }

    [Fact]
    public void TilesGoBackToThePoolAndAreReusedWithSharedTints()
    {
        var grid = Grid(2, 1);
        var first = grid.TileAt(0)!.SceneObject;
        grid.InitColor = GridColor.White;
        Assert.Equal(2, grid.TileCount);
        // Changing InitColor rebuilds the tiles out of the pool, where their order is not fixed,
        // so the old object may turn up at either index.
        Assert.Contains(first, new[] { grid.TileAt(0)!.SceneObject, grid.TileAt(1)!.SceneObject });
        Assert.Equal("WhiteNormal", MaterialName(grid.TileAt(0)));

        // Going from two tiles to one leaves exactly one in the pool, where it waits inactive
        // under the pool's parent object.
        grid.ReSize(1, 1);
        var pooled = GridFactory.Instance.PoolParent;
        Assert.Equal("GridPool", pooled.SceneObject.Name);
        Assert.Single(pooled.Children);
        Assert.False(pooled.GetChild(0).SceneObject.ActiveSelf);

        var green = GridFactory.Instance.GetMatByColor(GridColor.Green, GridType.Top)!;
        // Asking twice for the same colour and type must give the same object, since tiles share
        // their materials.
        Assert.Same(green, GridFactory.Instance.GetMatByColor(GridColor.Green, GridType.Top));
        Assert.Equal("GreenTop", green.Name);
    }

    [Theory]
    [InlineData(GridColor.White, 1f, 1f, 1f, 1f)]
    [InlineData(GridColor.Green, 0f, 1f, 0f, 0.26f)]
    [InlineData(GridColor.Red, 1f, 0f, 0f, 0.26f)]
    [InlineData(GridColor.Blue, 0f, 0f, 1f, 1f)]
    public void TileTintsFollowTheColourTable(GridColor color, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), GridFactory.Instance.GetMatByColor(color, GridType.Normal)!.GetColor("_TintColor"));

    /// <summary>
    /// Cells are keys, so adding (2, 3) twice leaves one entry, and negative cells are allowed,
    /// which makes two in all. The tile sits at the cell's centre, (2.5, 0, 3.5).
    /// </summary>
    [Fact]
    public void ASparseGridKeepsOneTilePerChosenCell()
    {
        var sparse = new SceneObject("Entrances").AddComponent<GridSparseRenderer>();
        sparse.AddGrid(2, 3);
        sparse.AddGrid(2, 3);
        sparse.AddGrid(-1, 0);
        Assert.Equal(2, sparse.Grids.Count);
        var tile = sparse.Grids[new Vector2(2, 3)];
        Assert.Equal(new Vector3(2.5f, 0, 3.5f), tile.TheRenderer!.Transform.LocalPosition);
        Assert.Equal("BlueNormal", MaterialName(tile.TheRenderer));

        sparse.SetGridColor(2, 3, GridColor.Red);
        Assert.Equal("RedNormal", MaterialName(tile.TheRenderer));
        // SetGridColor changes the material that is shown, while the tile's own Color keeps the
        // blue it was added with.
        Assert.Equal(GridColor.Blue, tile.Color);

        sparse.RemoveGrid(2, 3);
        // The tile variable still refers to the removed entry, which shows that its object was
        // switched off.
        Assert.False(tile.TheRenderer.SceneObject.ActiveSelf);
        Assert.Single(sparse.Grids);
        sparse.ClearAll();
        Assert.Empty(sparse.Grids);
    }

    /// <summary>
    /// The view edits the region itself: adding or deleting a cell changes both the tiles and
    /// region.SolidSet. Before a region is set, adding has no effect and deleting returns false.
    /// </summary>
    [Fact]
    public void ARegionGridFollowsItsRegionsCells()
    {
        var region = new RegionInfo { UID = 2, SolidSet = [new Vector2(0, 0), new Vector2(4, 1)] };
        var view = new SceneObject("Region").AddComponent<GridRegionRenderer>();
        Assert.False(view.HasGrid(Vector2.Zero));
        view.AddGrid(Vector2.One);
        Assert.False(view.DeleteGrid(Vector2.One), "nothing without a region");

        view.SetInfo(region);
        // SetInfo only takes over the region, and the tiles for its two cells appear with
        // ResetGrid.
        Assert.Empty(view.Tiles);
        view.ResetGrid();
        Assert.Equal(2, view.Tiles.Count);

        view.AddGrid(new Vector2(1, 1));
        Assert.Contains(new Vector2(1, 1), region.SolidSet);
        Assert.True(view.HasGrid(new Vector2(1, 1)));
        Assert.True(view.DeleteGrid(new Vector2(0, 0)));
        Assert.DoesNotContain(new Vector2(0, 0), region.SolidSet);
        Assert.False(view.HasGrid(new Vector2(0, 0)));

        // Setting the colour or the type applies to the tiles already there, so afterwards each
        // one shows the material for the new pair.
        view.InitColor = GridColor.Red;
        view.GridShowType = GridType.Top;
        Assert.All(view.Tiles.Values, t => Assert.Equal("RedTop", t.GetComponent<MeshDrawer>()!.Material!.Name));
    }

    /// <summary>
    /// A single tile is scaled to 5 by 4 cells and its texture repeats as often. The position (2,
    /// 0, 2) matches half of each size in whole numbers: 5 / 2 = 2 and 4 / 2 = 2.
    /// </summary>
    [Fact]
    public void AGridPlaneStretchesOneTileOverTheGrid()
    {
        var plane = new SceneObject("Plane").AddComponent<GridPlane>();
        (plane.NumWidth, plane.NumHeight) = (5, 4);
        bed.Scene.Step();

        Assert.Equal(new Vector3(2, 0, 2), plane.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 1, 4), plane.Transform.LocalScale);
        Assert.Equal(new Vector2(5, 4), plane.PlaneMaterial!.GetTextureScale(MaterialProps.MainTex));
        var tile = Assert.Single(plane.Transform.Children);
        Assert.Same(plane.PlaneMaterial, tile.SceneObject.GetComponent<MeshDrawer>()!.Material);

        var green = plane.PlaneMaterial;
        plane.InitColor = GridColor.Blue;
        // Recolouring gives the plane a different material object, so code must read PlaneMaterial
        // again and not keep the old reference.
        Assert.NotSame(green, plane.PlaneMaterial);
        Assert.Equal(GridTints.Tile(GridColor.Blue), plane.PlaneMaterial!.GetColor("_TintColor"));

        plane.Enabled = false;
        Assert.False(tile.SceneObject.ActiveSelf);
        plane.Enabled = true;
        Assert.True(tile.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The focus (10.7, -2.2) is cut to the whole point (10, -2). With a width of 3, lines run at
    /// offsets of -2 to 2 from it and reach 3 to either side: X from 8 to 12 with Z from 1 to -5,
    /// and Z from -4 to 0 with X from 13 to 7.
    /// </summary>
    [Fact]
    public void GridLinesRunThroughEveryWholeCoordinateAroundTheFocus()
    {
        var lines = new SceneObject("Lines").AddComponent<GridLinePlane>();
        lines.NumWidth = 3;
        lines.FocusPoint = new Vector3(10.7f, 0, -2.2f);
        bed.Scene.Step();

        Assert.Equal(12, lines.Lines.Count);
        // Of the 12 lines, those at index 6 and 9 are left out of the comparison, and the other
        // ten must divide into five for each direction.
        var placed = lines.Lines.Where((_, i) => i != 6 && i != 9).ToArray();
        var alongZ = placed.Where(l => l.Start.X == l.End.X).ToArray();
        var alongX = placed.Where(l => l.Start.Z == l.End.Z).ToArray();
        Assert.Equal([8f, 9f, 10f, 11f, 12f], alongZ.Select(l => l.Start.X).Order());
        Assert.All(alongZ, l => Assert.Equal((1f, -5f), (l.Start.Z, l.End.Z)));
        Assert.Equal([-4f, -3f, -2f, -1f, 0f], alongX.Select(l => l.Start.Z).Order());
        Assert.All(alongX, l => Assert.Equal((13f, 7f), (l.Start.X, l.End.X)));
        Assert.All(placed, l => Assert.Equal(GridTints.Line(GridColor.Blue), l.Material!.GetColor("_Color")));
    }

    /// <summary>
    /// No focus is assigned by hand: the lines pick up the target of the scene's CameraManager and
    /// follow it as it moves.
    /// </summary>
    [Fact]
    public void GridLinesFollowTheToolCamerasTargetAndRecolour()
    {
        var focus = new SceneObject("Focus");
        focus.Transform.Position = new Vector3(4.5f, 0, 4.5f);
        new SceneObject("ToolCamera").AddComponent<CameraManager>().Target = focus.Transform;
        var lines = new SceneObject("Lines").AddComponent<GridLinePlane>();
        lines.NumWidth = 2;
        bed.Scene.Step(2);
        Assert.Same(focus.Transform, lines.FocusTarget);
        Assert.Equal(focus.Transform.Position, lines.FocusPoint);
        Assert.Equal(4f, lines.Lines[0].Start.X);

        focus.Transform.Position = new Vector3(-1.5f, 0, 0);
        bed.Scene.Step();
        // The focus is cut towards zero, not rounded down, so -1.5 gives -1, just as 4.5 gave 4
        // before.
        Assert.Equal(-1f, lines.Lines[0].Start.X);

        lines.LineColor = GridColor.Red;
        Assert.Equal("Red", lines.Lines[0].Material!.Name);
        Assert.Same(GridLinePlane.GetMatByColor(GridColor.Red), lines.Lines[1].Material);
    }

    /// <summary>
    /// Calling UseBuiltIn again must hand out the same template object, because the factories may
    /// already be using it. The template itself stays inactive; it serves for making tiles.
    /// </summary>
    [Fact]
    public void OpeningTheToolAgainReusesTheBuiltInTemplates()
    {
        var tile = LayoutAssets.Load(LayoutAssets.TilePath);
        LayoutAssets.UseBuiltIn();
        Assert.Same(tile, LayoutAssets.Load(LayoutAssets.TilePath));
        Assert.False(tile!.ActiveSelf);
    }
}

[Collection("Engine")]
public sealed class GridWithoutTemplatesTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();
    /// <summary>
    /// The capture has to start before the next field is initialised, because the errors are logged
    /// while LayoutTemplates initialises the factories.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly LayoutTemplates none = new(withTemplates: false);

    public void Dispose()
    {
        none.Dispose();
        log.Dispose();
        bed.Dispose();
    }

    [Fact]
    public void MissingTemplatesAreReportedOnceAndNothingIsDrawn()
    {
        // This is the second Init, after the one in LayoutTemplates. The list still holds one
        // message per factory, so the repeated call reports nothing new.
        GridFactory.Instance.Init();

        Assert.Equal(["GridRenderer Tpl is not Init", "GridLinePlane Tpl is not Init"], log.Errors);
        // Without a template a grid can still be resized; its tiles and materials are then null
        // and nothing throws.
        var grid = new SceneObject("Footprint").AddComponent<GridRenderer>();
        grid.ReSize(2, 2);
        Assert.Null(grid.TileAt(0));
        Assert.Null(GridFactory.Instance.GetMatByColor(GridColor.Green, GridType.Normal));
    }
}
