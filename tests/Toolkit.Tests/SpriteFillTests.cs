/*
 * Checks the vertices and texture coordinates that sprites and texture widgets generate for each
 * fill type. Most tests call Filled, which configures a sprite, runs one frame so that its
 * geometry is built, and returns the buffers. Each quad takes four consecutive vertices, so a
 * vertex count divided by four is the number of quads, and index 0 and index 2 are opposite
 * corners.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

[Collection("Engine")]
public sealed class SpriteFillTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly UIAtlas atlas = UiFixture.TestAtlas();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The setup callback runs after the type and size are set and before the frame, so its changes
    /// are part of the geometry returned. Without the step the buffers would not yet reflect the
    /// sprite's settings.
    /// </summary>
    private UIGeometry Filled(string spriteName, UIBasicSprite.Type type, int width, int height, Action<UISprite>? setup = null)
    {
        var sprite = ui.Sprite(atlas, spriteName);
        sprite.SpriteType = type;
        sprite.SetDimensions(width, height);
        setup?.Invoke(sprite);
        ui.Step();
        return sprite.Geometry;
    }

    [Fact]
    public void ASimpleSpriteIsOneQuadWithItsAtlasUvs()
    {
        var g = Filled("plain", UIBasicSprite.Type.Simple, 40, 20);
        Assert.Equal(4, g.Verts.Size);
        // Corners run bottom left, top left, top right, bottom right around a centred pivot; other
        // tests here rely on this order when they index vertices.
        Assert.Equal([new(-20, -10, 0), new(-20, 10, 0), new(20, 10, 0), new(20, -10, 0)], g.Verts.ToArray());
        Assert.Equal(new Vector2(0f, 0.9f), g.Uvs[0]);
        Assert.Equal(new Vector2(0.2f, 1f), g.Uvs[2]);
    }

    [Fact]
    public void FlipsSwapTheUvs()
    {
        var g = Filled("plain", UIBasicSprite.Type.Simple, 40, 20, s => s.FlipMode = UIBasicSprite.Flip.Both);
        // With both axes flipped the positions stay as they are and the opposite corners trade
        // coordinates.
        Assert.Equal(new Vector2(0.2f, 1f), g.Uvs[0]);
        Assert.Equal(new Vector2(0f, 0.9f), g.Uvs[2]);
    }

    [Fact]
    public void ASlicedSpriteKeepsItsBordersAndStretchesTheCentre()
    {
        var g = Filled("framed", UIBasicSprite.Type.Sliced, 100, 60);
        // A three by three grid of quads gives 9 × 4 = 36 vertices.
        Assert.Equal(36, g.Verts.Size);
        var xs = g.Verts.ToArray().Select(v => v.X).Distinct().Order().ToArray();
        var ys = g.Verts.ToArray().Select(v => v.Y).Distinct().Order().ToArray();
        // The borders keep their size of 5 on the left, 7 on the right, 6 at the bottom and 8 at
        // the top: -50 + 5 = -45 and 50 - 7 = 43 across, -30 + 6 = -24 and 30 - 8 = 22 upwards.
        Assert.Equal([-50f, -45f, 43f, 50f], xs);
        Assert.Equal([-30f, -24f, 22f, 30f], ys);
        var us = g.Uvs.ToArray().Select(u => u.X).Distinct().Order().ToArray();
        Assert.Equal([0.40f, 0.45f, 0.63f, 0.70f], us.Select(u => MathF.Round(u, 2)));
    }

    [Fact]
    public void ASlicedSpriteWithoutItsCentreDrawsEightQuads()
    {
        var g = Filled("framed", UIBasicSprite.Type.Sliced, 100, 60, s => s.FillCenter = false);
        Assert.Equal(32, g.Verts.Size);
    }

    [Fact]
    public void ASlicedSpriteCannotShrinkBelowItsBorders()
    {
        var sprite = ui.Sprite(atlas, "framed");
        sprite.SpriteType = UIBasicSprite.Type.Sliced;
        sprite.SetDimensions(3, 3);
        // The smallest size is the sum of opposite borders, 5 + 7 = 12 by 6 + 8 = 14, and it
        // applies as soon as the size is set, with no frame run.
        Assert.Equal((12, 14), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void ATiledSpriteRepeatsItsInnerRectangleAndCutsTheLastTiles()
    {
        var g = Filled("plain", UIBasicSprite.Type.Tiled, 50, 10);
        Assert.Equal(12, g.Verts.Size);
        // Every fourth vertex is a tile's left edge. Tiles are 20 wide, so a width of 50 holds two
        // whole tiles and half of a third.
        Assert.Equal([-25f, -5f, 15f], g.Verts.ToArray().Where((_, i) => i % 4 == 0).Select(v => v.X));
        Assert.Equal(25f, g.Verts[10].X);
        // Vertex 10 is the top right corner of the third tile. That tile is 10 wide and not 20, so
        // its u stops at half of the sprite's 0.2.
        Assert.Equal(0.1f, g.Uvs[10].X, 4);
    }

    [Theory]
    [InlineData(UIBasicSprite.FillDirection.Horizontal, false, 0.25f, -20f, -10f, -10f, 10f)]
    [InlineData(UIBasicSprite.FillDirection.Horizontal, true, 0.25f, 10f, -10f, 20f, 10f)]
    [InlineData(UIBasicSprite.FillDirection.Vertical, false, 0.5f, -20f, -10f, 20f, 0f)]
    public void LinearFillsCutTheQuad(UIBasicSprite.FillDirection direction, bool invert, float amount, float x0, float y0, float x1, float y1)
    {
        var g = Filled("plain", UIBasicSprite.Type.Filled, 40, 20, s =>
        {
            s.FillDir = direction;
            s.Invert = invert;
            s.FillAmount = amount;
        });
        Assert.Equal(4, g.Verts.Size);
        Assert.Equal(new Vector3(x0, y0, 0), g.Verts[0]);
        Assert.Equal(new Vector3(x1, y1, 0), g.Verts[2]);
    }

    [Theory]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 0f, 0)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 0.3f, 8)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 1f, 16)]
    [InlineData(UIBasicSprite.FillDirection.Radial180, 0.75f, 8)]
    [InlineData(UIBasicSprite.FillDirection.Radial90, 0.5f, 4)]
    public void RadialFillsDrawOneQuadPerTouchedCell(UIBasicSprite.FillDirection direction, float amount, int vertices)
    {
        var g = Filled("plain", UIBasicSprite.Type.Filled, 40, 40, s =>
        {
            s.FillDir = direction;
            s.FillAmount = amount;
        });
        Assert.Equal(vertices, g.Verts.Size);
    }

    [Fact]
    public void AQuarterOfARadial360FillIsTheTopRightQuadrant()
    {
        // No direction is set, so this also relies on the sprite's initial fill direction being
        // the full circle.
        var g = Filled("plain", UIBasicSprite.Type.Filled, 40, 40, s => s.FillAmount = 0.25f);
        Assert.Equal(4, g.Verts.Size);
        var points = g.Verts.ToArray();
        Assert.All(points, p => Assert.True(p.X >= 0 && p.Y >= 0));
        Assert.Contains(new Vector3(20, 20, 0), points);
    }

    [Fact]
    public void AHalfRadial90FillEndsOnTheDiagonal()
    {
        var g = Filled("plain", UIBasicSprite.Type.Filled, 40, 40, s =>
        {
            s.FillDir = UIBasicSprite.FillDirection.Radial90;
            s.FillAmount = 0.5f;
        });
        var points = g.Verts.ToArray();
        // The sweep pivots on the bottom left corner and starts at the left edge; halfway through
        // 90 degrees its edge meets the top right corner. That point is computed, hence the
        // tolerance.
        Assert.Equal(new Vector3(-20, -20, 0), points[0]);
        Assert.Equal(new Vector3(-20, 20, 0), points[1]);
        Assert.Equal(20f, points[2].X, 3);
        Assert.Equal(20f, points[2].Y, 3);
    }

    [Fact]
    public void AnInvertedFillDrawsTheRest()
    {
        var g = Filled("plain", UIBasicSprite.Type.Filled, 40, 40, s =>
        {
            s.FillAmount = 0.25f;
            s.Invert = true;
        });
        // Three of the four quadrants remain, 3 × 4 = 12 vertices, and the top right one, which
        // the plain quarter fill draws, stays empty.
        Assert.Equal(12, g.Verts.Size);
        Assert.DoesNotContain(g.Verts.ToArray(), p => p.X > 0 && p.Y > 0);
    }

    [Fact]
    public void ATextureWidgetDrawsItsUvRectangle()
    {
        var texture = ui.Add<UITexture>("photo");
        texture.MainTexture = UiFixture.SolidTexture(64, 32);
        texture.UvRect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        texture.MakePixelPerfect();
        ui.Step();

        // The pixel perfect size counts just the part in the rectangle: half of 64 by half of 32.
        Assert.Equal((32, 16), (texture.Width, texture.Height));
        Assert.Equal(new Vector2(0.25f, 0.5f), texture.Geometry.Uvs[0]);
        Assert.Equal(new Vector2(0.75f, 1f), texture.Geometry.Uvs[2]);
    }

    [Fact]
    public void PostFillSeesTheFreshGeometry()
    {
        var seen = 0;
        Filled("plain", UIBasicSprite.Type.Sliced, 30, 30, s => s.onPostFill = (_, _, verts, _, _) => seen = verts.Size);
        // The hook must see the buffers already filled. "plain" gives one quad even when sliced,
        // hence 4 and not 36.
        Assert.Equal(4, seen);
    }

    [Fact]
    public void ABadAtlasFileGivesNoAtlasAndAnErrorLine()
    {
        var folder = Path.Combine(ui.Host.DataFolder, "res");
        Directory.CreateDirectory(Path.Combine(folder, "UI"));
        File.WriteAllBytes(Path.Combine(folder, "UI", "broken.png"), PngOf1Pixel());
        File.WriteAllText(Path.Combine(folder, "UI", "broken.json"), "{ \"sprites\": [ { \"name\": \"a\", \"x\": \"wide\" } ] }");
        AppEnvironment.ResourcePath = folder;
        // The recorder has to exist before the load, or the error line would be written with
        // nobody listening.
        using var log = new LogRecorder(ownThreadOnly: true);

        Assert.Null(UIAtlas.Load("UI/broken"));

        Assert.Contains(log.Lines, line => line.Contains("bad sprite data", StringComparison.Ordinal));
    }

    private static byte[] PngOf1Pixel() => Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
}
