using System.Collections.Concurrent;
using System.Linq.Expressions;
using Lua.Native;

namespace Lua.Marshalling;

/// <summary>
/// Makes delegates of any delegate type from Lua functions. One factory is compiled per delegate type; the
/// delegate pushes its arguments with the typed pushers and calls the function in protected mode.
/// </summary>
public static class DelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();

    public static Delegate Create(Type delegateType, LuaFunction function) =>
        Factories.GetOrAdd(delegateType, Build)(function);

    /// <summary>Compiles the factory now, so the first call on a hot path pays nothing.</summary>
    public static void Prepare(Type delegateType) => Factories.GetOrAdd(delegateType, Build);

    private static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate type");
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var state = Expression.Property(function, nameof(LuaFunction.State));
        var l = Expression.Variable(typeof(IntPtr), "l");
        var top = Expression.Variable(typeof(int), "frame");
        var body = new List<Expression>
        {
            Expression.Assign(l, Expression.Property(state, nameof(LuaState.CurrentPointer))),
            Expression.Assign(top, Expression.Call(function, nameof(LuaFunction.Begin), null, l, Expression.Constant(parameters.Length))),
        };
        body.AddRange(parameters.Select(p => Conversions.Push(p.Type, state, l, p)));
        var returnsValue = invoke.ReturnType != typeof(void);
        body.Add(Expression.Call(typeof(LuaState), nameof(LuaState.ProtectedCall), null, l, Expression.Constant(parameters.Length),
            Expression.Constant(returnsValue ? 1 : 0), top));
        body.Add(returnsValue
            ? Expression.Call(function, nameof(LuaFunction.End), [invoke.ReturnType], l, top)
            : Expression.Call(typeof(LuaFunction), nameof(LuaFunction.Finish), null, l, top));

        var inner = Expression.Lambda(delegateType, Expression.Block(invoke.ReturnType, [l, top], body), parameters);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
    }
}
