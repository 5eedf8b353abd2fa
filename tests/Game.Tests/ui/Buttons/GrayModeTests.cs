/*
 * Checks that graying swaps a sprite's atlas for a gray copy and a texture widget's shader for the
 * gray one, and that restoring brings back what was replaced. The controller keeps two tables:
 * GrayObjects for what is gray now, and GrayAtlases for the copies, shared by atlas name until
 * ReleaseGrayAtlas drops unused ones. Tests call the controller on panels, single sprites or
 * atlases, or reach it through a disabled button, and step frames where drawing or destruction has
 * to take effect.
 */
using Engine;
using Toolkit;

namespace Game.Tests.Widgets;

[Collection("Engine")]
public sealed class GrayModeTests : IDisposable
{
    private readonly WidgetFixture ui = new();
    /// <summary>
    /// Field initialisers run in textual order, so the fixture exists before the controller is
    /// fetched.
    /// </summary>
    private readonly QuibGrayController gray = QuibGrayController.GetInstance();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void GrayingAPanelTwiceAndRestoringItOnceRestoresEverySpriteAndTexture()
    {
        var atlas = WidgetFixture.Atlas("icons");
        var panel = ui.Add<UIPanel>("panel");
        var sprites = new[] { ui.Sprite(atlas, "a", panel.Transform), ui.Sprite(atlas, "b", panel.Transform) };
        // An inactive child proves that the walk over the panel includes hidden sprites.
        sprites[1].SceneObject.SetActive(false);
        var texture = ui.Add<UITexture>("photo", panel.Transform);
        texture.ShaderName = UIShader.PremultipliedName;

        gray.ChangeObjectsToGray(panel.SceneObject, true);
        // The second call must not record the gray atlas as the original, or restoring would leave
        // the sprites gray.
        gray.ChangeObjectsToGray(panel.SceneObject, true);

        Assert.All(sprites, s => Assert.Equal(UIShaders.Gray, s.Atlas!.ShaderName));
        Assert.Same(sprites[0].Atlas, sprites[1].Atlas);
        Assert.Equal(UIShaders.Gray, texture.ShaderName);
        Assert.Equal(2, gray.GrayObjects.Count);

        gray.ChangeObjectsToGray(panel.SceneObject, false);

        Assert.All(sprites, s => Assert.Same(atlas, s.Atlas));
        // Restoring also clears the destroy callbacks, so a later destruction has nothing left to
        // report.
        Assert.All(sprites, s => Assert.DoesNotContain(s.SceneObject.GetComponents<QuibGrayOnDestroy>(), c => c.callBack is not null));
        Assert.Empty(gray.GrayObjects);

        // The shader graying replaced comes back, not the plain transparent one.
        Assert.Equal(UIShader.PremultipliedName, texture.ShaderName);
    }

    [Fact]
    public void AGraySpriteDrawsWithTheGrayLook()
    {
        var atlas = WidgetFixture.Atlas("icons");
        var sprite = ui.Sprite(atlas);
        gray.ChangeUISpriteToGray(sprite, true);
        ui.Step();

        var drawn = Assert.Single(ui.Backend.DrawList);
        Assert.Equal(MaterialVariant.Gray, drawn.Material.Variant);
        // The copy changes the material but keeps drawing from the source atlas's texture.
        Assert.Same(atlas.Texture, drawn.Material.Texture);
    }

    [Fact]
    public void AGraySplitAlphaSpriteStaysGrayAndKeepsItsAlphaTexture()
    {
        var atlas = WidgetFixture.Atlas("icons", UIShader.DefaultName + UIShader.AlphaSuffix);
        var alpha = new Texture(64, 64, "icons alpha");
        atlas.SpriteMaterial!.SetTexture(UIShader.AlphaTextureProperty, alpha);
        var sprite = ui.Sprite(atlas);
        gray.ChangeUISpriteToGray(sprite, true);
        ui.Step();

        var drawn = Assert.Single(ui.Backend.DrawList).Material;
        // An atlas with a separate alpha texture needs its own gray shader; the plain one would be
        // the wrong variant and lose the transparency source.
        Assert.Equal(QuibGrayController.GrayAlphaShader, sprite.Atlas!.ShaderName);
        Assert.Equal(MaterialVariant.GrayAlphaSplit, drawn.Variant);
        Assert.Same(alpha, drawn.AlphaTexture);
    }

