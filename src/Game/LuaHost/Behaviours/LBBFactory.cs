using Engine;
using Lua;

namespace LuaHost;

/// <summary>Adds and finds <see cref="LuaBaseBehaviour"/> components by component name for the scripts.</summary>
public static class LBBFactory
{
    /// <summary>The record of the component being added; empty outside one addition.</summary>
    internal static LBBInfo? TmpInfo;

    /// <summary>
    /// A new component on the object with these functions (in the order awake, start, enable, disable,
    /// destroy, became invisible, became visible, clip finished, trigger enter, trigger exit); one already
    /// there under the name is destroyed first. None for no object.
    /// </summary>
    public static LuaBaseBehaviour? AddLuaBaseComponent(
        SceneObject? obj,
        string compName,
        LuaFunction? onAwake,
        LuaFunction? onStart,
        LuaFunction? onEnable,
        LuaFunction? onDisable,
        LuaFunction? onDestroy,
        LuaFunction? onBecameInvisible,
        LuaFunction? onBecameVisible,
        LuaFunction? onAnimationClipFinish,
        LuaFunction? onTriggerEnter,
        LuaFunction? onTriggerExit) =>
        BehaviourFactory.Add<LuaBaseBehaviour>(
            obj,
            compName,
            () => new LBBInfo(obj, compName, onAwake, onStart, onEnable, onDisable, onDestroy, onBecameInvisible, onBecameVisible, onAnimationClipFinish, onTriggerEnter, onTriggerExit),
            info => TmpInfo = info);

    public static LuaBaseBehaviour? GetLuaBaseComponent(SceneObject? obj, string compName) => BehaviourFactory.Find<LuaBaseBehaviour>(obj, compName);

    internal static LBBInfo? TakeHandOver() => BehaviourFactory.Take(ref TmpInfo);
}

/// <summary>Adds and finds <see cref="LuaRenderBehaviour"/> components by component name for the scripts.</summary>
public static class LRBFactory
{
    /// <summary>The record of the component being added; empty outside one addition.</summary>
    internal static LRBInfo? _tempInfo;

    /// <summary>As <see cref="LBBFactory.AddLuaBaseComponent"/>, then the render image, pre-render, post-render and pre-cull functions.</summary>
    public static LuaRenderBehaviour? AddLuaRenderBehaviour(
        SceneObject? obj,
        string compName,
        LuaFunction? onAwake,
        LuaFunction? onStart,
        LuaFunction? onEnable,
        LuaFunction? onDisable,
        LuaFunction? onDestroy,
        LuaFunction? onBecameInvisible,
        LuaFunction? onBecameVisible,
        LuaFunction? onAnimationClipFinish,
        LuaFunction? onTriggerEnter,
        LuaFunction? onTriggerExit,
        LuaFunction? onRenderImage,
        LuaFunction? onPreRender,
        LuaFunction? onPostRender,
        LuaFunction? onPreCull) =>
        BehaviourFactory.Add<LuaRenderBehaviour>(
            obj,
            compName,
            () => new LRBInfo(
                new LBBInfo(obj, compName, onAwake, onStart, onEnable, onDisable, onDestroy, onBecameInvisible, onBecameVisible, onAnimationClipFinish, onTriggerEnter, onTriggerExit),
                onRenderImage,
                onPreRender,
                onPostRender,
                onPreCull),
            info => _tempInfo = (LRBInfo?)info);

    public static LuaRenderBehaviour? GetLuaRenderBehaviour(SceneObject? obj, string compName) => BehaviourFactory.Find<LuaRenderBehaviour>(obj, compName);

    internal static LBBInfo? TakeHandOver() => BehaviourFactory.Take(ref _tempInfo);
}

/// <summary>The factories' shared steps: replace by name, hand the record over during the addition, set it again after.</summary>
internal static class BehaviourFactory
{
    public static T? Add<T>(SceneObject? obj, string compName, Func<LBBInfo> makeInfo, Action<LBBInfo?> setHandOver)
        where T : LuaBaseBehaviour
    {
        if (obj == null)
        {
            return null;
        }

        if (Find<T>(obj, compName) is { } old)
        {
            SceneObject.DestroyNow(old);
        }

        var info = makeInfo();
        T component;
        setHandOver(info);
        try
        {
            component = obj.AddComponent<T>();
        }
        finally
        {
            // On an inactive object the creation hook waits for activation: the slot must not outlive this addition.
            setHandOver(null);
        }

        component.SetInfo(info);
        component.CompName = compName;
        return component;
    }

    /// <summary>Empties a hand-over slot, giving what it held: a record is taken once.</summary>
    public static T? Take<T>(ref T? slot)
        where T : class
    {
        var taken = slot;
        slot = null;
        return taken;
    }

    public static T? Find<T>(SceneObject? obj, string compName)
        where T : LuaBaseBehaviour =>
        obj == null ? null : obj.GetComponents<T>().FirstOrDefault(c => c.CompName == compName);
}
