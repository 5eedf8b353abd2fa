/*
 * Picks which C# member form serves a Lua call, then runs it. MethodGroup.Call receives the call,
 * filters its declared forms once, counts the arguments and asks Best for the cheapest Overload,
 * whose invoker reads the same stack slots that were scored. Scoring rests on ParamShape, which
 * reduces each reflected parameter to a ParamKind, and on ArgCost, which compares that kind with
 * the Lua type in a slot. Shapes and the usable forms are computed on first use and kept, so later
 * calls do no reflection here.
 */
using System.Reflection;
using Lua.Marshalling;
using Lua.Native;

namespace Lua.Binding;

/// <summary>How a parameter takes Lua values; the overload rules score against it.</summary>
internal enum ParamKind
{
    Integer,
    Float,
    Bool,
    Char,
    String,
    Bytes,
    Enum,
    Function,
    Delegate,
    Table,
    ValueTable,
    Collection,
    Object,
    /// <summary>
    /// Also catches nullable value types, which KindOf keeps out of ValueType, so nil is accepted
    /// for them.
    /// </summary>
    Reference,
    ValueType,
}

internal sealed record ParamShape(Type Type, ParamKind Kind, bool Optional, string Name)
{
    /// <summary>The shape of each trailing argument of a params parameter; null for any other parameter.</summary>
    public ParamShape? Element { get; init; }

    public static ParamShape Of(ParameterInfo p)
    {
        var type = p.ParameterType;
        // A params parameter counts as optional because it may receive no arguments at all. Its
        // Element describes one trailing argument, while the shape itself describes the whole
        // array.
        var isParams = type.IsArray && p.IsDefined(typeof(ParamArrayAttribute), false);
        return new ParamShape(type, KindOf(type), p.HasDefaultValue || isParams, p.Name ?? "value")
        {
            Element = isParams ? new ParamShape(type.GetElementType()!, KindOf(type.GetElementType()!), true, p.Name ?? "value") : null,
        };
    }

    private static ParamKind KindOf(Type t)
    {
        if (t == typeof(int) || t == typeof(long) || t == typeof(uint) || t == typeof(ulong) || t == typeof(short) ||
            t == typeof(ushort) || t == typeof(byte) || t == typeof(sbyte))
        {
            return ParamKind.Integer;
        }

        if (t == typeof(float) || t == typeof(double))
        {
            return ParamKind.Float;
        }

        // The first match wins, so narrow tests precede broad ones: byte[] must be tested before
        // the array case or it would become a Collection, and enums before the value type case.
        return t switch
        {
            _ when t == typeof(bool) => ParamKind.Bool,
            _ when t == typeof(char) => ParamKind.Char,
            _ when t == typeof(string) => ParamKind.String,
            _ when t == typeof(byte[]) => ParamKind.Bytes,
            _ when t.IsEnum => ParamKind.Enum,
            _ when t == typeof(LuaFunction) => ParamKind.Function,
            _ when typeof(Delegate).IsAssignableFrom(t) => ParamKind.Delegate,
            _ when t == typeof(LuaTable) => ParamKind.Table,
            _ when Conversions.IsValueTable(t) => ParamKind.ValueTable,
            _ when t == typeof(object) => ParamKind.Object,
            _ when t.IsArray || LuaMarshal.IsCollection(t) => ParamKind.Collection,
            _ when t.IsValueType && Nullable.GetUnderlyingType(t) is null => ParamKind.ValueType,
            _ => ParamKind.Reference,
        };
    }
}

/// <summary>
/// One member form. <see cref="Cost"/> scores the Lua arguments against its parameters: -1 when they
/// cannot convert, otherwise twice the sum of the conversion costs (lower wins), plus one when optional
/// parameters are left out or trailing arguments fill a params array: between forms that convert equally
/// well, the one of the exact arity wins.
/// </summary>
internal sealed class Overload(ILuaCallable invoker, MethodBase member, int firstArgument)
{

    private Form? form;

    public ILuaCallable Invoker { get; } = invoker;

    public MethodBase Member { get; } = member;

    public string Signature => $"{Member.Name}({string.Join(", ", Member.GetParameters().Select(p => p.ParameterType.Name))})";

    // Read on first use: registration reflects on thousands of members the scripts never call.
    private Form Shape => form ??= new Form(InvokerBuilder.Shapes(Member.GetParameters()));

