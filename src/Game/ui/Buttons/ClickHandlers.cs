using Engine;
using Lua;
using Quenzar;

/// <summary>Calls a script function when its object is clicked; it owns the function and releases it when destroyed.</summary>
public class ClickHandler : Component
{
    public string tag = string.Empty;

    public LuaFunction? CallBack;

    protected virtual void OnClick() => ScriptCall.Protected(CallBack);

    protected override void OnDestroyed()
    {
        CallBack?.Dispose();
        CallBack = null;
    }
}

/// <summary>Asks the scripts' sound manager to play the click sound <see cref="id"/> when its object is clicked.</summary>
public class SoundClickHandler : Component
{
    public const string ScriptFunction = "SoundManager.OnSoundButtonClick";

    public string id = string.Empty;

    protected virtual void OnClick()
    {
        var lua = ScriptHostHook.Current?.GetLuaState();
        using var function = lua?.GetFunction(ScriptFunction, logMiss: false);
        ScriptCall.Protected(function, id);
    }
}
