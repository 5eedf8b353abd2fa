/*
 * Reflects over a C# type and registers a native callable for each member a script may use,
 * keeping the returned ids beside the member names. `Of` is the way in: on a cache miss the
 * private constructor does all the work, gathering methods, accessors, constants, constructors and
 * collection access in turn. ClassRegistry then reads the finished lists to fill class tables and
 * metatables. Nothing here holds a Lua state, so one instance serves them all; the collection
 * callables receive their state as an argument.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Lua.Marshalling;

namespace Lua.Binding;

/// <summary>One exported member name: its callable and whether it gives a value.</summary>
internal readonly record struct ExportedMember(string Name, int Callable, bool ReturnsValue);

/// <summary>
/// What a C# type exports, found by reflection once per process; every state builds its Lua
/// tables from it. Generic methods are left out, and so (logged) are members the binding cannot call.
/// </summary>
internal sealed class ExportedType
{
    private static readonly ConcurrentDictionary<Type, ExportedType> Cache = new();
    // Instance members of System.Object (and their overrides); any other member of these names is exported,
    // such as the static LuaHelper.GetType(name).
    private static readonly HashSet<string> HiddenObjectMembers = ["GetType", "GetHashCode", "Equals", "MemberwiseClone", "Finalize"];

    private ExportedType(Type type)
    {
        Type = type;
        // The runtime marks a C# static class as both abstract and sealed, a pair no other class
        // can declare.
        IsStaticClass = type.IsAbstract && type.IsSealed;
        // Enums and static classes skip this block, so their instance lists stay empty and the
        // item and length ids stay -1.
        if (!type.IsEnum && !IsStaticClass)
        {
            InstanceMethods = Methods(type, BindingFlags.Instance);
            (InstanceGetters, InstanceSetters) = Accessors(type, BindingFlags.Instance);
            AddCollectionAccess(type);
        }

        StaticMethods = Methods(type, BindingFlags.Static);
        (StaticGetters, StaticSetters) = Accessors(type, BindingFlags.Static);
        Constants = ConstantsOf(type);
        // An abstract type can't be created, so it gets no `New`. A struct that declares no
        // constructor gets none either, as reflection doesn't list the implicit one.
        var ctors = type.IsAbstract ? [] : type.GetConstructors().Select(InvokerBuilder.Constructor).ToArray();
        if (ctors.Length > 0)
        {
            Constructor = new ExportedMember("New", NativeEntry.Register(new MethodGroup(type, type.Name + ".New", ctors, 1)), true);
        }
    }

    public Type Type { get; }

    public bool IsStaticClass { get; }

    public List<ExportedMember> InstanceMethods { get; } = [];

    public List<ExportedMember> InstanceGetters { get; } = [];

    public List<ExportedMember> InstanceSetters { get; } = [];

    public List<ExportedMember> StaticMethods { get; }

    public List<ExportedMember> StaticGetters { get; }

    public List<ExportedMember> StaticSetters { get; }

    public Dictionary<string, object?> Constants { get; }

    public ExportedMember? Constructor { get; }

    /// <summary>
    /// -1 means no such access; ClassRegistry pushes nil for a negative id.
    /// </summary>
    public int ItemGet { get; private set; } = -1;

    public int ItemSet { get; private set; } = -1;

    public int Length { get; private set; } = -1;

    /// <summary>
    /// Threads racing on a new type may each run the constructor, but GetOrAdd gives them all the
    /// one instance that was stored.
    /// </summary>
    public static ExportedType Of(Type type) => Cache.GetOrAdd(type, t => new ExportedType(t));

    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    private const BindingFlags DeclaredStatics = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // A class's name reaches the public statics of its bases too, as in C#: PreferencesMgr.Instance is
    // BaseMgr<PreferencesMgr>.Instance, whose generic base no script can name. The base library's own bases
    // (object, Enum, ValueType) add nothing: their statics are not the class's.
    private static IEnumerable<Type> StaticSources(Type type)
    {
        yield return type;
        // The type itself is yielded before this test, so a base library type still exports its
        // own statics; only the climb stops there.
        for (var t = type.BaseType; t is not null && t.Assembly != typeof(object).Assembly; t = t.BaseType)
        {
            yield return t;
        }
    }

    /// <summary>
    /// Grouping by name and parameter types keeps overloads apart: a derived `Load(string)`
    /// replaces the base's `Load(string)`, while the base's `Load(int)` stays exported.
    /// </summary>
    private static IEnumerable<MethodInfo> StaticMethodsOf(Type type) =>
        StaticSources(type).SelectMany(t => t.GetMethods(DeclaredStatics))
            .GroupBy(m => (m.Name, Signature(m)))
            .Select(Nearest);

    /// <summary>
    /// Fields and static properties can't be overloaded, so the name alone decides what hides what.
    /// </summary>
    private static IEnumerable<T> StaticMembersOf<T>(Type type, Func<Type, IEnumerable<T>> declared)
        where T : MemberInfo =>
        StaticSources(type).SelectMany(declared).GroupBy(m => m.Name).Select(Nearest);

    // Of the members one hides with another, the one of the most derived class.
    private static T Nearest<T>(IEnumerable<T> hiding)
        where T : MemberInfo =>
        hiding.MaxBy(m => Depth(m.DeclaringType))!;

    /// <summary>
    /// FullName is null for a type built on open generic parameters, hence the fall back to Name.
    /// </summary>
    private static string Signature(MethodInfo method) =>
        string.Join(",", method.GetParameters().Select(p => p.ParameterType.FullName ?? p.ParameterType.Name));

    /// <summary>
    /// Counts the type and its bases: null gives 0, object 1, a direct subclass of object 2. The
    /// larger number is the more derived class.
    /// </summary>
    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type; t is not null; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }

    private static List<ExportedMember> Methods(Type type, BindingFlags scope)
    {
        IEnumerable<MethodInfo> all = scope == BindingFlags.Static ? StaticMethodsOf(type) : type.GetMethods(PublicInstance);
        // Reflection on an interface leaves out what it inherits from other interfaces, so their
        // methods are added here.
        if (type.IsInterface && scope == BindingFlags.Instance)
        {
            all = all.Concat(type.GetInterfaces().SelectMany(i => i.GetMethods()));
        }

        // The stack index of the first argument: an instance call has its object at 1, so
        // arguments begin at 2.
        var first = scope == BindingFlags.Static ? 1 : 2;
        // Special names cover property accessors and operators; properties are exported by
        // Accessors instead. Sorting by token fixes the order of overloads, which reflection
        // doesn't promise. Overloads share one callable, and one that returns a value marks the
        // whole name: `Foo()` returning void beside `Foo(int)` returning int gives ReturnsValue
        // true.
        return all
            .Where(m => !m.IsSpecialName && !m.ContainsGenericParameters && !IsObjectMember(m))
            .OrderBy(m => m.MetadataToken)
            .GroupBy(m => m.Name)
            .Select(g => new ExportedMember(
                g.Key,
                NativeEntry.Register(new MethodGroup(type, g.Key, g.Select(InvokerBuilder.Method).ToArray(), first)),
                g.Any(m => m.ReturnType != typeof(void))))
            .ToList();
    }

    private static (List<ExportedMember> Getters, List<ExportedMember> Setters) Accessors(Type type, BindingFlags scope)
    {
        var getters = new List<ExportedMember>();
        var setters = new List<ExportedMember>();
        IEnumerable<PropertyInfo> properties = scope == BindingFlags.Static ? StaticMembersOf(type, t => t.GetProperties(DeclaredStatics)) : type.GetProperties(PublicInstance);
        if (type.IsInterface)
        {
            properties = properties.Concat(type.GetInterfaces().SelectMany(i => i.GetProperties()));
        }

        foreach (var p in properties.Where(p => p.GetIndexParameters().Length == 0 && Supported(type, p, p.PropertyType)))
        {
            // Reflection returns a property when either accessor is public, so each is checked by
            // itself: `X { get; private set; }` gets a getter only.
            if (p.GetMethod is { IsPublic: true })
            {
                getters.Add(new ExportedMember(p.Name, NativeEntry.Register(InvokerBuilder.Getter(p)), true));
            }

            // Instance members of a struct get no setter, so scripts can only read them; its
            // statics stay writable.
            if (p.SetMethod is { IsPublic: true } && (scope == BindingFlags.Static || !type.IsValueType))
            {
                setters.Add(new ExportedMember(p.Name, NativeEntry.Register(InvokerBuilder.Setter(p)), false));
            }
        }

        IEnumerable<FieldInfo> fields = scope == BindingFlags.Static ? StaticMembersOf(type, t => t.GetFields(DeclaredStatics)) : type.GetFields(PublicInstance);
        // Literals are left to ConstantsOf, which copies their values rather than registering
        // getters.
        foreach (var f in fields.Where(f => !f.IsLiteral && Supported(type, f, f.FieldType)))
        {
            getters.Add(new ExportedMember(f.Name, NativeEntry.Register(InvokerBuilder.Getter(f)), true));
            if (!f.IsInitOnly && (scope == BindingFlags.Static || !type.IsValueType))
            {
                setters.Add(new ExportedMember(f.Name, NativeEntry.Register(InvokerBuilder.Setter(f)), false));
            }
        }

        return (getters, setters);
    }

    /// <summary>
    /// GetBaseDefinition traces an override back to where it was first declared, so an overridden
    /// `Equals(object)` is hidden while a type's own `Equals(Foo)` is exported.
    /// </summary>
    private static bool IsObjectMember(MethodInfo m) =>
        !m.IsStatic && HiddenObjectMembers.Contains(m.Name) && m.GetBaseDefinition().DeclaringType == typeof(object);

    private static bool Supported(Type type, MemberInfo member, Type valueType) =>
        InvokerBuilder.Supported(type, member, InvokerBuilder.Unsupported(valueType) ? "is a " + valueType.Name : null);

    private static Dictionary<string, object?> ConstantsOf(Type type)
    {
        var constants = new Dictionary<string, object?>();
        foreach (var f in StaticMembersOf(type, t => t.GetFields(DeclaredStatics)).Where(f => f.IsLiteral))
        {
            // Enum values become long whatever their underlying type, so 2 in a byte enum is
            // stored as 2L; a ulong value above long.MaxValue throws. Other constants keep their
            // raw type.
            constants[f.Name] = type.IsEnum ? Convert.ToInt64(f.GetRawConstantValue(), System.Globalization.CultureInfo.InvariantCulture) : f.GetRawConstantValue();
        }

        return constants;
    }

    /// <summary>Lists, arrays and dictionaries index by key (0-based for lists) and have a length.</summary>
    private void AddCollectionAccess(Type type)
    {
        if (typeof(IDictionary).IsAssignableFrom(type))
        {
            // The first and last type arguments: string and int for `Dictionary<string, int>`. A
            // non-generic type, even one derived from a generic dictionary, falls back to object.
            var keyType = type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
            var valueType = type.IsGenericType ? type.GetGenericArguments()[^1] : typeof(object);
            ItemGet = NativeEntry.Register(new RawCallable((s, l) =>
            {
                var dict = LuaMarshal.ToSelf<IDictionary>(s, l, 1);
                var key = CollectionConverter.ReadValue(s, l, 2, keyType);
                // Null is tested first because Contains throws on a null key. A missing key gives
                // nil rather than an exception.
                LuaMarshal.PushObject(s, l, key is not null && dict.Contains(key) ? dict[key] : null);
                return 1;
            }));
            ItemSet = NativeEntry.Register(new RawCallable((s, l) =>
            {
                var dict = LuaMarshal.ToSelf<IDictionary>(s, l, 1);
                var key = CollectionConverter.ReadValue(s, l, 2, keyType) ?? throw new LuaArgumentException("nil key");
                dict[key] = CollectionConverter.ReadValue(s, l, 3, valueType);
                return 0;
            }));
        }
        else if (typeof(IList).IsAssignableFrom(type))
        {
            // Arrays come first because they aren't generic: `int[]` would otherwise fall through
            // to object.
            var elementType = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
            ItemGet = NativeEntry.Register(new RawCallable((s, l) =>
            {
                var list = LuaMarshal.ToSelf<IList>(s, l, 1);
                // The index goes to the list as it stands, so one out of range throws from the
                // list's own indexer.
                LuaMarshal.PushObject(s, l, list[LuaMarshal.ToInt32(s, l, 2)]);
                return 1;
            }));
            ItemSet = NativeEntry.Register(new RawCallable((s, l) =>
            {
                var list = LuaMarshal.ToSelf<IList>(s, l, 1);
                list[LuaMarshal.ToInt32(s, l, 2)] = CollectionConverter.ReadValue(s, l, 3, elementType);
                return 0;
            }));
        }

        // Tested apart from the branches above, so a Queue or Stack gets a length without item
        // access.
        if (typeof(ICollection).IsAssignableFrom(type))
        {
            Length = NativeEntry.Register(new RawCallable((s, l) =>
            {
                LuaMarshal.PushInt32(s, l, LuaMarshal.ToSelf<ICollection>(s, l, 1).Count);
                return 1;
            }));
        }
    }
}
