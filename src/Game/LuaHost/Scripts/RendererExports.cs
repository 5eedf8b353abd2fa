/*
 * Adds renderer, sprite, Spine and layout types to the Lua state it is given, keeping no state of
 * its own. Top-level types go straight to the state, while nested types go through
 * LuaExports.RegisterNested with the name of their owner.
 */
using Lua;
using Toolkit;

namespace LuaHost;

/// <summary>The game's own renderers, sprite variants, gray mode and layout widgets as the scripts see them (docs/script-api.md, "Game renderers and layout widgets").</summary>
internal static class RendererExports
{
    public static void Register(LuaState lua)
    {
        // UISprite itself is registered in ToolkitExports; here it gains just this nested type,
        // under the same owner name.
        LuaExports.RegisterNested(lua, typeof(UISprite.TexCoordsType), nameof(UISprite));
        lua.Register<UIProgressBar>();
        lua.Register<UIDumplicatorManager>();
        lua.Register<UIDumplicator>();
        lua.Register<ClipSprite>();
        lua.Register<ClipSprite2>();
        LuaExports.RegisterNested(lua, typeof(ClipSprite2.FillStyle), nameof(ClipSprite2));
        lua.Register<UISpineSprite>();
        LuaExports.RegisterNested(lua, typeof(UISpineSprite.DrawMode), nameof(UISpineSprite));
        // Passing a Type object also works for a static class, which C# does not accept as a type
        // argument.
        lua.Register(typeof(SpineTools));
        lua.Register<SpineDressing>();
        lua.Register<Skeletons.SkeletonAnimation>();
        lua.Register<Skeletons.AnimationState>();
        lua.Register<Skeletons.AnimationStateData>();
        lua.Register<Skeletons.TrackEntry>();
        lua.Register<UITextureAlphaDiscarded>();
        lua.Register<UIOutline>();
        lua.Register<UISpriteSpecial>();
        LuaExports.RegisterNested(lua, typeof(UISpriteSpecial.EffectType), nameof(UISpriteSpecial));
        lua.Register<QuibGrayController>();
        lua.Register<HideDCOnOpen>();
        lua.Register<HidePanelDrawCall>();
        lua.Register<SmoothProgressBar>();
        lua.Register<UIFollowTarget>();
    }
}
