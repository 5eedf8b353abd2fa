/*
 * Checks the geometry, texture coordinates, sizes and materials of the sprite variants:
 * half-texel, sliced-filled, outlined, trimmed, shadowed and single-mesh. AtlasWith builds small
 * atlases with known numbers, and Filled reads the vertices a widget produces without going
 * through a panel. Tests that depend on updates, materials or draw calls step the fixture and
 * inspect the backend's draw list instead. Most expected values follow from widgets centred on
 * their origin, so a width of 100 spans -50 to 50.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Game.Tests.Widgets;

[Collection("Engine")]
public sealed class SpriteVariantTests : IDisposable
{
    private readonly WidgetFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>An atlas on a texture of the size with one sprite "s" and optional borders and paddings.</summary>
    private static UIAtlas AtlasWith(int textureWidth, int textureHeight, string sprite, string shader = UIShader.DefaultName, string name = "atlas")
    {
        // The sprite argument is the JSON of a whole sprite entry, inserted by the double braces;
        // the single braces are literal JSON.
        var atlas = UIAtlas.Create(new Texture(textureWidth, textureHeight, name), $$"""{ "sprites": [ {{sprite}} ] }""", name);
        atlas.ShaderName = shader;
        return atlas;
    }

    private static (Vector3[] Verts, Vector2[] Uvs) Filled(UIWidget widget)
    {
        // OnFill appends to the lists it is given, so fresh ones hold this widget's output alone.
        // The colours are dropped because no caller checks them.
        var (verts, uvs, cols) = (new UIList<Vector3>(), new UIList<Vector2>(), new UIList<Color32>());
        widget.OnFill(verts, uvs, cols);
        return (verts.ToArray(), uvs.ToArray());
    }

    [Theory]
    [InlineData(UISprite.TexCoordsType.Normal, 0f)]
    [InlineData(UISprite.TexCoordsType.Special1, 0.5f / 256)]
    public void HalfTexelCoordinatesInsetTheSpriteByHalfATexelAtBothEnds(UISprite.TexCoordsType kind, float inset)
    {
        var sprite = ui.Add<UISprite>("s");
        sprite.Atlas = AtlasWith(256, 128, """{ "name": "s", "x": 0, "y": 0, "width": 64, "height": 32 }""");
        sprite.SpriteName = "s";
        // A fresh sprite confirms that Normal is the default before the kind under test is set.
        Assert.Equal(UISprite.TexCoordsType.Normal, new SceneObject("fresh").AddComponent<UISprite>().texCoordsType);
        sprite.texCoordsType = kind;

        var uvs = Filled(sprite).Uvs;

        // The sprite covers u 0 to 64/256 = 0.25 and, measured from the top of the texture, v 0.75
        // to 1. Vertex 0 is the lower left corner and vertex 2 the upper right. The inset
        // parameter is for the width of 256, so the v checks compute half a texel of the height,
        // 0.5/128, themselves.
        Assert.Equal(0f + inset, uvs[0].X, 6);
        Assert.Equal(0.25f - inset, uvs[2].X, 6);
        Assert.Equal(0.75f + 0.5f / 128 * (inset > 0 ? 1 : 0), uvs[0].Y, 6);
        Assert.Equal(1f - 0.5f / 128 * (inset > 0 ? 1 : 0), uvs[2].Y, 6);
    }

    /// <summary>
    /// The widget spans -50 to 50 with a left border of 10 and a right one of 20. Fill 0.05 ends at
    /// -45, halfway through the left border, which is cropped to half its texture. Fill 0.5 ends at
    /// 0, and the middle shows its whole texture squeezed into -40 to 0, hence share 1. Fill 0.9
    /// ends at 40, halfway through the right border, so u reaches 0.8 + 0.5 * 0.2 = 0.9.
    /// </summary>
    [Theory]
    [InlineData(0.05f, new[] { -50f, -45f }, 0.5f)]
    [InlineData(0.5f, new[] { -50f, -40f, 0f }, 1f)]
    [InlineData(0.9f, new[] { -50f, -40f, 30f, 40f }, 0.5f)]
    public void SlicedFilledKeepsTheBordersWholeAsTheFillEdgeCrossesThem(float fill, float[] columnEdges, float lastColumnShare)
    {
        // Texture 100 wide: the sprite's left border spans u 0..0.1, the right one u 0.8..1.
        var sprite = ui.Add<UISprite>("s");
        sprite.Atlas = AtlasWith(100, 100, """{ "name": "s", "x": 0, "y": 0, "width": 100, "height": 100, "borderLeft": 10, "borderRight": 20, "borderTop": 10, "borderBottom": 10 }""");
        sprite.SpriteName = "s";
        sprite.SpriteType = UIBasicSprite.Type.SlicedFilled;
        sprite.SetDimensions(100, 100);
        sprite.FillAmount = fill;

        var (verts, uvs) = Filled(sprite);

        var columns = columnEdges.Length - 1;
        // Each column has three rows, bottom border, middle and top border, with four vertices per
        // cell.
        Assert.Equal(columns * 3 * 4, verts.Length);
        Assert.Equal(columnEdges, verts.Select(v => v.X).Distinct().Order().ToArray());
        // The number of columns tells which part the fill edge lies in, and so which u range the
        // last column draws from.
        var (lastU0, lastU1) = columns switch { 1 => (0f, 0.1f), 2 => (0.1f, 0.8f), _ => (0.8f, 1f) };
        Assert.Equal(lastU0 + lastColumnShare * (lastU1 - lastU0), uvs.Max(uv => uv.X), 5);
    }

    [Fact]
    public void SlicedFilledWithoutBordersFillsLikeAFilledSprite()
    {
        var atlas = AtlasWith(64, 64, """{ "name": "s", "x": 0, "y": 0, "width": 64, "height": 64 }""");
        UISprite Make(UIBasicSprite.Type type)
        {
            var sprite = ui.Add<UISprite>(type.ToString());
            sprite.Atlas = atlas;
            sprite.SpriteName = "s";
            sprite.SpriteType = type;
            // The direction is set on both sprites so that the plain filled one cuts along the
            // same axis as the sliced-filled one.
            sprite.FillDir = UIBasicSprite.FillDirection.Horizontal;
            sprite.FillAmount = 0.3f;
            return sprite;
        }

        var slicedFilled = Filled(Make(UIBasicSprite.Type.SlicedFilled));
        var filled = Filled(Make(UIBasicSprite.Type.Filled));

        Assert.Equal(filled.Verts, slicedFilled.Verts);
        Assert.Equal(filled.Uvs, slicedFilled.Uvs);
    }

    [Fact]
    public void AnOutlineDrawsFourCopiesAroundItsPlaceAndNoneAtIt()
    {
        var outline = ui.Add<UIOutline>("outline");
        outline.MainTexture = new Texture(10, 10, "glyph");
        outline.SetDimensions(10, 10);

        var verts = Filled(outline).Verts;

        Assert.Equal(16, verts.Length);
        // The midpoint of two opposite corners gives each copy's offset: 2 to the left, right, up
        // and down. No copy is centred on the widget itself.
        var centres = verts.Chunk(4).Select(q => (q[0] + q[2]) / 2).ToArray();
        Assert.Equal([new(-2, 0, 0), new(2, 0, 0), new(0, 2, 0), new(0, -2, 0)], centres);
        Assert.Equal(UIOutline.OutlineShader, outline.ShaderName);
        Assert.Null(outline.Material);

        // The copies draw in the widget's colour, in the texture's shape.
        ui.Step();
        Assert.Equal(MaterialVariant.Silhouette, Assert.Single(ui.Backend.DrawList).Material.Variant);
    }

    [Fact]
    public void AnOutlineWithFixedAspectDrawsACentredPartOfAWideWidget()
    {
        var outline = ui.Add<UIOutline>("outline");
        outline.MainTexture = new Texture(20, 10, "wide");
        outline.fixedAspect = true;
        outline.SetDimensions(40, 10);
        // DrawRegion is worked out during the step, after texture, aspect flag and size are set. A
        // 20 x 10 texture at height 10 needs 20 of the widget's 40 units, so the middle half is
        // used, 0.25 to 0.75.
        ui.Step();

        Assert.Equal(new Vector4(0.25f, 0, 0.75f, 1), outline.DrawRegion);
        // With no outline offset the four copies coincide, so the leftmost vertex is the region's
        // own edge: -20 + 0.25 * 40 = -10.
        outline.mOutlineSize = 0;
        Assert.Equal(-10f, Filled(outline).Verts.Min(v => v.X));
    }

    [Fact]
    public void ATrimmedSpriteIsPlacedWhereItsPartLiesInTheWholeImage()
    {
        var sprite = ui.Add<UISpriteAlphaDiscarded>("trimmed");
        sprite.Atlas = AtlasWith(64, 64, """{ "name": "s", "x": 0, "y": 0, "width": 10, "height": 10, "paddingLeft": 4, "paddingTop": 2 }""");
        sprite.SpriteName = "s";
        sprite.SetDimensions(10, 10);

        // The whole image is 14 x 12 about the centre; the visible part starts 4 from its left, 0 from its bottom.
        Assert.Equal(new Vector4(-3, -6, 7, 4), sprite.DrawingDimensions);
    }

    [Fact]
    public void APixelPerfectTrimmedSpriteTakesItsTrimmedSizeRoundedUpToEven()
    {
        var sprite = ui.Add<UISpriteAlphaDiscarded>("trimmed");
        sprite.Atlas = AtlasWith(64, 64, """{ "name": "s", "x": 0, "y": 0, "width": 33, "height": 20, "paddingLeft": 5, "paddingRight": 5 }""");
        sprite.SpriteName = "s";
        // Fractions in both axes show that the position is snapped as well: 2.5 becomes 2, not 3,
        // and 3.4 becomes 3.
        sprite.Transform.LocalPosition = new Vector3(2.5f, 3.4f, 0);

        sprite.MakePixelPerfect();

        // Width 33 goes up to the even 34 and 20 stays. The paddings of 5 on each side are not
        // added.
        Assert.Equal((34, 20), (sprite.Width, sprite.Height));
        Assert.Equal(new Vector3(2, 3, 0), sprite.Transform.LocalPosition);
    }

    [Fact]
    public void MeasuringATextureFindsItsTransparentEdgesAndLogsThatItIsMeantForTheEditor()
    {
        using var log = new LogRecorder();
        var texture = new Texture(8, 6, "icon");
        // The opaque block is x 2 to 5 and y 1 to 3 in an 8 x 6 texture. That leaves 2 columns on
        // the left, 8 - 6 = 2 on the right, 1 row below and 6 - 4 = 2 above.
        for (var x = 2; x <= 5; x++)
        {
            for (var y = 1; y <= 3; y++)
            {
                texture.SetPixel(x, y, new Color32(255, 0, 0, 255));
            }
        }

        var widget = ui.Add<UITextureAlphaDiscarded>("icon");
        widget.MainTexture = texture;
        widget.MakeAlphaDiscarded();

        Assert.Equal((2, 2, 1, 2), (widget.mPaddingLeft, widget.mPaddingRight, widget.mPaddingBottom, widget.mPaddingTop));
        // The message is logged, yet the paddings are measured all the same.
        Assert.Contains("UITextureAlphaDiscarded MakeAlphaDiscarded() in not Editor platform!", log.Errors);

        widget.MakePixelPerfect();
        // The visible part is 4 x 3, and the odd height is rounded up to 4.
        Assert.Equal((4, 4), (widget.Width, widget.Height));

        // With no opaque pixel the scan from each side runs through the whole texture, so each
        // padding equals the full width or height.
        widget.MainTexture = new Texture(8, 6, "clear");
        widget.MakeAlphaDiscarded();
        Assert.Equal((8, 8, 6, 6), (widget.mPaddingLeft, widget.mPaddingRight, widget.mPaddingBottom, widget.mPaddingTop));
    }

    [Fact]
    public void ATrimmedTextureOfItsVisibleHeightStretchesTheWholeTextureAroundTheWidget()
    {
        var widget = ui.Add<UITextureAlphaDiscarded>("icon");
        widget.MainTexture = new Texture(100, 100, "icon");
        (widget.mPaddingBottom, widget.mPaddingTop) = (20, 10);
        widget.SetDimensions(100, 70);

        // The visible height is 100 - 20 - 10 = 70, the same as the widget's, so the scale is 1
        // and the edges are -35 - 20 = -55 and 35 + 10 = 45. No side paddings are set, so x keeps
        // the widget's width.
        var d = widget.DrawingDimensions;

        // Rows 20..90 of the texture, the visible part, cover the widget's -35..35.
        Assert.Equal(-55f, d.Y, 4);
        Assert.Equal(45f, d.W, 4);
        Assert.Equal((-50f, 50f), (d.X, d.Z));
    }

    [Fact]
    public void ShadowedSpritesOfOneAtlasShareOneVariantWithTheShadowShader()
    {
        // The source name ends in (Clone) to show that the variant's name drops it, and the shader
        // carries the alpha suffix to show that the variant's shader keeps it.
        var atlas = AtlasWith(64, 64, """{ "name": "s", "x": 0, "y": 0, "width": 8, "height": 8 }""", UIShader.DefaultName + UIShader.AlphaSuffix, "icons(Clone)");
        UISpriteSpecial Shadowed()
        {
            var sprite = ui.Add<UISpriteSpecial>("shadowed");
            // The effect is chosen before the atlas, so assigning the atlas already swaps in the
            // shadow variant.
            sprite.effectType = UISpriteSpecial.EffectType.SolidShadow;
            sprite.Atlas = atlas;
            sprite.SpriteName = "s";
            return sprite;
        }

        var (first, second) = (Shadowed(), Shadowed());

        // Both sprites ask for the same effect on the same atlas and must get one object, not a
        // copy each.
        Assert.Same(first.Atlas, second.Atlas);
        var variant = first.Atlas!;
        Assert.NotSame(atlas, variant);
        Assert.Equal("icons", variant.Name);
        Assert.Equal("Unlit/Transparent Shadow (Alpha)", variant.ShaderName);
        Assert.Same(atlas.Texture, variant.Texture);
        Assert.Equal(new Vector4(0, 0, 0, 0.3f), variant.SpriteMaterial!.GetVector("_ShadowColor"));
        Assert.Equal(new Vector4(1.25f, -2.423f, 0, 0), variant.SpriteMaterial.GetVector("_ShadowOffset"));

        // Changing the effect on a sprite that already has a variant must pick one made from the
        // source atlas again, with the other shader and the alpha suffix kept.
        first.effectType = UISpriteSpecial.EffectType.ColoredShadow;
        Assert.Equal("Unlit/Transparent Colored Shadow (Alpha)", first.Atlas!.ShaderName);
        Assert.False(first.Atlas.SpriteMaterial!.HasProperty("_BodyColor"));
    }

    [Theory]
    [InlineData(UISpriteSpecial.EffectType.SolidShadow, MaterialVariant.SolidShadow)]
    [InlineData(UISpriteSpecial.EffectType.ColoredShadow, MaterialVariant.Shadow)]
    [InlineData(UISpriteSpecial.EffectType.None, MaterialVariant.Normal)]
    public void AShadowedSpriteDrawsWithItsShadowLookAndSettings(UISpriteSpecial.EffectType effect, MaterialVariant look)
    {
        var sprite = ui.Add<UISpriteSpecial>("shadowed");
        sprite.effectType = effect;
        sprite.Atlas = WidgetFixture.Atlas();
        sprite.SpriteName = "a";
        ui.Step();

        // Single also proves that the sprite is drawn exactly once, with no extra draw call for
        // the shadow.
        var drawn = Assert.Single(ui.Backend.DrawList).Material;
        Assert.Equal(look, drawn.Variant);
        Assert.Equal(effect != UISpriteSpecial.EffectType.None, drawn.HasProperty("_ShadowOffset"));
    }

    [Fact]
    public void ASpriteSwitchedBackToNoEffectReturnsToItsSourceAtlasAndLeavesOthersUntouched()
    {
        var atlas = AtlasWith(64, 64, """{ "name": "s", "x": 0, "y": 0, "width": 8, "height": 8 }""");
        var sprite = ui.Add<UISpriteSpecial>("shadowed");
        sprite.effectType = UISpriteSpecial.EffectType.SolidShadow;
        sprite.Atlas = atlas;

        // The sprite holds the variant at this point, so it must remember its source atlas to
        // return to it. The second sprite, with no effect set, shows that the source was not
        // replaced for later users.
        sprite.effectType = UISpriteSpecial.EffectType.None;
        var plain = ui.Add<UISpriteSpecial>("plain");
        plain.Atlas = atlas;

        Assert.Same(atlas, sprite.Atlas);
        Assert.Same(atlas, plain.Atlas);
    }

    [Fact]
    public void ASingleMeshSpriteDrawsThroughItsOwnMeshAndNeverJoinsAPanel()
    {
        var holder = new SceneObject("single");
        // The holder sits under the UI root, where an ordinary widget would join the panel, so a
        // null Panel below shows a deliberate exception.
        holder.Transform.SetParent(ui.Root.Transform, keepWorld: false);
        // The sprite writes its mesh and material into the MeshDrawer on the same object, and that
        // drawer does the drawing.
        var drawer = holder.AddComponent<MeshDrawer>();
        var sprite = holder.AddComponent<SingleMeshSprite>();
        var atlas = WidgetFixture.Atlas();
        sprite.Atlas = atlas;
        sprite.SpriteName = "a";
        sprite.SetDimensions(16, 16);
        ui.Step(2);

        Assert.Null(sprite.Panel);
        Assert.Equal(4, drawer.Mesh!.Vertices.Length);
        // One quad is two triangles that share the diagonal from vertex 0 to vertex 2.
        Assert.Equal([0, 1, 2, 2, 3, 0], drawer.Mesh.Indices);
        Assert.Same(atlas.SpriteMaterial, drawer.Material);
        Assert.Contains(ui.Backend.DrawList, c => c.Mesh == drawer.Mesh);
        Assert.DoesNotContain(ui.Root.SceneObject.GetComponent<UIPanel>()!.Widgets, w => w == sprite);

        // Disabling the sprite has to switch the drawer off too, or the last mesh would remain on
        // screen.
        sprite.Enabled = false;
        ui.Step();
        Assert.False(drawer.Enabled);
        Assert.DoesNotContain(ui.Backend.DrawList, c => c.Mesh == drawer.Mesh);
    }

    [Fact]
    public void ASingleMeshSpriteWithoutAMeshDrawerStaysInvisibleWithoutError()
    {
        using var log = new LogRecorder();
        var sprite = ui.Sprite(WidgetFixture.Atlas(), "a");
        var single = ui.Add<SingleMeshSprite>("single");
        single.Atlas = sprite.Atlas;
        single.SpriteName = "a";
        ui.Step(2);

        Assert.Null(single.Panel);
        Assert.Empty(log.Errors);
        // Index buffers are cached by the requested count: asking for 8 twice gives the same
        // array, and 12 gives another. Callers share that array, so changing its contents would
        // affect them all.
        var indices = SingleMeshSprite.GenerateCachedIndexBuffer(8);
        Assert.Same(indices, SingleMeshSprite.GenerateCachedIndexBuffer(8));
        Assert.NotSame(indices, SingleMeshSprite.GenerateCachedIndexBuffer(12));
    }
}
