/*
 * Components that write to a material are run in a live scene, and the draw command recorded for
 * their mesh is then inspected. A test creates a drawer, lets a component, a grid or a Lua script
 * change its material, steps the scene so that it is drawn, and finds the command in the render
 * backend's DrawList. In a command's TexturePlacement, X and Y hold the texture scale and Z and W
 * the offset. Changes show up only after a further step or run, because the list is filled by
 * drawing.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Lua;
using LuaHost;
using Xunit;

namespace Game.Tests.Scene;

/// <summary>What the texture animations and the layout grid write into materials reaches the recorded draw commands.</summary>
[Collection("Engine")]
public sealed class DrawnMaterialTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();

    /// <summary>
    /// Field initialisers run before the constructor body, so the bed's scene already exists when
    /// the camera is added to it.
    /// </summary>
    public DrawnMaterialTests() => ScenePiece.NewCamera();

    public void Dispose() => bed.Dispose();

    // Tiles share their mesh and material: the place tells them apart.
    private DrawCommand DrawOf(MeshDrawer drawer) =>
        Assert.Single(bed.Scene.Engine.RenderBackend.DrawList, c => c.Mesh == drawer.Mesh && c.World == drawer.Transform.LocalToWorld);

    /// <summary>
    /// Gives the drawer a mesh and a material of its own and a white colour, so a different tint in
    /// the draw command must come from the component under test.
    /// </summary>
    private static MeshDrawer Quad(string name)
    {
        var drawer = new SceneObject(name).AddComponent<MeshDrawer>();
        drawer.Mesh = Mesh.Quad(1f, 1f, new Color32(255, 255, 255, 255), name);
        drawer.Material = new Material(name);
        drawer.Material.SetColor(MaterialProps.ColorProperty, Color.White);
        return drawer;
    }

    /// <summary>
    /// Play begins after a first step and runs for 1.5 seconds, by which time the change has
    /// arrived at the last colour of the array. The half alpha shows that transparency is carried
    /// over too.
    /// </summary>
    [Fact]
    public void AColourChangeTintsTheDrawWithItsCurrentColour()
    {
        var drawer = Quad("Lamp");
        var change = drawer.SceneObject.AddComponent<AnimationColorChange>();
        change.colorArray = [new Color(1, 0, 0, 1), new Color(0, 0, 1, 0.5f)];
        bed.Scene.Step();
        change.BeginPlay();

        bed.Scene.Run(1.5f);

        Assert.Equal(new Color(0, 0, 1, 0.5f), DrawOf(drawer).Tint);
    }

    /// <summary>
    /// The scroll works on its own instance of the material, recognisable by the name's ending, so
    /// other users of the original are not shifted. After half of the one-second duration the X
    /// offset is about halfway to 1, and the range allows for the length of a frame.
    /// </summary>
    [Fact]
    public void AScrollDrawsItsOwnMaterialAtTheOffsetItReached()
    {
        var drawer = Quad("River");
        var uv = drawer.SceneObject.AddComponent<AnimationUV>();
        (uv.moveToX, uv.moveToY, uv.duration) = (1f, 0.5f, 1f);
        bed.Scene.Step();

        bed.Scene.Run(0.5f);

        var command = DrawOf(drawer);
        Assert.EndsWith("(Instance)", command.Material.Name);
        Assert.Equal(drawer.Material!.GetTextureOffset(MaterialProps.MainTex), new Vector2(command.TexturePlacement.Z, command.TexturePlacement.W));
        Assert.InRange(command.TexturePlacement.Z, 0.4f, 0.6f);
    }

    /// <summary>
    /// The sheet has 4 columns and 2 rows, and frames count from 0 at the top left. Frame 5 is
    /// column 5 % 4 = 1 in row 5 / 4 = 1, so the scale is (1/4, 1/2) and the offset (0.25, 0). The
    /// corner (1, 1) then lands on (0.25 + 0.25, 0.5 + 0) = (0.5, 0.5).
    /// </summary>
    [Fact]
    public void AFlipBookFramePlacesTheUvsOnItsCell()
    {
        var drawer = Quad("Fire");
        var movie = drawer.SceneObject.AddComponent<AnimationUVSpriteMovie>();
        (movie.USize, movie.VSize) = (4, 2);
        bed.Scene.Step();
        movie.ShowFrame(5);
        bed.Scene.Step();

        var command = DrawOf(drawer);

        // Frame 5 is the second cell of the bottom row: the quad's corners map to that cell's corners.
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.25f, 0f), command.TexturePlacement);
        Assert.Equal(new Vector2(0.25f, 0f), command.PlaceUv(Vector2.Zero));
        Assert.Equal(new Vector2(0.5f, 0.5f), command.PlaceUv(Vector2.One));
    }

    [Theory]
    [InlineData(GridColor.White, 1f, 1f, 1f, 1f)]
    [InlineData(GridColor.Green, 0f, 1f, 0f, 0.26f)]
    [InlineData(GridColor.Red, 1f, 0f, 0f, 0.26f)]
    [InlineData(GridColor.Blue, 0f, 0f, 1f, 1f)]
    public void GridTilesDrawInTheirTintUntouched(GridColor colour, float r, float g, float b, float a)
    {
        // The grid takes its tiles from the layout factories, which need their templates before
        // the first ReSize. Disposal at the end of the test puts the previous loader back.
        using var templates = new LayoutTemplates();
        var grid = new SceneObject("Footprint").AddComponent<GridRenderer>();
        grid.ReSize(2, 1);
        bed.Scene.Step();
        // In a grid 2 wide and 1 deep, cell (1, 0) is the tile at index 1, the one whose draw is
        // read below.
        grid.SetGridColor(1, 0, colour);
        bed.Scene.Step();

        Assert.Equal(new Color(r, g, b, a), DrawOf(grid.TileAt(1)!).Tint);
    }

    /// <summary>
    /// One stretched tile stands for all 5 by 4 cells, so its texture repeats 5 times across and 4
    /// times along with no offset. Tile and line are expected in their default colours, green and
    /// blue.
    /// </summary>
    [Fact]
    public void AGridPlaneRepeatsItsTextureOncePerCellAndLinesDrawInTheirColour()
    {
        using var templates = new LayoutTemplates();
        var plane = new SceneObject("Plane").AddComponent<GridPlane>();
        (plane.NumWidth, plane.NumHeight) = (5, 4);
        var lines = new SceneObject("Lines").AddComponent<GridLinePlane>();
        lines.NumWidth = 2;
        bed.Scene.Step(2);

        var tile = plane.Transform.GetChild(0).SceneObject.GetComponent<MeshDrawer>()!;
        Assert.Equal(new Vector4(5, 4, 0, 0), DrawOf(tile).TexturePlacement);
        Assert.Equal(GridTints.Tile(GridColor.Green), DrawOf(tile).Tint);
        Assert.Equal(GridTints.Line(GridColor.Blue), DrawOf(lines.Lines[0]).Tint);
    }

    /// <summary>
    /// The list must hold a single command, so the scripted quad is the sole thing drawn. Scale 0.5
    /// with offset (0, 0.5) shows the part of the texture from 0 to 0.5 in U and from 0.5 to 1 in
    /// V.
    /// </summary>
    [Fact]
    public void AQuadTheScriptsBuildDrawsWithThePlacementAndTintTheySet()
    {
        using var lua = new LuaState();
        // The script uses names such as Util and Material, so the exports have to be registered
        // before it runs.
        LuaExports.Register(lua);

        lua.DoString(
            """
            local quad = Util.CreateQuad()
            quad.Name = "Scripted"
            local material = Material.New("Scripted")
            material:SetTextureScale("_MainTex", { x = 0.5, y = 0.5 })
            material:SetTextureOffset("_MainTex", { x = 0, y = 0.5 })
            material:SetColor("_TintColor", { r = 0, g = 1, b = 0, a = 0.5 })
            Util.SetMat(quad:GetComponent(typeof(MeshDrawer)), material)
            """,
            "quad");
        bed.Scene.Step();

        var command = Assert.Single(bed.Scene.Engine.RenderBackend.DrawList);
        Assert.Equal("Scripted", command.Material.Name);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 0.5f), command.TexturePlacement);
        Assert.Equal(new Color(0, 1, 0, 0.5f), command.Tint);

        // The quad's corners run (0, 0), (1, 0), (1, 1), (0, 1), in two triangles sharing the diagonal.
        Assert.Equal([Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY], command.Mesh.Uvs);
        Assert.Equal([0, 1, 2, 0, 2, 3], command.Mesh.Indices);
    }
}
