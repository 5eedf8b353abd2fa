/*
 * Checks how a UIPanel cuts its content at a clip region, both in the answers it gives for a point
 * and in what it hands to the renderer. Most tests start from ClippedPanel and convert panel-local
 * points with World, because ClipAlphaAt and IsVisible take world positions. Those queries need no
 * frame, while the tests that read DrawCalls first call ui.Step() so that the panel builds its
 * batches. The last test needs no panel and looks at the choice of shader name alone.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

[Collection("Engine")]
public sealed class ClippingTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The region is centre x, centre y, width, height, so in panel units it spans -100 to 100
    /// across and -50 to 50 up. The panel sits at x = 100, so a test that mixed up local and world
    /// coordinates would get other results.
    /// </summary>
    private UIPanel ClippedPanel(UIClipKind kind)
    {
        var panel = ui.Add<UIPanel>("clipped", position: new Vector3(100, 0, 0));
        panel.Clipping = kind;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 100);
        panel.ClipSoftness = new Vector2(10, 10);
        return panel;
    }

    private Vector3 World(UIPanel panel, float x, float y) => panel.Transform.TransformPoint(new Vector3(x, y, 0));

    [Fact]
    public void TheFinalClipRegionFollowsTheClipOffset()
    {
        var panel = ClippedPanel(UIClipKind.SoftClip);
        var moved = new List<Vector2>();
        panel.onClipMove = p => moved.Add(p.ClipOffset);
        panel.ClipOffset = new Vector2(30, -20);

        // The offset moves the centre from (0, 0) to (30, -20) and leaves the size alone.
        Assert.Equal(new Vector4(30, -20, 200, 100), panel.FinalClipRegion);
        Assert.Equal([new Vector2(30, -20)], moved);
        Assert.Equal(1, panel.ClipCount);
    }

    /// <summary>
    /// Alpha rises from 0 at an edge to 1 at the softness depth of 10, and the two axes multiply.
    /// At x = 95 the point is 5 inside the edge at 100, giving 5 / 10 = 0.5; at (95, 45) both axes
    /// give 0.5, hence 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(95f, 0f, 0.5f)]
    [InlineData(101f, 0f, 0f)]
    [InlineData(0f, -51f, 0f)]
    [InlineData(95f, 45f, 0.25f)]
    public void SoftClippingFadesOverTheSoftnessAndHidesWhatIsOutside(float x, float y, float expected)
    {
        var panel = ClippedPanel(UIClipKind.SoftClip);
        Assert.Equal(expected, panel.ClipAlphaAt(World(panel, x, y)), 3);
    }

    [Fact]
    public void AHardRegionShowsEverythingInside()
    {
        var panel = ClippedPanel(UIClipKind.TextureClip);
        // The point is 1 unit inside both edges, where a soft clip would have faded it almost to
        // nothing.
        Assert.Equal(1f, panel.ClipAlphaAt(World(panel, 99, 49)));
        Assert.False(panel.IsVisible(World(panel, 0, 51)));
    }

    [Fact]
    public void TextureClippingTakesCoverageFromTheClipTexture()
    {
        var panel = ClippedPanel(UIClipKind.TextureClip);
        var mask = UiFixture.SolidTexture(2, 1, "mask");
        // The two texels stretch over the region, so the clear one covers its left half: x = -50
        // falls in it and x = 50 in the other.
        mask.SetPixel(0, 0, new Color32(255, 255, 255, 0));
        panel.ClipTexture = mask;

        Assert.False(panel.IsVisible(World(panel, -50, 0)));
        Assert.True(panel.IsVisible(World(panel, 50, 0)));
    }

    [Fact]
    public void VerticesOfAWidgetPartlyOutsideTheRegionAreTheOnesThatDoNotShow()
    {
        var panel = ClippedPanel(UIClipKind.SoftClip);
        var sprite = ui.Sprite(UiFixture.TestAtlas(), "plain", parent: panel.Transform, position: new Vector3(90, 0, 0));
        // At x = 90 and 40 wide, the sprite spans 70 to 110 and crosses the region's right edge at
        // 100. The first two vertices are the left ones.
        sprite.SetDimensions(40, 20);
        ui.Step();

        var drawCall = Assert.Single(panel.DrawCalls);
        var world = panel.Transform.LocalToWorld;
        // Mesh vertices are in panel space and must be taken to the world before the query.
        var visible = drawCall.Mesh.Vertices.Select(v => panel.IsVisible(Vector3.Transform(v, world))).ToArray();
        Assert.Equal([true, true, false, false], visible);
    }

    [Fact]
    public void TheDrawCallCarriesTheClipInWorldUnitsAndTheClipShader()
    {
        var panel = ClippedPanel(UIClipKind.SoftClip);
        ui.Sprite(UiFixture.TestAtlas(), "plain", parent: panel.Transform);
        ui.Step();

        var drawCall = Assert.Single(panel.DrawCalls);
        Assert.Equal("Hidden/Unlit/Transparent Colored 1", drawCall.Shader.Name);
        var material = ui.Host.RenderBackend.DrawList.Single().Material;
        // The view is 1280 units high and 2 world units high, so this turns UI units into world
        // units. With the panel at x = 100, the region runs from 0 to 200 across and starts at -50
        // vertically.
        var scale = 2f / 1280f;
        var clip = material.ClipRect!.Value;
        Assert.Equal(0f, clip.XMin, 4);
        Assert.Equal(200 * scale, clip.XMax, 4);
        Assert.Equal(-50 * scale, clip.YMin, 4);
        Assert.Equal(10 * scale, material.ClipSoftness.X, 5);
        Assert.Equal((float)UIClipKind.SoftClip, material.GetFloat(UIShader.ClipKindProperty));
    }

    [Fact]
    public void NestedClippingPanelsIntersectTheirRegions()
    {
        var outer = ClippedPanel(UIClipKind.SoftClip);
        outer.ClipSoftness = Vector2.Zero;
        // In the outer panel's units the inner region spans 50 to 150, but the outer one ends at
        // 100. Inner x = -40 is outer 60 and shows; inner x = 10 is outer 110, inside its own
        // region yet cut by the outer one.
        var inner = ui.Add<UIPanel>("inner", outer.Transform, new Vector3(100, 0, 0));
        inner.Clipping = UIClipKind.SoftClip;
        inner.ClipSoftness = Vector2.Zero;
        inner.BaseClipRegion = new Vector4(0, 0, 100, 100);

        Assert.Equal(2, inner.ClipCount);
        Assert.True(inner.IsVisible(World(inner, -40, 0)));
        Assert.False(inner.IsVisible(World(inner, 10, 0)));
    }

    /// <summary>
    /// A name that already carries clip and alpha suffixes is reduced to its base before new ones
    /// are added, and an unknown name falls back to the transparent shader. The count of 1 passed
    /// in shows up in the soft clip name but not where clipping is None.
    /// </summary>
    [Theory]
    [InlineData("Unlit/Transparent Colored", UIClipKind.None, false, "Unlit/Transparent Colored")]
    [InlineData("Unlit/Transparent Colored", UIClipKind.TextureClip, true, "Hidden/Unlit/Transparent Colored (TextureClip) (Alpha)")]
    [InlineData("Hidden/Unlit/Premultiplied Colored 1 (Alpha)", UIClipKind.None, false, "Unlit/Premultiplied Colored")]
    [InlineData("Unknown/Shader", UIClipKind.SoftClip, false, "Hidden/Unlit/Transparent Colored 1")]
    public void DrawCallShadersFollowTheClippingAndTheAlphaTexture(string widgetShader, UIClipKind clip, bool alpha, string expected) =>
        Assert.Equal(expected, UIShader.Select(widgetShader, clip, 1, alpha).Name);
}