    /// <summary>The parameter that takes the argument at a stack index (the params parameter for all trailing ones).</summary>
    public ParamShape? ParameterAt(int stackIndex)
    {
        var parameters = Shape.Parameters;
        // With firstArgument 2 and two parameters, stack index 4 gives i = 2, which is clamped to
        // 1, the last parameter. An index below firstArgument is the receiver and gives null.
        var i = stackIndex - firstArgument;
        return i < 0 || parameters.Length == 0 ? null : parameters[Math.Min(i, parameters.Length - 1)];
    }

    /// <summary>
    /// For (int a, params string[] b) Required is 1 and Rest is set, so one argument or more is
    /// accepted. Without Rest the parameter count is the upper limit.
    /// </summary>
    public bool Accepts(int argCount) =>
        argCount >= Shape.Required && (argCount <= Shape.Parameters.Length || Shape.Rest is not null);

    /// <summary>
    /// Call only after Accepts has agreed to argCount; otherwise parameters[i] could run past the
    /// end.
    /// </summary>
    public int Cost(LuaState s, IntPtr l, int argCount)
    {
        var (parameters, _, rest) = Shape;
        // Conversion costs are doubled below, so this 1 can only break ties. For the argument 5,
        // f(int) costs 0, f(int, int = 0) costs 1 and f(double) costs 2.
        var total = argCount == parameters.Length ? 0 : 1;
        // For (int a, params string[] b) with three arguments this is 1: the first is scored
        // against a, the other two against the element shape. When rest is null it equals
        // argCount, so the loop never reaches rest.
        var fixedCount = rest is null ? argCount : Math.Min(argCount, parameters.Length - 1);
        for (var i = 0; i < argCount; i++)
        {
            // One trailing argument that is a table or an array is the whole array, as a single value.
            var shape = i < fixedCount ? parameters[i]
                : argCount == parameters.Length && ParamsArray.IsWholeArray(s, l, firstArgument + i, parameters[^1].Type) ? parameters[^1]
                : rest!;
            var c = ArgCost(s, l, firstArgument + i, shape);
            if (c < 0)
            {
                return -1;
            }

            total += 2 * c;
        }

        return total;
    }

    private sealed record Form(ParamShape[] Parameters, int Required, ParamShape? Rest)
    {
        public Form(ParamShape[] parameters)
            : this(parameters, parameters.Count(p => !p.Optional), parameters.Length > 0 ? parameters[^1].Element : null)
        {
        }
    }

    /// <summary>
    /// Costs run from 0 for a natural match to 3, with -1 for no conversion. The guarded Char cases
    /// must stay above the general number and string cases, which would otherwise take those
    /// values.
    /// </summary>
    private static int ArgCost(LuaState s, IntPtr l, int idx, ParamShape p)
    {
        var kind = p.Kind;
        switch (LuaApi.lua_type(l, idx))
        {
            case LuaApi.TypeNone:
            case LuaApi.TypeNil:
                return NilCost(kind);
            case LuaApi.TypeBoolean:
                return kind == ParamKind.Bool ? 0 : ObjectOr(kind, -1);
            case LuaApi.TypeNumber when kind == ParamKind.Char:
                return 1;
            case LuaApi.TypeString when kind == ParamKind.Char:
                return LuaMarshal.IsOneCharacter(l, idx) ? 1 : -1;
            case LuaApi.TypeNumber:
                var d = LuaApi.lua_tonumber(l, idx);
                // NaN fails the equality by itself, but infinity equals its own floor and needs
                // the second test. So 3 costs 0 for an Integer and 1 for a Float, while 2.5 costs
                // -1 and 0. Range is not checked here; a number too large for its type is reported
                // when the invoker reads it.
                var integral = d == Math.Floor(d) && !double.IsInfinity(d);
                return kind switch
                {
                    ParamKind.Integer or ParamKind.Enum => integral ? 0 : -1,
                    ParamKind.Float => integral ? 1 : 0,
                    ParamKind.String => 3,
                    _ => ObjectOr(kind, -1),
                };
            case LuaApi.TypeString:
                return kind switch
                {
                    ParamKind.String => 0,
                    ParamKind.Bytes or ParamKind.Enum => 1,
                    _ => ObjectOr(kind, -1),
                };
            case LuaApi.TypeTable:
                return kind switch
                {
                    ParamKind.Table or ParamKind.ValueTable => 0,
                    ParamKind.Collection => 1,
                    _ => ObjectOr(kind, -1),
                };
            case LuaApi.TypeFunction:
                return kind switch
                {
                    ParamKind.Function => 0,
                    ParamKind.Delegate => 1,
                    _ => ObjectOr(kind, -1),
                };
            case LuaApi.TypeUserdata when LuaMarshal.TryGetObject(s, l, idx, out var value):
                if (value is null)
                {
                    return NilCost(kind);
                }

                if (value.GetType() == p.Type)
                {
                    return 0;
                }

                // Everything is an instance of object, so that kind is excluded here and gets 2
                // from ObjectOr; a parameter of a base class or interface then wins with 1.
                return kind != ParamKind.Object && p.Type.IsInstanceOfType(value) ? 1 : ObjectOr(kind, -1);
            default:
                return ObjectOr(kind, -1);
        }
    }

