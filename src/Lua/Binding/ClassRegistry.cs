using System.Reflection;
using Lua.Marshalling;
using Lua.Native;

namespace Lua.Binding;

/// <summary>A type's metatable in one state.</summary>
internal sealed record TypeBinding(Type Type, int Metatable);

/// <summary>
/// The exported classes of one state: class tables under global names, and the metatable each object's
/// userdata gets (its own type's when registered, else the nearest registered base class or interface;
/// collections and System.Type are bound on first use; anything else is opaque apart from ToString).
/// Nothing is reflected at registration: a class table fills on its first use, and a type's metatable is
/// made when the first object of it reaches the scripts.
/// </summary>
internal sealed class ClassRegistry(LuaState state)
{
    // A registered type maps to null until its metatable is made.
    private readonly Dictionary<Type, TypeBinding?> registered = [];
    private readonly Dictionary<Type, TypeBinding> resolved = [];

    public void Register(Type type, string globalName)
    {
        var l = state.CurrentPointer;
        var top = LuaApi.lua_gettop(l);
        try
        {
            if (!(type.IsAbstract && type.IsSealed) && !type.IsEnum && registered.TryAdd(type, null))
            {
                resolved.Clear();
            }

            LuaApi.lua_createtable(l, 0, 1);
            LuaApi.PushString(l, "__type");
            LuaMarshal.PushUserdata(state, l, type);
            LuaApi.lua_rawset(l, -3);
            if (type.IsEnum)
            {
                // Enum tables are read with pairs, so their values are there from the start.
                Fill(l, LuaApi.lua_gettop(l));
            }
            else
            {
                LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, state.Runtime.PendingClassMetatable);
                LuaApi.SetMetatable(l, -2);
            }

            // Raw, so that a nested class ("AppConst.AppSlicingScheme") goes into its owner's class table unfilled.
            state.AssignGlobal(globalName, LuaApi.lua_gettop(l), raw: true);
        }
        finally
        {
            LuaApi.lua_settop(l, top);
        }
    }

    /// <summary>Fills the class table at the index with its type's static members, constants and constructor.</summary>
    public void Fill(IntPtr l, int table)
    {
        LuaApi.PushString(l, "__type");
        LuaApi.lua_rawget(l, table);
        var type = LuaMarshal.TryGetObject(state, l, -1, out var value) && value is Type t ? t : throw new LuaArgumentException("not a class table");
        LuaApi.Pop(l, 1);
        FillClassTable(l, table, ExportedType.Of(type));
    }

    public TypeBinding BindingFor(Type type)
    {
        if (resolved.TryGetValue(type, out var binding))
        {
            return binding;
        }

        binding = Nearest(type) ?? Bind(AutoBound(type));
        resolved[type] = binding;
        return binding;
    }

    /// <summary>Collections get their own members; types show their MemberInfo members; others are opaque.</summary>
    private static Type AutoBound(Type type) =>
        type.IsArray || LuaMarshal.IsCollection(type) ? type : typeof(Type).IsAssignableFrom(type) ? typeof(MemberInfo) : typeof(object);

    private TypeBinding? Nearest(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (registered.ContainsKey(t))
            {
                return Bind(t);
            }
        }

        return type.GetInterfaces().Where(registered.ContainsKey).Select(Bind).FirstOrDefault();
    }

    private TypeBinding Bind(Type type)
    {
        if (registered.TryGetValue(type, out var existing) && existing is not null)
        {
            return existing;
        }

        var exported = ExportedType.Of(type);
        var l = state.CurrentPointer;
        var top = LuaApi.lua_gettop(l);
        state.PushHandler(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, state.Runtime.InstanceMetatable);
        LuaApi.PushString(l, TypeName(type));
        PushMethods(l, exported.InstanceMethods);
        PushCallables(l, exported.InstanceGetters);
        PushCallables(l, exported.InstanceSetters);
        PushOptional(l, exported.ItemGet);
        PushOptional(l, exported.ItemSet);
        PushOptional(l, state.Runtime.CollectCallable);
        PushOptional(l, exported.Length);
        LuaState.ProtectedCall(l, 8, 1, top);
        var binding = new TypeBinding(type, LuaApi.luaL_ref(l, LuaApi.RegistryIndex));
        LuaApi.lua_settop(l, top);
        registered[type] = binding;
        resolved.Clear();
        return binding;
    }

    private void FillClassTable(IntPtr l, int table, ExportedType exported)
    {
        foreach (var m in exported.StaticMethods)
        {
            SetWrapped(l, table, m);
        }

        if (exported.Constructor is { } ctor)
        {
            SetWrapped(l, table, ctor);
        }

        foreach (var (name, value) in exported.Constants)
        {
            LuaApi.PushString(l, name);
            LuaMarshal.PushObject(state, l, value);
            LuaApi.lua_rawset(l, table);
        }

        if (exported.StaticGetters.Count + exported.StaticSetters.Count > 0)
        {
            var top = state.PushHandler(l);
            LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, state.Runtime.StaticMetatable);
            LuaApi.PushString(l, TypeName(exported.Type));
            PushCallables(l, exported.StaticGetters);
            PushCallables(l, exported.StaticSetters);
            LuaState.ProtectedCall(l, 3, 1, top);
            LuaApi.SetMetatable(l, table);
            LuaApi.lua_settop(l, top);
        }
    }

    private void SetWrapped(IntPtr l, int table, ExportedMember m)
    {
        LuaApi.PushString(l, m.Name);
        state.PushWrapped(l, m.Callable, m.ReturnsValue);
        LuaApi.lua_rawset(l, table);
    }

    private void PushMethods(IntPtr l, List<ExportedMember> members)
    {
        LuaApi.lua_createtable(l, 0, members.Count);
        var table = LuaApi.lua_gettop(l);
        foreach (var m in members)
        {
            SetWrapped(l, table, m);
        }
    }

    private void PushCallables(IntPtr l, List<ExportedMember> members)
    {
        LuaApi.lua_createtable(l, 0, members.Count);
        foreach (var m in members)
        {
            LuaApi.PushString(l, m.Name);
            state.PushCallable(l, m.Callable);
            LuaApi.lua_rawset(l, -3);
        }
    }

    private void PushOptional(IntPtr l, int callable)
    {
        if (callable < 0)
        {
            LuaApi.lua_pushnil(l);
        }
        else
        {
            state.PushCallable(l, callable);
        }
    }

    private static string TypeName(Type type) => type.IsGenericType || type.IsArray ? type.ToString() : type.Name;
}
