using Lua;
using Toolkit;

namespace LuaHost;

/// <summary>The game's own renderers, sprite variants, gray mode and layout widgets as the scripts see them (docs/script-api.md, "Game renderers and layout widgets").</summary>
internal static class RendererExports
{
    public static void Register(LuaState lua)
    {
        LuaExports.RegisterNested(lua, typeof(UISprite.TexCoordsType), nameof(UISprite));
        lua.Register(typeof(UIProgressBar));
        lua.Register(typeof(UIDumplicatorManager));
        lua.Register(typeof(UIDumplicator));
        lua.Register(typeof(ClipSprite));
        lua.Register(typeof(ClipSprite2));
        LuaExports.RegisterNested(lua, typeof(ClipSprite2.FillStyle), nameof(ClipSprite2));
        lua.Register(typeof(UISpineSprite));
        LuaExports.RegisterNested(lua, typeof(UISpineSprite.DrawMode), nameof(UISpineSprite));
        lua.Register(typeof(SpineTools));
        lua.Register(typeof(SpineDressing));
        lua.Register(typeof(Skeletons.SkeletonAnimation));
        lua.Register(typeof(Skeletons.AnimationState));
        lua.Register(typeof(Skeletons.AnimationStateData));
        lua.Register(typeof(Skeletons.TrackEntry));
        lua.Register(typeof(UITextureAlphaDiscarded));
        lua.Register(typeof(UIOutline));
        lua.Register(typeof(UISpriteSpecial));
        LuaExports.RegisterNested(lua, typeof(UISpriteSpecial.EffectType), nameof(UISpriteSpecial));
        lua.Register(typeof(QuibGrayController));
        lua.Register(typeof(HideDCOnOpen));
        lua.Register(typeof(HidePanelDrawCall));
        lua.Register(typeof(SmoothProgressBar));
        lua.Register(typeof(UIFollowTarget));
    }
}