    [Theory]
    [InlineData("Icons(UIAtlas)")]
    [InlineData("  Icons ")]
    [InlineData("Icons")]
    public void AtlasNamesWithoutTheAtlasSuffixAndSpacesShareOneGrayCopy(string name)
    {
        var first = gray.GetCacheGrayAtlas(WidgetFixture.Atlas("Icons"));

        // A new atlas object is passed each time, so the match rests on the name once "(UIAtlas)"
        // and outer spaces are removed.
        var second = gray.GetCacheGrayAtlas(WidgetFixture.Atlas(name));

        Assert.Same(first, second);
        Assert.Equal("Icons", second.Name);
    }

    [Fact]
    public void ASpriteOnAnAtlasThatIsNoGrayCopyIsNotRestored()
    {
        // False means nothing was changed: here for a sprite that was not gray, then for one
        // without an atlas, then for null.
        Assert.False(gray.ChangeUISpriteToGray(ui.Sprite(WidgetFixture.Atlas()), false));
        Assert.False(gray.ChangeUISpriteToGray(ui.Add<UISprite>("empty"), true));
        Assert.False(gray.ChangeUISpriteToGray(null, true));
    }

    [Fact]
    public void ReleasingKeepsTheCopiesInUseAndTheMainAtlasOnly()
    {
        var used = ui.Sprite(WidgetFixture.Atlas("used"));
        var gone = ui.Sprite(WidgetFixture.Atlas("gone"));
        gray.ChangeUISpriteToGray(used, true);
        gray.ChangeUISpriteToGray(gone, true);
        var main = gray.GetCacheGrayAtlas(WidgetFixture.Atlas("MainUI_Atlas"));
        // Kept now, because the sprite that refers to this copy is about to be destroyed.
        var goneCopy = gone.Atlas;

        // Destroying the object and stepping takes it out of GrayObjects, so its copy counts as
        // unused at the release below.
        SceneObject.Destroy(gone.SceneObject);
        ui.Step();
        Assert.DoesNotContain(gone.SceneObject, gray.GrayObjects.Keys);

        gray.ReleaseGrayAtlas();
        ui.Step();

        // No sprite uses the "MainUI_Atlas" copy, yet it survives; "used" stays because a sprite
        // still shows it.
        Assert.Equal(["MainUI_Atlas", "used"], gray.GrayAtlases.Keys.Order());
        Assert.True(goneCopy!.IsDestroyed);
        Assert.Same(main, gray.GetCacheGrayAtlas(WidgetFixture.Atlas("MainUI_Atlas")));
    }

    [Fact]
    public void ABrokenGrayCopyIsRebuilt()
    {
        var source = WidgetFixture.Atlas("icons");
        var first = gray.GetCacheGrayAtlas(source);
        // A cached copy without a material cannot be drawn, so the next lookup has to replace it
        // even though the name matches.
        first.SpriteMaterial = null;

        var rebuilt = gray.GetCacheGrayAtlas(source);

        Assert.NotSame(first, rebuilt);
        Assert.NotNull(rebuilt.SpriteMaterial!.Texture);
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData("off", true, false)]
    [InlineData(null, false, false)]
    public void ButtonsMarkedForGrayTurnGrayWhenDisabledAndBackWhenEnabled(string? disabledSprite, bool grayOnDisable, bool grays)
    {
        var atlas = WidgetFixture.Atlas("buttons");
        var sprite = ui.Sprite(atlas);
        sprite.SceneObject.AddComponent<UIBoxCollider>();
        var button = sprite.SceneObject.AddComponent<UIButton>();
        // A disabled sprite of its own takes precedence: with "off" set, the button does not turn
        // gray although grayOnDisEnable is true.
        button.DisabledSprite = disabledSprite;
        button.grayOnDisEnable = grayOnDisable;
        button.TweenTarget = sprite.SceneObject;
        ui.Step();

        button.IsEnabled = false;

        Assert.Equal(grays, sprite.Atlas != atlas);
        // A grayed button has white as its disabled colour, so no tint is added to the gray look.
        Assert.Equal(grays, button.DisabledColor == Color.White);

        button.IsEnabled = true;
        Assert.Same(atlas, sprite.Atlas);
    }
}
