using Lua;
using Toolkit;

namespace LuaHost;

/// <summary>The UI toolkit as the scripts see it (listed in docs/script-api.md); delegates are made from Lua functions.</summary>
internal static class ToolkitExports
{
    public static void Register(LuaState lua)
    {
        lua.Register(typeof(UIRoot));
        lua.Register(typeof(UICamera));
        lua.Register(typeof(UIRect));
        lua.Register(typeof(UIPanel));
        lua.Register(typeof(UIWidget));
        LuaExports.RegisterNested(lua, typeof(UIWidget.PivotPoint), nameof(UIWidget));
        lua.Register(typeof(UIAnchor));
        LuaExports.RegisterNested(lua, typeof(UIAnchor.Side), nameof(UIAnchor));
        lua.Register(typeof(UIStretch));
        LuaExports.RegisterNested(lua, typeof(UIStretch.Style), nameof(UIStretch));
        lua.Register(typeof(UIBasicSprite));
        LuaExports.RegisterNested(lua, typeof(UIBasicSprite.Type), nameof(UIBasicSprite));
        LuaExports.RegisterNested(lua, typeof(UIBasicSprite.FillDirection), nameof(UIBasicSprite));
        LuaExports.RegisterNested(lua, typeof(UIBasicSprite.Flip), nameof(UIBasicSprite));
        lua.Register(typeof(UISprite));
        lua.Register(typeof(UITexture));
        lua.Register(typeof(UI2DSprite));
        lua.Register(typeof(UIAtlas));
        lua.Register(typeof(UILabel));
        LuaExports.RegisterNested(lua, typeof(UILabel.OverflowMode), nameof(UILabel));
        LuaExports.RegisterNested(lua, typeof(UILabel.AlignmentMode), nameof(UILabel));
        LuaExports.RegisterNested(lua, typeof(UILabel.EffectStyle), nameof(UILabel));
        lua.Register(typeof(DynamicFont));
        lua.Register(typeof(TypewriterEffect));
        lua.Register(typeof(UIBoxCollider));
        lua.Register(typeof(UIEvents));
        lua.Register(typeof(UIEventListener));
        lua.Register(typeof(UIButtonColor));
        LuaExports.RegisterNested(lua, typeof(UIButtonColor.State), nameof(UIButtonColor));
        lua.Register(typeof(UIButton));
        lua.Register(typeof(UIButtonScaleType));
        lua.Register(typeof(UIToggle));
        lua.Register(typeof(UIPopupList));
        lua.Register(typeof(UIInput));
        lua.Register(typeof(UIDragDropItem));
        lua.Register(typeof(EventDelegate));
        lua.Register(typeof(UIScrollView));
        LuaExports.RegisterNested(lua, typeof(UIScrollView.Movement), nameof(UIScrollView));
        LuaExports.RegisterNested(lua, typeof(UIScrollView.DragEffect), nameof(UIScrollView));
        lua.Register(typeof(UIDragScrollView));
        lua.Register(typeof(ScrollAlign));
        lua.Register(typeof(UIClipKind));
        lua.Register(typeof(SpringPanel));
        lua.Register(typeof(UITweener));
        LuaExports.RegisterNested(lua, typeof(UITweener.Style), nameof(UITweener));
        LuaExports.RegisterNested(lua, typeof(UITweener.Method), nameof(UITweener));
        lua.Register(typeof(TweenPosition));
        lua.Register(typeof(TweenScale));
        lua.Register(typeof(TweenAlpha));
        lua.Register(typeof(TweenColor));
    }
}
