/*
 * Checks that the toolkit keeps its draw calls, mesh arrays and cached values from frame to frame
 * and renews just what a change touches. The usual pattern is to step once so that the batches
 * exist, keep references or copies of them, make one change, step again and compare. Assert.Same
 * proves that an object was reused, while value comparisons prove that its content is right. The
 * rebuilds counter is fed by the root panel's geometry callback and has to be reset after the
 * first step.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

/// <summary>What a frame redoes: nothing for what did not change, only the moved or changed part otherwise.</summary>
[Collection("Engine")]
public sealed class FrameReuseTests : IDisposable
{
    private readonly UiFixture ui = new();
    /// <summary>
    /// Counts geometry updates of the root panel; updates of panels that a test adds below it are
    /// not counted here.
    /// </summary>
    private int rebuilds;

    public FrameReuseTests() => ui.RootPanel.onGeometryUpdated = () => rebuilds++;

    public void Dispose() => ui.Dispose();

    [Fact]
    public void AnUnchangedFrameRebuildsNothingAndAMovedPanelKeepsItsBatches()
    {
        var atlas = UiFixture.TestAtlas();
        ui.Sprite(atlas, "plain", depth: 1);
        ui.Sprite(atlas, "framed", depth: 2);
        ui.Step();
        var drawCall = Assert.Single(ui.RootPanel.DrawCalls);
        // A copy is needed because meshes are rewritten in place: the live array compared with
        // itself would always be equal.
        var vertices = drawCall.Mesh.Vertices.ToArray();
        rebuilds = 0;

        ui.Step(3);
        // Vertices are stored in panel space, so moving the panel or its clip offset leaves them
        // as they are.
        ui.RootPanel.Transform.LocalPosition += new Vector3(0.1f, 0.3f, 0);
        ui.RootPanel.ClipOffset += new Vector2(7, 7);
        ui.Step(2);

        Assert.Equal(0, rebuilds);
        Assert.Same(drawCall, Assert.Single(ui.RootPanel.DrawCalls));
        Assert.Equal(vertices, drawCall.Mesh.Vertices);
    }

    [Fact]
    public void AMovedWidgetIsPlacedAgainInTheBatchItWasIn()
    {
        var atlas = UiFixture.TestAtlas();
        var sprite = ui.Sprite(atlas, "plain", depth: 1);
        ui.Step();
        var drawCall = Assert.Single(ui.RootPanel.DrawCalls);
        // The tuple keeps references to the arrays, to be checked for identity later, while the
        // vertex on the next line is a copied value that survives the rewrite.
        var arrays = (drawCall.Mesh.Vertices, drawCall.Mesh.Indices);
        var before = drawCall.Mesh.Vertices[0];
        rebuilds = 0;

        sprite.Transform.LocalPosition += new Vector3(5, -3, 0);
        ui.Step();

        Assert.Equal(1, rebuilds);
        Assert.Same(drawCall, Assert.Single(ui.RootPanel.DrawCalls));
        Assert.Same(arrays.Vertices, drawCall.Mesh.Vertices);
        Assert.Same(arrays.Indices, drawCall.Mesh.Indices);
        Assert.Equal(before + new Vector3(5, -3, 0), drawCall.Mesh.Vertices[0]);
    }

    [Fact]
    public void ABatchThatShrinksKeepsItsArraysAndDrawsOnlyItsQuadsUntilItOutgrowsThem()
    {
        var atlas = UiFixture.TestAtlas();
        // Three quads stand 30 units apart, so the first batch has 12 vertices.
        var sprites = Enumerable.Range(0, 3).Select(i => ui.Sprite(atlas, "plain", depth: i, position: new Vector3(30 * i, 0, 0))).ToList();
        ui.Step();
        var drawCall = Assert.Single(ui.RootPanel.DrawCalls);
        var arrays = (drawCall.Mesh.Vertices, drawCall.Mesh.Uvs, drawCall.Mesh.Colors, drawCall.Mesh.Indices);
        var drawn = new List<(int Triangles, Vector3 Last)>();
        // The last vertex is found by VertexCount and not by the array's length, since a shrunken
        // batch leaves old data behind its used part.
        void Record() => drawn.Add((ui.Host.RenderBackend.DrawList.Single().Mesh.TriangleCount, drawCall.Mesh.Vertices[drawCall.Mesh.VertexCount - 1]));

        sprites[1].Enabled = false;
        sprites[2].Enabled = false;
        ui.Step();
        Record();
        // The batch now holds sprites 0 and 2, so 2 quads and 4 triangles.
        sprites[2].Enabled = true;
        ui.Step();
        Record();

        Assert.Same(drawCall, Assert.Single(ui.RootPanel.DrawCalls));
        Assert.Equal(arrays, (drawCall.Mesh.Vertices, drawCall.Mesh.Uvs, drawCall.Mesh.Colors, drawCall.Mesh.Indices));
        Assert.Equal([2, 4], drawn.Select(d => d.Triangles));
        // The last quads drawn in the two records are those of sprites 0 and 2, which stand 60
        // apart. Stale data from sprite 1 would give 30.
        Assert.True(drawn[1].Last.X - drawn[0].Last.X is > 59 and < 61, "the last quad in use is the third sprite's, not the one that stood there before");

        // Four sprites need 16 vertices, more than the arrays made for three can hold, so new ones
        // must appear. Four quads make the 8 triangles.
        sprites[1].Enabled = true;
        sprites.Add(ui.Sprite(atlas, "plain", depth: 3));
        ui.Step();

        Assert.NotSame(arrays.Vertices, drawCall.Mesh.Vertices);
        Assert.Equal(8, ui.Host.RenderBackend.DrawList.Single().Mesh.TriangleCount);
        // The index array may be longer than what is in use, so the comparison stops at
        // IndexCount.
        Assert.Equal(UIDrawCall.QuadIndices(16), drawCall.Mesh.Indices.AsSpan(0, drawCall.Mesh.IndexCount).ToArray());
    }

    [Fact]
    public void TheRenderStepOfPanelsAndTheirDrawCallsAllocatesNothingOnceWarm()
    {
        var atlas = UiFixture.TestAtlas();
        var other = UiFixture.TestAtlas();
        var clipped = ui.Add<UIPanel>("clipped");
        clipped.Depth = 2;
        clipped.Clipping = UIClipKind.SoftClip;
        clipped.BaseClipRegion = new Vector4(0, 0, 300, 300);
        for (var i = 0; i < 6; i++)
        {
            // Switching atlas at every depth keeps neighbouring sprites from sharing a batch, so
            // the measured path covers several draw calls.
            ui.Sprite(i % 2 == 0 ? atlas : other, "framed", depth: i);
            ui.Sprite(atlas, "plain", depth: i, parent: clipped.Transform);
        }

        ui.Step();
        var backend = ui.Host.RenderBackend;
        // Repeats the drawing alone, without ui.Step(), so that allocations of the update phase
        // stay out of the measurement.
        void RenderSteps(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                backend.BeginFrame(Color.Black);
                FrameRenderer.Render(backend);
                backend.EndFrame();
            }
        }

        // One-time allocations of the first frames fall before the baseline is read.
        RenderSteps(3);
        // The counter covers the current thread, so work elsewhere in the process cannot disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        RenderSteps(10);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(ui.RootPanel.DrawCalls.Count + clipped.DrawCalls.Count, backend.DrawList.Count);
        Assert.True(ui.RootPanel.DrawCalls.Count > 1, "the root panel's sprites alternate atlases, so it draws in several calls");
    }

    [Fact]
    public void AKeptBatchTakesTheBaseMaterialAsItIsNow()
    {
        var atlas = UiFixture.TestAtlas();
        var sprite = ui.Sprite(atlas, "plain", depth: 1);
        ui.Step();
        var drawCall = Assert.Single(ui.RootPanel.DrawCalls);
        // Reading the property makes the draw call's own material exist before the base changes;
        // otherwise it could be made later with the new tint and prove nothing.
        _ = drawCall.DynamicMaterial;

        atlas.SpriteMaterial!.SetColor(MaterialProps.TintColorProperty, Color.Red);
        sprite.MarkAsChanged();
        ui.Step();

        Assert.Same(drawCall, Assert.Single(ui.RootPanel.DrawCalls));
        Assert.Equal(Color.Red, drawCall.DynamicMaterial.GetColor(MaterialProps.TintColorProperty));
    }

    [Fact]
    public void AFinalAlphaFollowsAFadeAboveItAndAMoveUnderAnotherParent()
    {
        var atlas = UiFixture.TestAtlas();
        var faded = ui.Add<UIPanel>("faded");
        var sprite = ui.Sprite(atlas, "plain", depth: 1);
        ui.Step();
        Assert.Equal(1f, sprite.FinalAlpha);

        ui.RootPanel.Alpha = 0.5f;
        // The new value is read without a step, so it has to follow the parents on demand.
        Assert.Equal(0.5f, sprite.FinalAlpha);

        faded.Alpha = 0.5f;
        sprite.Transform.SetParent(faded.Transform);
        // The root panel's 0.5 times the faded panel's 0.5 gives 0.25.
        Assert.Equal(0.25f, sprite.FinalAlpha);
        // The alpha needed no notice of the new parent, but the sprite has to be told before its
        // quad is drawn by the other panel.
        sprite.ParentHasChanged();
        ui.Step();
        // 0.25 × 255 is 63.75, so either way of rounding is accepted.
        Assert.InRange(faded.DrawCalls.Single().Mesh.Colors[0].A, 63, 64);
    }

    [Fact]
    public void AShaderBaseRegisteredAfterALookupIsChosenByTheNextOne()
    {
        // The first lookup falls back to the default name. Had that answer been remembered past
        // the registration, the second lookup would still return it.
        var before = UIShader.Select("Glow", UIClipKind.None, 0, hasAlphaTexture: false);
        UIShader.RegisterBase("Glow", MaterialVariant.Gray);
        try
        {
            var after = UIShader.Select("Glow", UIClipKind.None, 0, hasAlphaTexture: false);

            Assert.Equal((UIShader.DefaultName, "Glow"), (before.Name, after.Name));
        }
        finally
        {
            // The registered names are static, so they must be reset even when the assertion
            // fails, or later tests would see "Glow".
            UIShader.ResetBases();
        }
    }
}
