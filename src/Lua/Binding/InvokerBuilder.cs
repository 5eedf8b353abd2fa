using System.Linq.Expressions;
using System.Reflection;
using Engine;
using Lua.Marshalling;
using Lua.Native;

namespace Lua.Binding;

/// <summary>
/// Builds one invoker per member: read the receiver and the arguments with the typed readers, call the
/// member, push the result. Registration only reflects; each invoker is built on its first call (and compiled
/// behind it, see <see cref="LazyInvoker"/>), since a game exports thousands of members and uses few of them.
/// Nothing is looked up by reflection per call.
/// </summary>
internal static class InvokerBuilder
{
    private static readonly ParameterExpression State = Expression.Parameter(typeof(LuaState), "s");
    private static readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "l");

    /// <summary>
    /// Why a method cannot be exported (a by-ref, pointer or stack-only parameter or result), or null when it can.
    /// Generic methods are not asked about: they are left out without a word.
    /// </summary>
    public static string? Unsupported(MethodBase m) =>
        m.GetParameters().Select(p => p.ParameterType).Concat(m is MethodInfo mi ? [mi.ReturnType] : [])
            .Where(Unsupported).Select(t => "takes or gives a " + t.Name).FirstOrDefault();

    /// <summary>A member the binding cannot call is left out with one line naming it; the rest of the class is exported.</summary>
    public static bool Supported(Type owner, MemberInfo member, string? reason)
    {
        if (reason is not null)
        {
            EngineLog.Warning($"[Lua] {owner.Name}.{member.Name} is not exported: it {reason}");
        }

        return reason is null;
    }

    /// <summary>Types no Lua value converts to: by-ref, pointer and stack-only types (spans).</summary>
    public static bool Unsupported(Type t) => t.IsByRef || t.IsPointer || t.IsByRefLike;

    public static Overload Method(MethodInfo method)
    {
        var first = method.IsStatic ? 1 : 2;
        return new Overload(
            new LazyInvoker(() =>
            {
                var args = Arguments(method, first);
                return Lambda(method.IsStatic ? Expression.Call(method, args) : Expression.Call(Self(method.DeclaringType!), method, args));
            }),
            method,
            first);
    }

    public static Overload Constructor(ConstructorInfo ctor) =>
        new(new LazyInvoker(() => Lambda(Expression.New(ctor, Arguments(ctor, 1)))), ctor, 1);

    public static ILuaCallable Getter(MemberInfo member) =>
        new LazyInvoker(() => Lambda(Expression.MakeMemberAccess(Target(member), member)));

    public static ILuaCallable Setter(MemberInfo member) => new MemberSetter(member.Name, new LazyInvoker(() =>
    {
        var type = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        var value = Conversions.Read(type, State, L, Expression.Constant(IsStatic(member) ? 1 : 2));
        return Lambda(Expression.Block(typeof(void), Expression.Assign(Expression.MakeMemberAccess(Target(member), member), value)));
    }));

    private static Expression? Target(MemberInfo member) => IsStatic(member) ? null : Self(member.DeclaringType!);

    private static bool IsStatic(MemberInfo member) =>
        member is FieldInfo f ? f.IsStatic : ((PropertyInfo)member).GetMethod?.IsStatic ?? ((PropertyInfo)member).SetMethod!.IsStatic;

    private static Expression Self(Type type) =>
        Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToSelf), [type], State, L, Expression.Constant(1));

    /// <summary>The calling state is handed in, not read from the script's arguments.</summary>
    private static bool TakesState(ParameterInfo p) => p.ParameterType == typeof(LuaState);

    public static ParamShape[] Shapes(ParameterInfo[] parameters) =>
        parameters.Where(p => !TakesState(p)).Select(ParamShape.Of).ToArray();

    private static Expression Params(Type element, bool borrows, Expression idx) => borrows && element == typeof(object)
        ? Expression.Call(typeof(ParamsArray), nameof(ParamsArray.ReadObjects), null, State, L, idx)
        : Expression.Call(typeof(ParamsArray), nameof(ParamsArray.Read), [element], State, L, idx);

    /// <summary>
    /// Object arguments of a method are borrowed for the call: handles made for them are released when it
    /// returns. Constructors and collections keep what they are given.
    /// </summary>
    private static bool Borrows(MethodBase m) => m is MethodInfo && !LuaMarshal.IsCollection(m.DeclaringType!) && !m.DeclaringType!.IsArray;

    private static Expression[] Arguments(MethodBase member, int first)
    {
        var parameters = member.GetParameters();
        var borrows = Borrows(member);
        var args = new Expression[parameters.Length];
        var next = first;
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (TakesState(p))
            {
                args[i] = State;
                continue;
            }

            var idx = Expression.Constant(next++);
            Expression read = ParamShape.Of(p).Element is { } element
                ? Params(element.Type, borrows, idx)
                : borrows && p.ParameterType == typeof(object)
                    ? Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToBorrowedObject), null, State, L, idx)
                    : Conversions.Read(p.ParameterType, State, L, idx);
            if (p.HasDefaultValue)
            {
                var missing = Expression.LessThan(Expression.Call(typeof(LuaApi), nameof(LuaApi.lua_gettop), null, L), idx);
                read = Expression.Condition(missing, Expression.Constant(DefaultOf(p), p.ParameterType), read);
            }

            args[i] = read;
        }

        return args;
    }

    /// <summary>(state, L) -> result count: 0 for void, 1 after pushing the value.</summary>
    private static Expression<Func<LuaState, IntPtr, int>> Lambda(Expression body)
    {
        Expression block = body.Type == typeof(void)
            ? Expression.Block(body, Expression.Constant(0))
            : Expression.Block(Conversions.Push(body.Type, State, L, body), Expression.Constant(1));
        return Expression.Lambda<Func<LuaState, IntPtr, int>>(block, State, L);
    }

    private static object? DefaultOf(ParameterInfo p)
    {
        var type = Nullable.GetUnderlyingType(p.ParameterType) ?? p.ParameterType;
        if (p.DefaultValue is null)
        {
            return p.ParameterType.IsValueType && type == p.ParameterType ? Activator.CreateInstance(type) : null;
        }

        return type.IsEnum ? Enum.ToObject(type, p.DefaultValue) : p.DefaultValue;
    }

}

/// <summary>A field or property setter; a number that does not fit is reported with the member's name.</summary>
internal sealed class MemberSetter(string name, ILuaCallable inner) : ILuaCallable
{
    public int Call(LuaState state, IntPtr l)
    {
        try
        {
            return inner.Call(state, l);
        }
        catch (LuaNumberRangeException e)
        {
            throw new LuaArgumentException($"'{name}': {e.Message}");
        }
    }
}
