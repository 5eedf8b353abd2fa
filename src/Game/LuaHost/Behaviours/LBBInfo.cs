/*
 * Holds the script functions of one behaviour component and releases them. The factories build a
 * record, BehaviourFactory offers it in a hand-over slot while the component is added, then passes
 * the same record to SetInfo. LRBInfo extends the base record with four render functions and is
 * handled through the base type. After Dispose the function fields are null, so a reader must
 * allow for null both before and after.
 */
using Engine;
using Lua;

namespace LuaHost;

/// <summary>The script functions one <see cref="LuaBaseBehaviour"/> forwards its object's engine events to; any may be absent.</summary>
public class LBBInfo
{
    /// <summary>
    /// Obj and CompName are only references to the owner and its name; Dispose leaves them set.
    /// </summary>
    public SceneObject? Obj;
    public string CompName;
    public LuaFunction? OnAwake;
    public LuaFunction? OnStart;
    public LuaFunction? OnEnable;
    public LuaFunction? OnDisable;
    public LuaFunction? OnDestroy;
    public LuaFunction? OnBecameInvisible;
    public LuaFunction? OnBecameVisible;
    public LuaFunction? OnAnimationClipFinish;
    public LuaFunction? OnTriggerEnter;
    public LuaFunction? OnTriggerExit;

    /// <summary>
    /// Ten parameters in a row share one type, so swapped arguments still compile. The order must
    /// stay in step with the factory methods that pass them by position.
    /// </summary>
    public LBBInfo(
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
        LuaFunction? onTriggerExit)
    {
        Obj = obj;
        CompName = compName;
        OnAwake = onAwake;
        OnStart = onStart;
        OnEnable = onEnable;
        OnDisable = onDisable;
        OnDestroy = onDestroy;
        OnBecameInvisible = onBecameInvisible;
        OnBecameVisible = onBecameVisible;
        OnAnimationClipFinish = onAnimationClipFinish;
        OnTriggerEnter = onTriggerEnter;
        OnTriggerExit = onTriggerExit;
    }

    /// <summary>Releases every present function once and clears its field.</summary>
    public virtual void Dispose()
    {
        // A function field added to this class needs its own line here, or its function is not
        // released with the record.
        Release(ref OnAwake);
        Release(ref OnStart);
        Release(ref OnEnable);
        Release(ref OnDisable);
        Release(ref OnDestroy);
        Release(ref OnBecameInvisible);
        Release(ref OnBecameVisible);
        Release(ref OnAnimationClipFinish);
        Release(ref OnTriggerEnter);
        Release(ref OnTriggerExit);
    }

    /// <summary>
    /// The field is passed by ref so that the null lands in the record itself. A second Dispose
    /// then finds null and does nothing.
    /// </summary>
    protected static void Release(ref LuaFunction? function)
    {
        function?.Dispose();
        function = null;
    }
}

/// <summary>The record of a <see cref="LuaRenderBehaviour"/>: the ten events plus the four of the camera on its object.</summary>
public class LRBInfo : LBBInfo
{
    public LuaFunction? OnRenderImage;
    public LuaFunction? OnPreRender;
    public LuaFunction? OnPostRender;
    public LuaFunction? OnPreCull;

    /// <summary>
    /// Copies the references out of events, so both records hold the same functions. Dispose only
    /// the new one: disposing events as well would release functions this record still uses. The
    /// factory drops its temporary record without disposing it.
    /// </summary>
    public LRBInfo(
        LBBInfo events,
        LuaFunction? onRenderImage,
        LuaFunction? onPreRender,
        LuaFunction? onPostRender,
        LuaFunction? onPreCull)
        : base(
            events.Obj,
            events.CompName,
            events.OnAwake,
            events.OnStart,
            events.OnEnable,
            events.OnDisable,
            events.OnDestroy,
            events.OnBecameInvisible,
            events.OnBecameVisible,
            events.OnAnimationClipFinish,
            events.OnTriggerEnter,
            events.OnTriggerExit)
    {
        OnRenderImage = onRenderImage;
        OnPreRender = onPreRender;
        OnPostRender = onPostRender;
        OnPreCull = onPreCull;
    }

    /// <summary>
    /// Overridden because BehaviourFactory passes records as LBBInfo: a Dispose call through that
    /// type must also reach the four render functions.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Release(ref OnRenderImage);
        Release(ref OnPreRender);
        Release(ref OnPostRender);
        Release(ref OnPreCull);
    }
}
