/*
 * Checks which shader key, textures and clip values ShaderChoice.For derives from a material. The
 * scene tests go through Draw, which sets up one textured widget for a Setup value, runs a frame
 * and hands the recorded command's material to ShaderChoice.For. The fallback test builds its
 * material by hand and draws nothing.
 */
using System.Numerics;
using Engine;

namespace Toolkit.Tests;

/// <summary>The shader program each look the toolkit draws asks of a backend, read off the recorded draw commands.</summary>
[Collection("Engine")]
public sealed class ShaderChoiceTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    public enum Setup
    {
        Plain,
        Premultiplied,
        AlphaSplit,
        PremultipliedAlphaSplit,
        SoftClip,
        TextureClip,
        /// <summary>
        /// Asks for texture clipping but gives no mask; the key expected for it is the soft clip,
        /// with a softness of zero.
        /// </summary>
        TextureClipWithoutTexture,
    }

    [Theory]
    [InlineData(Setup.Plain, MaterialVariant.Normal, ShaderClip.None, false)]
    [InlineData(Setup.Premultiplied, MaterialVariant.Premultiplied, ShaderClip.None, true)]
    [InlineData(Setup.AlphaSplit, MaterialVariant.AlphaSplit, ShaderClip.None, false)]
    [InlineData(Setup.PremultipliedAlphaSplit, MaterialVariant.AlphaSplit, ShaderClip.None, true)]
    [InlineData(Setup.SoftClip, MaterialVariant.Normal, ShaderClip.Soft, false)]
    [InlineData(Setup.TextureClip, MaterialVariant.Normal, ShaderClip.Texture, false)]
    [InlineData(Setup.TextureClipWithoutTexture, MaterialVariant.Normal, ShaderClip.Soft, false)]
    public void EachToolkitLookGetsItsProgram(Setup setup, MaterialVariant look, ShaderClip clip, bool premultiplied)
    {
        var choice = Draw(setup);

        Assert.Equal(new ShaderKey(look, clip, premultiplied), choice.Key);
        // The extra inputs must be present exactly when the key calls for them: an alpha texture
        // for the split look, a mask for texture clipping, and a rectangle for both kinds of
        // clipping.
        Assert.Equal(look == MaterialVariant.AlphaSplit, choice.AlphaTexture is not null);
        Assert.Equal(clip == ShaderClip.Texture, choice.ClipTexture is not null);
        Assert.Equal(clip != ShaderClip.None, choice.ClipRect is not null);
    }

    [Fact]
    public void SoftClippingPassesThePanelsWorldRectangleAndScaledSoftness()
    {
        var choice = Draw(Setup.SoftClip);

        // The root scales by 2 / 1280; the panel clips 200 x 100 around its centre with a softness of 10.
        var scale = 2f / 1280f;
        var rect = Assert.IsType<Rect>(choice.ClipRect);
        // The width is 200 × 2 / 1280 = 0.3125, the height 0.15625 and the softness 0.015625, all
        // in world units.
        Assert.Equal(200 * scale, rect.Width, 5);
        Assert.Equal(100 * scale, rect.Height, 5);
        Assert.Equal(10 * scale, choice.ClipSoftness.X, 5);
        Assert.Equal(10 * scale, choice.ClipSoftness.Y, 5);
    }

    [Fact]
    public void HardTextureClippingHasNoSoftness()
    {
        // Draw gives this panel a softness of 10 too, so the expected zero cannot simply be the
        // panel's own setting passed through.
        Assert.Equal(Vector2.Zero, Draw(Setup.TextureClipWithoutTexture).ClipSoftness);
    }

    [Theory]
    [InlineData(MaterialVariant.Gray, true, MaterialVariant.Gray)]
    [InlineData(MaterialVariant.AlphaSplit, false, MaterialVariant.Normal)]
    [InlineData(MaterialVariant.AlphaSplit, true, MaterialVariant.AlphaSplit)]
    public void AMaterialWithoutTheTextureItsLookNeedsFallsBackToThePlainLook(MaterialVariant variant, bool withAlpha, MaterialVariant look)
    {
        // The look depends on the textures present: AlphaSplit without "_AlphaTex" becomes Normal,
        // and with it stays AlphaSplit.
        var material = new Material { Variant = variant, Texture = UiFixture.SolidTexture(2, 2) };
        if (withAlpha)
        {
            material.SetTexture("_AlphaTex", UiFixture.SolidTexture(2, 2));
        }

        Assert.Equal(look, ShaderChoice.For(material).Key.Look);
    }

    /// <summary>
    /// Builds the scene for one setup and returns the choice made for its material. Clipped setups
    /// get a panel of their own and the others use the root panel; the widget is parented to
    /// whichever was picked, since that panel's clipping is what its material must reflect.
    /// </summary>
    private ShaderChoice Draw(Setup setup)
    {
        var panel = ui.RootPanel;
        if (setup is Setup.SoftClip or Setup.TextureClip or Setup.TextureClipWithoutTexture)
        {
            panel = ui.Add<UIPanel>("clipped");
            panel.Clipping = setup == Setup.SoftClip ? UIClipKind.SoftClip : UIClipKind.TextureClip;
            panel.BaseClipRegion = new Vector4(0, 0, 200, 100);
            panel.ClipSoftness = new Vector2(10, 10);
            panel.ClipTexture = setup == Setup.TextureClip ? UiFixture.SolidTexture(4, 4, "mask") : null;
        }

        var widget = ui.Add<UITexture>("photo", panel.Transform);
        widget.MainTexture = UiFixture.SolidTexture(8, 8);
        widget.SetDimensions(50, 50);
        if (setup is Setup.Premultiplied or Setup.PremultipliedAlphaSplit)
        {
            widget.ShaderName = "Unlit/Premultiplied Colored";
        }

        if (setup is Setup.AlphaSplit or Setup.PremultipliedAlphaSplit)
        {
            widget.AlphaTexture = UiFixture.SolidTexture(8, 8, "alpha");
        }

        ui.Step();
        // Single fails the test unless exactly one command was recorded, so the material read here
        // can only be the widget's.
        var command = Assert.Single(ui.Host.RenderBackend.DrawList);
        return ShaderChoice.For(command.Material);
    }
}
