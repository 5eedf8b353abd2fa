/*
 * Registers the UI toolkit's types with the given Lua state: roots and panels first, then widgets,
 * input controls, scrolling and tweens. It is a flat run of calls with no state or branches, so
 * exposing another toolkit type means adding a line here. A nested type needs its own line besides
 * its owner's, because the two are registered by separate calls.
 */
using Lua;
using Toolkit;

namespace LuaHost;

/// <summary>The UI toolkit as the scripts see it (listed in docs/script-api.md); delegates are made from Lua functions.</summary>
internal static class ToolkitExports
{
    public static void Register(LuaState lua)
    {
        lua.Register<UIRoot>();
        lua.Register<UICamera>();
        lua.Register<UIRect>();
        lua.Register<UIPanel>();
        lua.Register<UIWidget>();
        // The owner's name comes from nameof, so renaming the C# class also changes the name
        // passed here, and scripts that use the old one must follow.
        LuaExports.RegisterNested(lua, typeof(UIWidget.PivotPoint), nameof(UIWidget));
        lua.Register<UIAnchor>();
        LuaExports.RegisterNested(lua, typeof(UIAnchor.Side), nameof(UIAnchor));
        lua.Register<UIStretch>();
        // The owner name tells apart nested types with the same short name: this Style belongs to
        // UIStretch, and UITweener registers another Style further down.
        LuaExports.RegisterNested(lua, typeof(UIStretch.Style), nameof(UIStretch));
        lua.Register<UIBasicSprite>();
        LuaExports.RegisterNested(lua, typeof(UIBasicSprite.Type), nameof(UIBasicSprite));
        LuaExports.RegisterNested(lua, typeof(UIBasicSprite.FillDirection), nameof(UIBasicSprite));
        LuaExports.RegisterNested(lua, typeof(UIBasicSprite.Flip), nameof(UIBasicSprite));
        lua.Register<UISprite>();
        lua.Register<UITexture>();
        lua.Register<UI2DSprite>();
        lua.Register<UIAtlas>();
        lua.Register<UILabel>();
        LuaExports.RegisterNested(lua, typeof(UILabel.OverflowMode), nameof(UILabel));
        LuaExports.RegisterNested(lua, typeof(UILabel.AlignmentMode), nameof(UILabel));
        LuaExports.RegisterNested(lua, typeof(UILabel.EffectStyle), nameof(UILabel));
        lua.Register<DynamicFont>();
        lua.Register<TypewriterEffect>();
        lua.Register<UIBoxCollider>();
        // Registered through its Type object rather than as a type argument, the form that a
        // static class requires.
        lua.Register(typeof(UIEvents));
        lua.Register<UIEventListener>();
        lua.Register<UIButtonColor>();
        LuaExports.RegisterNested(lua, typeof(UIButtonColor.State), nameof(UIButtonColor));
        lua.Register<UIButton>();
        lua.Register<UIButtonScaleType>();
        lua.Register<UIToggle>();
        lua.Register<UIPopupList>();
        lua.Register<UIInput>();
        lua.Register<UIDragDropItem>();
        lua.Register<EventDelegate>();
        lua.Register<UIScrollView>();
        LuaExports.RegisterNested(lua, typeof(UIScrollView.Movement), nameof(UIScrollView));
        LuaExports.RegisterNested(lua, typeof(UIScrollView.DragEffect), nameof(UIScrollView));
        lua.Register<UIDragScrollView>();
        lua.Register<ScrollAlign>();
        // A top-level type despite its use beside the panels and scroll views, so it takes no
        // owner name.
        lua.Register<UIClipKind>();
        lua.Register<SpringPanel>();
        lua.Register<UITweener>();
        LuaExports.RegisterNested(lua, typeof(UITweener.Style), nameof(UITweener));
        LuaExports.RegisterNested(lua, typeof(UITweener.Method), nameof(UITweener));
        lua.Register<TweenPosition>();
        lua.Register<TweenScale>();
        lua.Register<TweenAlpha>();
        lua.Register<TweenColor>();
    }
}
