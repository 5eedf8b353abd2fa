using Lua.Native;

namespace Lua.Marshalling;

/// <summary>
/// One delegate per Lua function and delegate type in a state, so that a handler added from a script and
/// removed with the same function pair up. A Lua table with weak keys gives each function a number; the
/// delegates are held weakly, so a delegate nobody keeps any more is collected and its function released.
/// </summary>
internal sealed class DelegateCache
{
    private readonly LuaState state;
    private readonly int ids;
    private readonly Dictionary<(double Id, Type Type), WeakReference<Delegate>> delegates = [];
    private int liveAfterSweep = 64;
    private double nextId;

    public DelegateCache(LuaState state, IntPtr l)
    {
        this.state = state;
        ids = RuntimeLoader.WeakTable(l, "k");
    }

    /// <summary>The delegate of the function at the index, made with a new reference only the first time.</summary>
    public Delegate For(IntPtr l, int idx, Type delegateType)
    {
        var key = (IdOf(l, idx), delegateType);
        if (delegates.TryGetValue(key, out var weak) && weak.TryGetTarget(out var known))
        {
            return known;
        }

        var made = DelegateFactory.Create(delegateType, new LuaFunction(state, LuaState.NewReference(l, idx)));
        Remember(key, made);
        return made;
    }

    private double IdOf(IntPtr l, int idx)
    {
        idx = LuaApi.AbsIndex(l, idx);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, ids);
        LuaApi.lua_pushvalue(l, idx);
        LuaApi.lua_rawget(l, -2);
        var known = LuaApi.lua_type(l, -1) == LuaApi.TypeNumber;
        var id = known ? LuaApi.lua_tonumber(l, -1) : ++nextId;
        LuaApi.Pop(l, 1);
        if (!known)
        {
            LuaApi.lua_pushvalue(l, idx);
            LuaApi.lua_pushnumber(l, id);
            LuaApi.lua_rawset(l, -3);
        }

        LuaApi.Pop(l, 1);
        return id;
    }

    /// <summary>Entries of collected delegates are swept once the table has doubled since the last sweep.</summary>
    private void Remember((double, Type) key, Delegate made)
    {
        delegates[key] = new WeakReference<Delegate>(made);
        if (delegates.Count < 2 * liveAfterSweep)
        {
            return;
        }

        foreach (var dead in delegates.Where(e => !e.Value.TryGetTarget(out _)).Select(e => e.Key).ToList())
        {
            delegates.Remove(dead);
        }

        liveAfterSweep = Math.Max(64, delegates.Count);
    }
}
