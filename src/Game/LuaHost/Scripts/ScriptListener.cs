using Lua;
using Quenzar;

namespace LuaHost;

/// <summary>A script's listener on one of the application's dispatchers; <see cref="Remove"/> takes it off again.</summary>
public sealed class ScriptListener
{
    private Action? remove;

    private ScriptListener(Action remove) => this.remove = remove;

    /// <summary>Stops the listener and releases its Lua function; later calls do nothing.</summary>
    public void Remove()
    {
        var pending = remove;
        remove = null;
        pending?.Invoke();
    }

    /// <summary>Adds a Lua function that gets each message's payload; a failing function is logged by the dispatcher.</summary>
    internal static ScriptListener Add<T>(BaseDispatcher<T, uint, object?> dispatcher, uint msgId, LuaFunction listener)
        where T : BaseDispatcher<T, uint, object?>, new()
    {
        BaseDispatcher<T, uint, object?>.OnEvent handler = param => listener.Call(param);
        dispatcher.AddListener(msgId, handler);
        return new ScriptListener(() =>
        {
            dispatcher.RemoveListener(msgId, handler);
            listener.Release();
        });
    }
}
