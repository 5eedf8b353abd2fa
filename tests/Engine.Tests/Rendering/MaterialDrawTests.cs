/*
 * Checks how a material's settings end up in the draw command that the backend records. A test
 * prepares a Material and passes it to DrawnWith, which puts it on a quad, steps one frame and
 * returns the single command. The remaining test copies one material into another without drawing.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>What a draw command carries of its material's colours (tint and added colour) and texture placement, as the backends use it.</summary>
[Collection("Engine")]
public sealed class MaterialDrawTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create(renderFrame: FrameRenderer.Render);

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// camera is created. Without a camera no command would be recorded.
    /// </summary>
    public MaterialDrawTests() => new SceneObject("Camera").AddComponent<Camera>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Names which of the three colour sources a test row sets; All sets the three together.
    /// </summary>
    public enum Colours
    {
        None,
        MaterialColour,
        Color,
        TintColor,
        All,
    }

    /// <summary>
    /// Each call adds another quad to the scene, so a second call in one test would find two
    /// commands and fail Assert.Single. To draw again, change the material and step the host.
    /// </summary>
    private DrawCommand DrawnWith(Material material)
    {
        var drawer = new SceneObject("Quad").AddComponent<MeshDrawer>();
        drawer.Mesh = Mesh.Quad(1, 1, new Color32(255, 255, 255, 255));
        drawer.Material = material;
        host.Step();
        return Assert.Single(host.RenderBackend.DrawList);
    }

    [Theory]
    [InlineData(Colours.None, 1f, 1f, 1f, 1f)]
    [InlineData(Colours.MaterialColour, 0.5f, 1f, 1f, 1f)]
    [InlineData(Colours.Color, 1f, 0.5f, 0f, 0.5f)]
    [InlineData(Colours.TintColor, 0f, 1f, 0f, 0.26f)]
    [InlineData(Colours.All, 0f, 0.5f, 0f, 0.13f)]
    public void TheTintIsTheMaterialColourTimesColorAndTintColor(Colours colours, float r, float g, float b, float a)
    {
        // Sources left unset count as white, so None gives (1, 1, 1, 1). For All the channels
        // multiply: green is 1 * 0.5 * 1 = 0.5 and alpha is 1 * 0.5 * 0.26 = 0.13.
        var material = new Material();
        if (colours is Colours.MaterialColour or Colours.All)
        {
            material.Color = new Color(0.5f, 1f, 1f, 1f);
        }

        if (colours is Colours.Color or Colours.All)
        {
            material.SetColor(MaterialProps.ColorProperty, new Color(1f, 0.5f, 0f, 0.5f));
        }

        if (colours is Colours.TintColor or Colours.All)
        {
            material.SetColor(MaterialProps.TintColorProperty, new Color(0f, 1f, 0f, 0.26f));
        }

        // Compared as rounded text: the products are not exact in floats.
        Assert.Equal(new Color(r, g, b, a).ToString(), DrawnWith(material).Tint.ToString());
    }

    [Fact]
    public void AMaterialWithoutPlacementLeavesTheUvsAsTheyAre()
    {
        var command = DrawnWith(new Material());

        // The placement packs the scale into X and Y and the offset into Z and W, so (1, 1, 0, 0)
        // changes nothing.
        Assert.Equal(new Vector4(1, 1, 0, 0), command.TexturePlacement);
        Assert.Equal(new Vector2(0.25f, 0.75f), command.PlaceUv(new Vector2(0.25f, 0.75f)));
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f, 0.25f, 0.75f, 0.5f, 1.25f, 0.75f)]
    [InlineData(0.25f, 0.5f, 0.25f, 0f, 0f, 0f, 0.25f, 0f)]
    [InlineData(0.25f, 0.5f, 0.25f, 0f, 1f, 1f, 0.5f, 0.5f)]
    [InlineData(5f, 4f, 0f, 0f, 1f, 1f, 5f, 4f)]
    public void UvsAreScaledThenOffsetByTheMainTexturePlacement(float sx, float sy, float ox, float oy, float u, float v, float placedU, float placedV)
    {
        var material = new Material();
        material.SetTextureScale(MaterialProps.MainTex, new Vector2(sx, sy));
        material.SetTextureOffset(MaterialProps.MainTex, new Vector2(ox, oy));

        var command = DrawnWith(material);

        Assert.Equal(new Vector4(sx, sy, ox, oy), command.TexturePlacement);
        // Scale is applied before offset: u = 0.75 * 1 + 0.5 = 1.25. Results above 1 are not
        // wrapped here. The inputs are exact in binary floats, so plain equality works.
        Assert.Equal(new Vector2(placedU, placedV), command.PlaceUv(new Vector2(u, v)));
    }

    [Fact]
    public void ThePlacementOfAnotherTextureDoesNotMoveTheMainOne()
    {
        var material = new Material();
        // Offsets are kept per texture name, and the command takes its placement from the main
        // texture's entry.
        material.SetTextureOffset("_DetailTex", new Vector2(0.5f, 0.5f));

        Assert.Equal(new Vector4(1, 1, 0, 0), DrawnWith(material).TexturePlacement);
    }

    [Fact]
    public void AMaterialWithoutAnAddedColourAddsBlack()
    {
        var material = new Material();
        material.SetColor(MaterialProps.ColorProperty, Color.Red);

        // Black adds nothing to a pixel, and the red set above belongs to the tint, so it may not
        // leak into the added colour.
        Assert.Equal(Color.Black, DrawnWith(material).AddColor);
    }

    [Fact]
    public void TheAddedColourIsTheMaterialsAddColorApartFromItsTint()
    {
        var material = new Material { Color = new Color(0.5f, 0.5f, 0.5f, 1f) };
        material.SetColor(MaterialProps.AddColorProperty, new Color(0.25f, 0f, 1f, 0f));

        var command = DrawnWith(material);

        // The added colour is passed on as set, with its alpha of 0, and is not multiplied by the
        // grey tint.
        Assert.Equal(new Color(0.25f, 0f, 1f, 0f), command.AddColor);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), command.Tint);
    }

    [Fact]
    public void CopyingIntoAMaterialTakesEverySettingOrThoseOfANewMaterial()
    {
        var texture = new Texture(2, 2);
        var source = new Material("source") { Texture = texture, Blend = BlendMode.Additive, Variant = MaterialVariant.Gray, ClipRect = new Rect(1, 2, 3, 4) };
        source.SetFloat("_Cut", 0.5f);
        source.SetColor(MaterialProps.TintColorProperty, Color.Red);
        var copy = new Material("copy");
        // This property is missing from the source, so it shows whether the copy replaces the
        // property set or merges into it.
        copy.SetFloat("_Left", 1f);

        copy.CopyFrom(source);

        // The name is the one setting that stays: the target is still called "copy".
        Assert.Equal(("copy", texture, BlendMode.Additive, MaterialVariant.Gray), (copy.Name, copy.Texture, copy.Blend, copy.Variant));
        Assert.Equal(new Rect(1, 2, 3, 4), copy.ClipRect);
        Assert.Equal(0.5f, copy.GetFloat("_Cut"));
        Assert.Equal(Color.Red, copy.GetColor(MaterialProps.TintColorProperty));
        Assert.False(copy.HasProperty("_Left"));

        // Null stands for a new material's settings: no texture, alpha blending, the normal
        // variant, no clip rectangle and none of the copied properties.
        copy.CopyFrom(null);

        Assert.Equal((null, BlendMode.Alpha, MaterialVariant.Normal, (Rect?)null), (copy.Texture, copy.Blend, copy.Variant, copy.ClipRect));
        Assert.False(copy.HasProperty("_Cut") || copy.HasProperty(MaterialProps.TintColorProperty));
    }

    [Fact]
    public void EachFrameRecordsTheValuesOfThatFrame()
    {
        var material = new Material();
        material.SetTextureOffset(MaterialProps.MainTex, new Vector2(0.1f, 0f));
        var first = DrawnWith(material);

        material.SetTextureOffset(MaterialProps.MainTex, new Vector2(0.2f, 0f));
        material.SetColor(MaterialProps.TintColorProperty, Color.Red);
        material.SetColor(MaterialProps.AddColorProperty, Color.Blue);
        // The same drawer is drawn again with the changed material, so the step is called directly
        // instead of through DrawnWith.
        host.Step();
        var second = Assert.Single(host.RenderBackend.DrawList);

        // The first command is read after the material has changed. It must hold the values of its
        // own frame, not look them up in the material later.
        Assert.Equal(0.1f, first.TexturePlacement.Z);
        Assert.Equal(Color.White, first.Tint);
        Assert.Equal(0.2f, second.TexturePlacement.Z);
        Assert.Equal(Color.Red, second.Tint);
        Assert.Equal(Color.Black, first.AddColor);
        Assert.Equal(Color.Blue, second.AddColor);
    }
}
