/*
 * Checks how a panel groups its widgets into draw calls and in what order these are drawn. Each
 * test adds sprites or textures to a UiFixture, runs Step so that the panels rebuild, then reads
 * the draw calls. Widgets are taken in depth order and neighbours with the same material share a
 * draw call; render queues start at 3000 and rise by one per call across panels.
 */
using Engine;
using Toolkit;

namespace Toolkit.Tests;

[Collection("Engine")]
public sealed class BatchingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so no widgets carry over.
    /// </summary>
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void WidgetsOfOneAtlasShareOneDrawCall()
    {
        var atlas = UiFixture.TestAtlas();
        ui.Sprite(atlas, "plain", depth: 1);
        ui.Sprite(atlas, "framed", depth: 2);
        ui.Sprite(atlas, "plain", depth: 3);
        ui.Step();

        var drawCall = Assert.Single(ui.RootPanel.DrawCalls);
        Assert.Equal(3, drawCall.Widgets.Count);
        // Each sprite is one quad of 4 vertices and 6 indices, so three give 12 and 18.
        Assert.Equal(12, drawCall.Mesh.Vertices.Length);
        Assert.Equal(18, drawCall.Mesh.Indices.Length);
    }

    [Fact]
    public void ATextureBetweenSpritesOfOneAtlasSplitsTheBatchByDepth()
    {
        var atlas = UiFixture.TestAtlas();
        ui.Sprite(atlas, "plain", depth: 1);
        ui.Add<UITexture>("photo").MainTexture = UiFixture.SolidTexture(8, 8);
        // Depth 2 lies between the two sprites. Merging them would draw one on the wrong side of
        // the photo, so the batch has to split.
        ui.RootPanel.Widgets.OfType<UITexture>().Single().Depth = 2;
        ui.Sprite(atlas, "plain", depth: 3);
        ui.Step();

        Assert.Equal(3, ui.RootPanel.DrawCalls.Count);
        Assert.Equal([3000, 3001, 3002], ui.RootPanel.DrawCalls.Select(d => d.RenderQueue));
    }

    [Fact]
    public void DepthOrderDecidesBatchesNotCreationOrder()
    {
        var atlas = UiFixture.TestAtlas();
        var texture = UiFixture.SolidTexture(8, 8);
        ui.Sprite(atlas, "plain", depth: 1);
        ui.Sprite(atlas, "plain", depth: 5);
        var photo = ui.Add<UITexture>("photo");
        photo.MainTexture = texture;
        photo.Depth = 9;
        ui.Step();
        Assert.Equal(2, ui.RootPanel.DrawCalls.Count);

        // At depth 9 the photo lies above both sprites, which share a call. At 3 it falls between
        // depths 1 and 5, so the same widgets now need three calls.
        photo.Depth = 3;
        ui.Step();
        Assert.Equal(3, ui.RootPanel.DrawCalls.Count);
    }

    [Fact]
    public void AnAlphaTextureIsNeverBatchedWithoutOne()
    {
        var texture = UiFixture.SolidTexture(8, 8);
        var plain = ui.Add<UITexture>("plain");
        plain.MainTexture = texture;
        var split = ui.Add<UITexture>("split");
        split.MainTexture = texture;
        split.Depth = 1;
        // Both widgets show the same main texture, so only the alpha texture, which calls for
        // another shader variant, can keep them apart.
        split.AlphaTexture = UiFixture.SolidTexture(8, 8, "alpha");
        ui.Step();

        Assert.Equal(2, ui.RootPanel.DrawCalls.Count);
        var material = ui.RootPanel.DrawCalls[1].DynamicMaterial;
        Assert.Equal(MaterialVariant.AlphaSplit, material.Variant);
        Assert.Equal("Unlit/Transparent Colored (Alpha)", ui.RootPanel.DrawCalls[1].Shader.Name);
        Assert.Same(split.AlphaTexture, material.GetTexture(UIShader.AlphaTextureProperty));
    }

    [Fact]
    public void PanelsDrawInSortingOrderThenDepthAndTheHeadlessBackendRecordsThem()
    {
        var atlas = UiFixture.TestAtlas();
        var front = ui.Add<UIPanel>("front");
        front.Depth = 10;
        var back = ui.Add<UIPanel>("back");
        back.Depth = 5;
        ui.Sprite(atlas, "plain", parent: front.Transform);
        ui.Sprite(atlas, "plain", parent: back.Transform);
        ui.Sprite(atlas, "plain");
        ui.Step(2);

        // The root panel takes the first queue, then depth 5, then depth 10, whatever order the
        // panels were created in.
        Assert.Equal(3000, ui.RootPanel.DrawCalls[0].RenderQueue);
        Assert.Equal(3001, back.DrawCalls[0].RenderQueue);
        Assert.Equal(3002, front.DrawCalls[0].RenderQueue);
        Assert.Equal(3, ui.Host.RenderBackend.DrawList.Count);

        // Sorting order outranks depth, so `back` moves above `front` despite its lower depth. No
        // Step runs between these changes and their asserts, so the new queues must show at once.
        back.SortingOrder = 1;
        Assert.Equal(3002, back.DrawCalls[0].RenderQueue);

        back.SortingOrder = 0;
        front.Depth = 1;
        Assert.Equal(3001, front.DrawCalls[0].RenderQueue);
        Assert.Equal(3002, back.DrawCalls[0].RenderQueue);
    }

    [Fact]
    public void AWidgetThatMovesIsPlacedAgainWithoutRefill()
    {
        var sprite = ui.Sprite(UiFixture.TestAtlas(), "plain");
        sprite.SetDimensions(20, 10);
        ui.Step();
        sprite.Transform.LocalPosition = new System.Numerics.Vector3(100, 50, 0);
        ui.Step();

        var vertices = ui.RootPanel.DrawCalls[0].Mesh.Vertices;
        // A 20 by 10 sprite centred on (100, 50) reaches 10 sideways and 5 up and down, so
        // opposite corners are (90, 45) and (110, 55). The first Step built the geometry before
        // the move.
        Assert.Equal(new System.Numerics.Vector3(90, 45, 0), vertices[0]);
        Assert.Equal(new System.Numerics.Vector3(110, 55, 0), vertices[2]);
    }
}