    private static int NilCost(ParamKind kind) => kind switch
    {
        ParamKind.Integer or ParamKind.Float or ParamKind.Bool or ParamKind.Char or ParamKind.Enum or ParamKind.ValueTable or ParamKind.ValueType => -1,
        _ => 0,
    };

    /// <summary>
    /// An object parameter takes any value that is not nil at cost 2, behind closer conversions but
    /// ahead of turning a number into a string, which costs 3.
    /// </summary>
    private static int ObjectOr(ParamKind kind, int otherwise) => kind == ParamKind.Object ? 2 : otherwise;
}

/// <summary>
/// The overloads of one exported name; resolves per call when there is more than one. Forms the binding
/// cannot call (span or by-ref parameters) are dropped with a log line at the name's first call: checking
/// them at registration would load every parameter type of every member.
/// </summary>
internal sealed class MethodGroup(Type owner, string name, Overload[] declared, int firstArgument) : ILuaCallable
{
    private Overload[]? usable;

    public int Call(LuaState state, IntPtr l)
    {
        var overloads = usable ??= declared.Where(o => InvokerBuilder.Supported(owner, o.Member, InvokerBuilder.Unsupported(o.Member))).ToArray();
        // For o:f(a, b) the stack holds three values and firstArgument is 2, so the count is 2,
        // without the receiver.
        var argCount = LuaApi.lua_gettop(l) - firstArgument + 1;
        if (firstArgument == 2 && !LuaMarshal.TryGetObject(state, l, 1, out _))
        {
            throw new LuaArgumentException($"'{name}' needs its object as the receiver (use ':' for instance members), got {LuaMarshal.TypeName(l, 1)}");
        }

        // A single form is checked for arity only, with no scoring, so an argument of the wrong
        // type is left to the invoker's readers. If no form is usable, Best returns null and the
        // call ends in NoMatch.
        var chosen = overloads.Length == 1 ? (overloads[0].Accepts(argCount) ? overloads[0] : null) : Best(overloads, state, l, argCount);
        if (chosen is null)
        {
            throw NoMatch(overloads, l, argCount);
        }

        // Remembers how many handles were already borrowed. Calls can nest when a member runs Lua
        // again, and the inner call must release only what was added above this mark, even when
        // the member throws.
        var borrowed = state.Borrowed.Count;
        try
        {
            return chosen.Invoker.Call(state, l);
        }
        catch (LuaNumberRangeException e)
        {
            throw new LuaArgumentException($"'{name}': {e.Message} for parameter '{chosen.ParameterAt(e.StackIndex)?.Name}' (argument {e.StackIndex})");
        }
        finally
        {
            if (state.Borrowed.Count > borrowed)
            {
                state.ReleaseBorrowed(borrowed);
            }
        }
    }

    private static Overload? Best(Overload[] overloads, LuaState state, IntPtr l, int argCount)
    {
        Overload? best = null;
        var bestCost = int.MaxValue;
        foreach (var overload in overloads)
        {
            if (!overload.Accepts(argCount))
            {
                continue;
            }

            var cost = overload.Cost(state, l, argCount);
            // The strict comparison lets the earlier declared form win a tie: nil costs 0 for both
            // a string and an object parameter.
            if (cost >= 0 && cost < bestCost)
            {
                best = overload;
                bestCost = cost;
            }
        }

        return best;
    }

    private LuaArgumentException NoMatch(Overload[] overloads, IntPtr l, int argCount)
    {
        // Enumerable.Range throws on a negative count, hence the clamp. Listing starts at
        // firstArgument, so the receiver is not shown among the given types.
        var given = string.Join(", ", Enumerable.Range(firstArgument, Math.Max(argCount, 0)).Select(i => LuaMarshal.TypeName(l, i)));
        var forms = string.Join("; ", overloads.Select(o => o.Signature));
        return new LuaArgumentException($"no form of '{name}' takes ({given}); forms: {forms}");
    }
}
