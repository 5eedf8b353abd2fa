/*
 * Runs one Lua script against the registered exports to prove that scripts can create the widgets,
 * set their properties and reach nested enums by the names used in game scripts. The script
 * returns six values, and the assertions read them by position, so both lists must change
 * together.
 */
using Lua;
using LuaHost;

namespace Game.Tests.Widgets;

/// <summary>The game's renderers and layout widgets as the scripts reach them.</summary>
[Collection("Engine")]
public sealed class RendererExportTests : IDisposable
{
    private readonly WidgetFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void ScriptsBuildGraySpritesHalfTexelSpritesAndSmoothBarsWithTheExportedNames()
    {
        using var lua = new LuaState();
        // Registration must come before the script runs, since it supplies globals such as
        // SceneObject and UISprite.
        LuaExports.Register(lua);

        var results = lua.DoString(
            """
            local o = SceneObject.New("bar")
            local bar = o:AddComponent(typeof(UIProgressBar))
            bar.Value = 0.5
            local smooth = o:AddComponent(typeof(SmoothProgressBar))
            smooth.value = 2
            local sprite = SceneObject.New("s"):AddComponent(typeof(UISprite))
            sprite.texCoordsType = UISprite.TexCoordsType.Special1
            local shadowed = SceneObject.New("d"):AddComponent(typeof(UISpriteSpecial))
            shadowed.effectType = UISpriteSpecial.EffectType.ColoredShadow
            return smooth.currentValue, smooth.Enabled, sprite.texCoordsType == UISprite.TexCoordsType.Special1,
              QuibGrayController.GetInstance() ~= nil, ClipSprite2.FillStyle.Absolute, UISpineSprite.DrawMode.Attachment
            """,
            "exports");

        Assert.Equal(1.0, Convert.ToDouble(results[0]));
        Assert.Equal(true, results[1]);
        Assert.Equal(true, results[2]);
        Assert.Equal(true, results[3]);
        Assert.Equal(1.0, Convert.ToDouble(results[4]));
        Assert.Equal(1.0, Convert.ToDouble(results[5]));
    }
}
