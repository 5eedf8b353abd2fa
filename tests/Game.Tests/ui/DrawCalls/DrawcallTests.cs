/*
 * Checks the path from sprite geometry to separately managed draw calls. A UIDumplicator hands its
 * sprite's quads to a UIDumplicatorManager, which groups them by material into CustomUIDrawcall
 * objects; UpdateGeometry turns their buffers into a mesh. Some tests build a panel and step
 * frames to run the whole path, others fill the buffers by hand to reach the limits. The index
 * buffer cache and the draw call pool are static, so they are shared between tests.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Game.Tests.Widgets;

[Collection("Engine")]
public sealed class DrawcallTests : IDisposable
{
    private readonly WidgetFixture ui = new();

    public void Dispose() => ui.Dispose();

    private static CustomUIDrawcall NewDrawcall() => new SceneObject("dc").AddComponent<CustomUIDrawcall>();

    /// <summary>
    /// Adds four vertices per quad and keeps positions, uvs and colours equal in number, which
    /// UpdateGeometry requires. The positions lie on a line, as the tests using this look at
    /// counts, not shapes.
    /// </summary>
    private static void AddQuads(CustomUIDrawcall dc, int quads, bool normals = false)
    {
        for (var i = 0; i < quads * 4; i++)
        {
            dc.verts.Add(new Vector3(i, 0, 0));
            dc.uvs.Add(Vector2.Zero);
            dc.cols.Add(new Color32(255, 255, 255, 255));
            if (normals)
            {
                dc.norms.Add(Vector3.UnitZ);
            }
        }
    }

    /// <summary>
    /// The material is set before the component's first frame, so it is in place when the manager
    /// first groups. Null is allowed.
    /// </summary>
    private UIDumplicator Duplicate<T>(UISprite sprite, Material? material)
        where T : UIDumplicator
    {
        var d = sprite.SceneObject.AddComponent<T>();
        d.material = material;
        return d;
    }

    [Fact]
    public void TwoDumplicatorsOfOneMaterialShareADrawcallFilledInOrderAndAThirdMaterialGetsItsOwn()
    {
        var panel = ui.Add<UIPanel>("panel");
        panel.Depth = 7;
        var glow = new Material("glow");
        var mask = new Material("mask");
        var first = ui.Sprite(WidgetFixture.Atlas(), "a", panel.Transform);
        var second = ui.Sprite(WidgetFixture.Atlas(), "b", panel.Transform, 8, 8);
        second.Transform.LocalPosition = new Vector3(100, 0, 0);
        var third = ui.Sprite(WidgetFixture.Atlas(), "a", panel.Transform);
        Duplicate<UIDumplicator>(first, glow);
        Duplicate<UIDumplicator>(second, glow);
        Duplicate<UIDumplicator>(third, mask);
        // A dumplicator without a material gets no draw call, which is why two are expected for
        // four sprites.
        Duplicate<UIDumplicator>(ui.Sprite(WidgetFixture.Atlas(), "a", panel.Transform), null);
        ui.Step(2);

        var manager = panel.SceneObject.GetComponent<UIDumplicatorManager>()!;
        Assert.Equal(2, manager.drawcalls.Count);
        var shared = manager.drawcalls.Single(d => d.baseMaterial == glow);
        // The highest index is 7, so both "glow" quads, eight vertices, are in one mesh.
        Assert.Equal(8, shared.Mesh!.Indices.Max() + 1);
        Assert.Equal(new Vector3(-8, -8, 0), shared.Mesh.Vertices[0]);
        // The second quad starts at vertex 4. Its sprite is 8 by 8 and centred at x 100, so its
        // corner is at 100 - 4 = 96 and -4.
        Assert.Equal(new Vector3(96, -4, 0), shared.Mesh.Vertices[4]);
        Assert.All(manager.drawcalls, d => Assert.Equal(7, d.SortOrder));
        Assert.Contains(ui.Backend.DrawList, c => c.Material == glow);
        Assert.Contains(ui.Backend.DrawList, c => c.Material == mask);
    }

    [Fact]
    public void AWidgetWithoutAPanelGetsADumplicatorManagerObjectInsertedAboveIt()
    {
        var parent = new SceneObject("parent");
        var widget = new SceneObject("w");
        widget.Transform.SetParent(parent.Transform);

        var manager = UIDumplicatorManager.Find(widget, false);

        Assert.Equal(UIDumplicatorManager.InsertedName, widget.Transform.Parent!.Name);
        // The new object takes the widget's place under the parent, so the rest of the hierarchy
        // is unchanged.
        Assert.Equal(parent.Transform, widget.Transform.Parent.Parent);
        Assert.NotNull(manager.panel);
    }

    [Fact]
    public void ChangingAStartedDumplicatorsMaterialRegroupsAtTheEndOfTheFrame()
    {
        var panel = ui.Add<UIPanel>("panel");
        var d = Duplicate<UIDumplicator>(ui.Sprite(WidgetFixture.Atlas(), "a", panel.Transform), new Material("one"));
        ui.Step(2);
        var other = new Material("two");
        // The dumplicator has already started, so this has to trigger a regrouping; a single draw
        // call afterwards shows that the one for the old material is gone.
        d.material = other;
        ui.Step();

        Assert.Equal(other, d.manager!.drawcalls.Single().baseMaterial);
    }

    [Fact]
    public void ClipSpriteNormalsReachTheDrawcallOnlyForSingleQuads()
    {
        var panel = ui.Add<UIPanel>("panel");
        var single = Duplicate<ClipSprite>(ui.Sprite(WidgetFixture.Atlas(), "a", panel.Transform), new Material("clip"));
        var sliced = ui.Sprite(WidgetFixture.Atlas(), "a", panel.Transform);
        sliced.SpriteType = UIBasicSprite.Type.Sliced;
        ui.Step(2);
        var dc = single.manager!.drawcalls.Single();
        // The normals carry corner offsets from the centre rather than directions, here for the
        // lower left and lower right corners.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), dc.Normals[0]);
        Assert.Equal(new Vector3(0.5f, -0.5f, 0), dc.Normals[3]);

        // Refills the same draw call with nine quads, 36 vertices, but four normals. The counts
        // differ, so the mesh is built without normals.
        dc.ClearBuffers();
        AddQuads(dc, 9);
        for (var i = 0; i < 4; i++)
        {
            dc.norms.Add(Vector3.One);
        }

        dc.UpdateGeometry();
        Assert.Empty(dc.Normals);
    }

    [Theory]
    [InlineData(0.05f, 2f, ClipSprite2.FillStyle.Relative, -10f, 1f)]
    [InlineData(1f, 0.5f, ClipSprite2.FillStyle.Relative, -1f, 0.5f)]
    [InlineData(0.5f, -1f, ClipSprite2.FillStyle.Absolute, -2f, 0f)]
    public void ClipSprite2ClampsSizeAndRadius(float size, float radius, ClipSprite2.FillStyle style, float firstX, float r)
    {
        var panel = ui.Add<UIPanel>("panel");
        var clip = (ClipSprite2)Duplicate<ClipSprite2>(ui.Sprite(WidgetFixture.Atlas(), "a", panel.Transform), new Material("clip"));
        clip.size = size;
        clip.radius = radius;
        clip.fillStyle = style;
        ui.Step(2);

        var normal = clip.manager!.drawcalls.Single().Normals[0];
        // The normal's X depends on size and its Z holds the radius, limited to 0 to 1: 2 becomes
        // 1 and -1 becomes 0. The relative X values match -0.5 divided by a size held to 0.5 at
        // most, giving -10 for 0.05 and -1 for 1.
        Assert.Equal(firstX, normal.X, 4);
        Assert.Equal(r, normal.Z, 4);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(16249 * 4, true)]
    public void UpdateGeometryUploadsOnlyWholeQuadsBelowTheLimit(int vertices, bool uploads)
    {
        var dc = NewDrawcall();
        for (var i = 0; i < vertices; i++)
        {
            dc.verts.Add(Vector3.Zero);
            dc.uvs.Add(Vector2.Zero);
            dc.cols.Add(default);
        }

        dc.UpdateGeometry();

        // A quad has four vertices and six indices, so 64996 vertices give 97494 indices. The
        // check on zero is needed because an empty mesh would match 0 indices.
        Assert.Equal(uploads, dc.Mesh!.Indices.Length == vertices / 2 * 3 && vertices > 0);
    }

    [Fact]
    public void SixtyFiveThousandVerticesLogTheErrorAndLeaveTheMeshEmpty()
    {
        using var log = new LogRecorder();
        var dc = NewDrawcall();
        AddQuads(dc, 1);
        // Uploads one quad first, so the empty mesh below proves that old geometry was removed.
        // The upload also empties the buffers, so the next count is exactly 65000.
        dc.UpdateGeometry();
        AddQuads(dc, 65000 / 4);

        dc.UpdateGeometry();

        Assert.Contains("Too many vertices in CustomUIDrawcall: 65000", log.Errors);
        Assert.Empty(dc.Mesh!.Vertices);
        Assert.Equal(0, dc.verts.Size);
    }

    [Fact]
    public void MismatchedUvsClearTheMeshAndKeepTheBuffers()
    {
        var dc = NewDrawcall();
        AddQuads(dc, 2);
        dc.UpdateGeometry();
        AddQuads(dc, 2);
        dc.uvs.Add(Vector2.One);

        dc.UpdateGeometry();

        Assert.Empty(dc.Mesh!.Indices);
        // Eight vertices meet nine uvs here. The mesh is cleared but the buffers stay filled,
        // unlike with too many vertices, where they are emptied.
        Assert.Equal(8, dc.verts.Size);
    }

    [Fact]
    public void IndexBuffersFollowTheQuadPatternAndTheCacheKeepsTheElevenMostRecent()
    {
        var first = CustomUIDrawcall.GenerateCachedIndexBuffer(8, 12);
        // Each quad becomes two triangles, 0 1 2 and 2 3 0, and the next quad repeats them shifted
        // by 4.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], first);
        Assert.Same(first, CustomUIDrawcall.GenerateCachedIndexBuffer(8, 12));

        // Quads from 2 to 12 are eleven different sizes, enough to fill the cache whatever other
        // tests left in it.
        for (var quads = 2; quads <= 12; quads++)
        {
            CustomUIDrawcall.GenerateCachedIndexBuffer(quads * 4, quads * 6);
        }

        Assert.Equal(11, CustomUIDrawcall.CachedIndexBufferCount);
        Assert.NotSame(first, CustomUIDrawcall.GenerateCachedIndexBuffer(4, 6));
    }

    [Fact]
    public void DisablingAManagerPoolsItsDrawcallsAndAFullPoolDestroysTheExtra()
    {
        var spawner = CustomUIDrawcall.DrawcallSpawner;
        // All 21 are made before one is returned; otherwise the spawner would hand out pooled ones
        // again and the limit of 20 would not be reached. The pool has to be empty at the start.
        var made = Enumerable.Range(0, 21).Select(i => spawner.CrateOne(new Material("m" + i), 5, null)).ToList();
        Assert.Equal("[CustomUIDrawcall]m0", made[0].Name);
        Assert.Equal(5, made[0].SceneObject.Layer);
        made.ForEach(spawner.CacheOne);
        ui.Step();

        Assert.Equal(20, spawner.CachedCount);
        Assert.True(made[20].IsDestroyed);
        Assert.False(made[0].SceneObject.ActiveSelf);
        // The pool gives back the most recently stored draw call first. That is number 19, as
        // number 20 found the pool full and was destroyed.
        Assert.Same(made[19], spawner.CrateOne(null, 0, "again"));
        Assert.True(made[19].SceneObject.ActiveSelf);
    }
}
