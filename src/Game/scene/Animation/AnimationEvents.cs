using Engine;
using Lua;

/// <summary>A stored curve asset.</summary>
public class AnimationCurveRef
{
    public ValueCurve curve = ValueCurve.Linear();
}

/// <summary>Holds a curve for the scripts.</summary>
public class AnimationCurveContainer : Component
{
    public ValueCurve Curve = ValueCurve.Linear();
}

/// <summary>A value from <see cref="StartValue"/> to <see cref="EndValue"/> over <see cref="SpanTime"/>, shaped by a curve.</summary>
public class AnimationCurveEvaluater : Component
{
    public float StartValue;
    public float EndValue;
    public float SpanTime;
    public ValueCurve Curve = ValueCurve.Linear();

    /// <summary>A zero span counts as finished (the end value).</summary>
    public float Evaluate(float passTime)
    {
        var fraction = SpanTime > 0f ? Math.Clamp(passTime / SpanTime, 0f, 1f) : 1f;
        return StartValue + (EndValue - StartValue) * Curve.Evaluate(fraction);
    }
}

/// <summary>Calls a script function when a clip of the object's clip player ends.</summary>
public class AnimationEventDelegater : Component
{
    public Dictionary<string, LuaFunction> clipName2LuaFuncDict = new(StringComparer.Ordinal);

    public void SetClipCallBack(string name, LuaFunction cb)
    {
        var clip = SceneObject.GetComponent<ClipPlayer>()?.GetClip(name);
        if (clip == null)
        {
            return;
        }

        clip.Events.Clear();
        clip.Events.Add(new ClipEvent(clip.Length, nameof(CallBack), name));
        if (clipName2LuaFuncDict.TryGetValue(name, out var previous) && previous != cb)
        {
            previous.Dispose();
        }

        clipName2LuaFuncDict[name] = cb;
    }

    public void CallBack(string name)
    {
        if (clipName2LuaFuncDict.TryGetValue(name, out var cb) && cb.IsValid)
        {
            cb.Invoke();
        }
    }
}

/// <summary>Named animation events to actions.</summary>
public class AnimationEventListener : Component
{
    private readonly Dictionary<string, Action> listenerCallbacks = new(StringComparer.Ordinal);

    public void Listener(string eventName, Action action) => listenerCallbacks[eventName] = action;

    public void UnListener(string eventName) => listenerCallbacks.Remove(eventName);

    public void OnAnimationEvent(string eventName)
    {
        if (listenerCallbacks.TryGetValue(eventName, out var action))
        {
            action();
        }
    }

    protected override void OnDestroyed() => listenerCallbacks.Clear();
}
