/*
 * Registers the game's own widgets with the given Lua state in two steps: a loop over top-level
 * types, then separate calls for the nested ones, which also need an owner name.
 */
using Lua;

namespace LuaHost;

/// <summary>The game's own widgets as the scripts see them (listed in docs/script-api.md, "Game widgets").</summary>
internal static class WidgetExports
{
    public static void Register(LuaState lua)
    {
        // The array holds Type objects, so one loop serves classes and other kinds of type alike;
        // a new top-level widget is exposed by adding it here.
        foreach (var type in new[]
        {
            typeof(QuibButtonMgr), typeof(QuibUIElement), typeof(ClickHandler), typeof(SoundClickHandler),
            typeof(OnButtonChange), typeof(ButtonChangeLabel), typeof(Button3D), typeof(UIToggleGroup), typeof(UITweenGroup),
            typeof(EmojiText), typeof(PreprocessUILabel), typeof(GlobalFontManager),
            typeof(VariableWrapContent), typeof(UIWrapPageView), typeof(UIPageNaviSpot), typeof(ScrollByPage), typeof(DragScrollViewSingleTouch),
            typeof(AnimationDirection), typeof(EnableCondition), typeof(DisableCondition), typeof(AnimationTriggerKind),
            typeof(UIAnimationTrigger), typeof(UIAnimationPlayer), typeof(UICustomAnimation), typeof(TweenColorAdd),
        })
        {
            lua.Register(type);
        }

        // Kept out of the loop because the plain Register call has no place for the owner's name.
        LuaExports.RegisterNested(lua, typeof(ScrollByPage.Direction), nameof(ScrollByPage));
        LuaExports.RegisterNested(lua, typeof(UICustomAnimation.State), nameof(UICustomAnimation));
    }
}
