namespace Lua.Tests;

/// <summary>Members that exercise the conversion rules: params, char, integer widths and a static GetType.</summary>
public static class Forms
{
    public static string Join(string separator, params object?[] parts) => string.Join(separator, parts.Select(p => p?.ToString() ?? "nil"));

    public static int Sum(params int[] values) => values.Sum();

    public static string Arity(int a) => "one";

    public static string Arity(int a, params int[] rest) => "params " + rest.Length;

    public static string Optional(int a, int b = 0) => "optional";

    public static string Optional(int a) => "exact";

    public static bool IsSpace(char c) => char.IsWhiteSpace(c);

    public static int Code(char c) => c;

    public static char First(string text) => text[0];

    public static string Kind(char c) => "char";

    public static string Kind(string s) => "string";

    public static string Kind(int i) => "int";

    public static double Int32(int v) => v;

    public static double UInt32(uint v) => v;

    public static double Int64(long v) => v;

    public static double UInt64(ulong v) => v;

    public static double Int16(short v) => v;

    public static double UInt16(ushort v) => v;

    public static double Byte(byte v) => v;

    public static double SByte(sbyte v) => v;

    public static int Width { get; set; }

    public static Type? GetType(string name) => typeof(Forms).Assembly.GetType("Lua.Tests." + name);
}

/// <summary>An instance member named like one of System.Object's.</summary>
public sealed class Catalog
{
    public string GetType(string name) => "entry " + name;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => 7;
}

/// <summary>A class with members no Lua value reaches: they are left out, the rest is exported.</summary>
public static class WithSpans
{
    public static byte[] Buffer { get; } = [1, 2, 3];

    public static ReadOnlySpan<byte> View => Buffer;

    public static int Length(ReadOnlySpan<byte> data) => data.Length;

    public static int Length(string text) => text.Length;

    public static int Total(Span<int> values) => values.Length;

    public static string Name() => "spans";
}

/// <summary>Handler lists as a toolkit keeps them: a list of callbacks and a multicast event.</summary>
public static class Handlers
{
    public static readonly List<Action> List = [];

    public static event Action<int>? Changed;

    public static void Add(Action handler) => List.Add(handler);

    public static bool Remove(Action handler) => List.Remove(handler);

    public static void Fire() => List.ToList().ForEach(h => h());

    public static void AddChanged(Action<int> handler) => Changed += handler;

    public static void RemoveChanged(Action<int> handler) => Changed -= handler;

    public static void RaiseChanged(int value) => Changed?.Invoke(value);

    public static bool SameAction(Action a, Action b) => a == b;

    public static bool SameAsFunc(Action a, Func<int> b) => ReferenceEquals(a, b);
}

/// <summary>What C# does with script values it is handed: uses them in the call, or keeps them.</summary>
public static class Keeper
{
    public static readonly List<object?> Items = [];

    public static LuaFunction? Function { get; private set; }

    public static LuaTable? Table { get; private set; }

    public static string Describe(object? value) => value?.GetType().Name ?? "nil";

    public static object? CallNow(object? function) => function is LuaFunction f ? f.Call().FirstOrDefault() : null;

    public static int Forward(params object?[] values) => values.Length;

    public static void Keep(LuaFunction function) => Function = function;

    public static void KeepTable(LuaTable table) => Table = table;
}

/// <summary>A constructed object keeps what it was given.</summary>
public sealed class Holder(object? value)
{
    public object? Value { get; } = value;
}
