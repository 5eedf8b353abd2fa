using Engine;
using Lua;
using Quenzar;
using Toolkit;

namespace LuaHost;

/// <summary>
/// Forwards its object's events by name to the script table named after the object ("Awake", "Start",
/// "OnClick"), and keeps the script handlers of its children's clicks and selections.
/// </summary>
public class LuaBehaviour : Base
{
    public string? data;
    public AssetBundle? bundle;

    private readonly Dictionary<string, LuaFunction> buttons = new(StringComparer.Ordinal);

    public void OnInit(AssetBundle? bundle, string? text)
    {
        this.bundle = bundle;
        data = text;
        EngineLog.Warning("OnInit---->>>" + Name + " text:>" + text);
    }

    /// <summary>The object template of that name in the stored bundle; none without a bundle.</summary>
    public SceneObject? LoadAsset(string name) => bundle == null ? null : Util.LoadAsset(bundle, name);

    /// <summary>Calls the function with the child when it is clicked; a second function for the same child name is refused.</summary>
    public void AddClick(SceneObject? go, LuaFunction? luafunc)
    {
        if (go != null && luafunc != null && Store(go, luafunc))
        {
            UIEventListener.Get(go).onClick = clicked => ScriptCall.Protected(luafunc, clicked);
        }
    }

    /// <summary>Calls the function with the child and its selected state when that changes.</summary>
    public void AddSelect(SceneObject? go, LuaFunction? luafunc)
    {
        if (go != null && luafunc != null && Store(go, luafunc))
        {
            UIEventListener.Get(go).onSelect = (selected, state) => ScriptCall.Protected(luafunc, selected, state);
        }
    }

    public void RemoveClick(SceneObject? go)
    {
        if (go != null && buttons.Remove(go.Name, out var luafunc))
        {
            luafunc.Dispose();
        }
    }

    public void ClearClick()
    {
        foreach (var luafunc in buttons.Values)
        {
            luafunc.Dispose();
        }

        buttons.Clear();
    }

    public void OnClickEvent(SceneObject go) => Util.CallMethod(Name, "OnClick", go);

    protected override void OnCreate() => Util.CallMethod(Name, "Awake", SceneObject);

    protected override void OnStart() => Util.CallMethod(Name, "Start");

    protected override void OnDestroyed()
    {
        ClearClick();
        Util.ClearMemory();
        EngineLog.Info("~" + Name + " was destroy!");
    }

    /// <summary>The toolkit's click on the object itself.</summary>
    private void OnClick() => Util.CallMethod(Name, "OnClick");

    private bool Store(SceneObject go, LuaFunction luafunc)
    {
        if (buttons.TryAdd(go.Name, luafunc))
        {
            return true;
        }

        EngineLog.Error($"[LuaBehaviour] {Name} already handles \"{go.Name}\"; the new function is refused");
        luafunc.Dispose();
        return false;
    }
}
