/*
 * Supplies the C# types that the Lua tests register or pass as values. Calc's methods echo, name
 * or slightly change their arguments, so a test can tell from the result how each one crossed the
 * boundary. Counter holds instance state, OneOf and Warden give a generic base with statics to
 * inherit and hide, and Thing is an engine object that can be destroyed. Static state here is
 * shared by every Lua state in the process.
 */
using System.Numerics;
using Engine;

namespace Lua.Tests;

/// <summary>
/// The values leave gaps on purpose of the tests: Angry must cross as 5, which a position in the
/// list could not produce.
/// </summary>
public enum Mood
{
    Calm = 1,
    Angry = 5,
}

public static class Calc
{
    public const string Version = "v1";

    public static int Calls;

    public static int Add(int a, int b) => a + b;

    public static string Pick(int value) => "int";

    public static string Pick(double value) => "double";

    public static string Pick(string value) => "string";

    public static string Take(LuaFunction f) => "function";

    /// <summary>
    /// A Lua function can also be turned into a delegate, so this form competes with the
    /// LuaFunction one, which the tests expect to win.
    /// </summary>
    public static string Take(Action a) => "action";

    public static string Take(object o) => "object";

    /// <summary>
    /// Must stay declared before the (string, object) form: for two strings each form has one exact
    /// argument and one widened to object, and the tie goes to the earlier declaration.
    /// </summary>
    public static string Mixed(object a, string b) => "object,string";

    public static string Mixed(string a, object b) => "string,object";

    public static string Greet(string name, string greeting = "hello") => $"{greeting} {name}";

    public static Vector3 Scale(Vector3 v, float k) => v * k;

    public static Color Dim(Color c) => c * 0.5f;

    public static Rect Grow(Rect r) => new(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);

    public static Bounds Box(Bounds b) => new(b.Center + Vector3.One, b.Size * 2);

    public static Quaternion Same(Quaternion q) => q;

    public static Vector2 Half(Vector2 v) => v / 2;

    public static Vector4 Neg(Vector4 v) => -v;

    /// <summary>
    /// Too large for 32 bits but below 2^53, so a Lua double holds it exactly.
    /// </summary>
    public static long Big() => 1_700_000_000_123;

    public static uint Id(uint v) => v;

    public static bool Not(bool b) => !b;

    public static byte[] Reverse(byte[] data) => data.Reverse().ToArray();

    public static int Sum(int[] values) => values.Sum();

    public static int Count(List<string> values) => values.Count;

    public static string Join(Dictionary<string, int> map) => string.Join(",", map.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"));

    public static List<string> Names() => ["a", "b", "c"];

    public static int[] Numbers() => [10, 20, 30];

    public static Dictionary<string, int> Map() => new() { ["one"] = 1, ["two"] = 2 };

    public static Mood Worse(Mood m) => m == Mood.Calm ? Mood.Angry : m;

    public static Type TypeOf(object o) => o.GetType();

    public static string TypeName(Type t) => t.Name;

    public static void Throw(string message) => throw new InvalidOperationException(message);

    /// <summary>
    /// A function that returns nothing gives an empty result, which becomes null here.
    /// </summary>
    public static object? CallBack(LuaFunction f, object? arg) => f.Call(arg).FirstOrDefault();

    public static int Apply(Func<int, int, int> f, int a, int b) => f(a, b);

    public static void Count() => Calls++;
}

public class Counter
{
    public int Step = 1;

    public Counter()
    {
    }

    public Counter(int start) => Value = start;

    public int Value { get; set; }

    public string Label { get; private set; } = "counter";

    public static int Created { get; set; }

    public int Next() => Value += Step;

    public int Next(int by) => Value += by;

    public override string ToString() => $"Counter({Value})";
}

public sealed class SpecialCounter : Counter
{
    public string Kind => "special";
}

/// <summary>A singleton base as the game's managers have: scripts cannot name the generic base itself.</summary>
public abstract class OneOf<T>
    where T : OneOf<T>, new()
{
    public const string Kind = "one";

    /// <summary>
    /// Each closed OneOf&lt;T&gt; has its own copy of this field; the first read of Instance fills
    /// it and later reads return the same object.
    /// </summary>
    private static T? instance;

    public static T Instance => instance ??= new T();

    public static string Describe() => "one of " + typeof(T).Name;
}

public sealed class Warden : OneOf<Warden>
{
    /// <summary>
    /// Hides the base constant "one", so a lookup that went to the base first would show the wrong
    /// text.
    /// </summary>
    public new const string Kind = "warden";

    public string Name => "warden";
}

public sealed class Thing(string name) : EngineObject(name)
{
    public void Destroy() => MarkDestroyed();
}

public static class Things
{
    public static Thing Shared { get; set; } = new("shared");

    /// <summary>
    /// `is null` tests the reference itself, so a destroyed Thing counts as gone only if the
    /// binding passed null in its place.
    /// </summary>
    public static bool IsGone(Thing? t) => t is null;
}

public sealed class FakeOperation : IAsyncWait
{
    public bool IsDone { get; set; }
}
