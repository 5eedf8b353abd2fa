/*
 * Holds the mutable statics of the game assembly to one rule: GlobalState.ResetAll returns them to
 * their fresh-start shape, or DeclaredSettings lists them. The main test takes the fresh shapes,
 * dirties the fields, resets once and compares; another runs whole test beds and looks at what the
 * statics declared as owned still hold afterwards. StaticMembers selects the fields, FreshStatics
 * turns values into comparable text and StaticDirt changes them. A generic static has storage only
 * once its type is closed, so Probes names a closed type for each generic definition. The
 * remaining tests check the declaration list and the selection of fields themselves.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Framework;

/// <summary>Every mutable static of the game layer is put back by the global reset, or declared with its reason.</summary>
[Collection("Engine")]
public sealed class StaticStateTests
{
    private static readonly Assembly Game = typeof(GlobalState).Assembly;

    /// <summary>The generic statics, closed over probes no other test uses: a probe's first use is a fresh start.</summary>
    private static readonly Dictionary<Type, Type> Probes = new()
    {
        [typeof(Quenzar.Singleton<>)] = typeof(Quenzar.Singleton<PlainProbe>),
        [typeof(BaseMgr<>)] = typeof(BaseMgr<ManagerProbe>),
        [typeof(BaseDispatcher<,,>)] = typeof(BaseDispatcher<DispatcherProbe, int, object>),
        [typeof(BaseGenericDispatcher<>)] = typeof(BaseGenericDispatcher<GenericDispatcherProbe>),
        [typeof(BaseVOModel<,>)] = typeof(BaseVOModel<TableProbe, RowProbe>),
        [typeof(SingletonMono<>)] = typeof(SingletonMono<ComponentProbe>),
        [typeof(global::Singleton<>)] = typeof(global::Singleton<GlobalProbe>),
    };

    [Fact]
    public void EveryMutableStaticIsPutBackByTheResetOrDeclared()
    {
        // An entry whose member can't be found has a null field and is dropped by OfType; the test
        // for stale declarations reports it.
        var declared = DeclaredSettings.All.Select(entry => entry.Found).OfType<FieldInfo>().ToHashSet();
        var members = StaticMembers.MutableIn(Game).Where(field => !declared.Contains(field)).ToList();
        // Checked before the probes are looked up, because a missing one would otherwise end in a
        // bare KeyNotFoundException instead of a message naming the static to add.
        var unprobed = members.Where(field => field.DeclaringType!.IsGenericTypeDefinition && !Probes.ContainsKey(field.DeclaringType))
            .Select(StaticMembers.Name).Distinct().ToList();
        Assert.True(unprobed.Count == 0, "Close these generic statics over a probe in StaticStateTests.Probes: " + string.Join(", ", unprobed));

        var plain = members.Where(field => !field.DeclaringType!.IsGenericTypeDefinition).ToList();
        var fresh = new Dictionary<string, string>(FreshStatics.Of(Game, plain), StringComparer.Ordinal);
        // Reflection can't read or write a field of an open generic type, so each field is looked
        // up again by name on its closed probe type.
        var closed = members.Where(field => field.DeclaringType!.IsGenericTypeDefinition)
            .Select(field => Probes[field.DeclaringType!].GetField(field.Name, DeclaredStatic.StaticFlags)!).ToList();
        using var bed = GameTestBed.With().Start();
        foreach (var field in closed)
        {
            // The initialisers must have run before the value is read as the fresh one. Taking it
            // in this process works because the probes are used nowhere else.
            RuntimeHelpers.RunClassConstructor(field.DeclaringType!.TypeHandle);
            fresh[StaticMembers.Name(field)] = FreshStatics.Shape(field.GetValue(null));
        }

        var faults = new List<string>();
        var checkedFields = new List<FieldInfo>();
        foreach (var field in plain.Concat(closed))
        {
            var name = StaticMembers.Name(field);
            // No fresh shape means there is nothing to compare with, so the field is reported and
            // left untouched.
            if (!fresh.ContainsKey(name))
            {
                faults.Add(name + ": its type's initialiser fails in a fresh start");
                continue;
            }

            // Runs the static constructor now if it hasn't run yet. Otherwise it could run later
            // and overwrite the dirt, or register its reset too late for the call below.
            RuntimeHelpers.RunClassConstructor(field.DeclaringType!.TypeHandle);
            // A field that stayed unchanged would look fine after the reset without proving
            // anything, so it counts as a fault and not as a pass.
            if (!StaticDirt.Dirty(field))
            {
                faults.Add(name + ": cannot be changed by hand, so its reset cannot be shown");
                continue;
            }

            checkedFields.Add(field);
        }

        // A single reset runs while all the checked fields are dirty, so one that depends on
        // another static being clean can show up as well.
        GlobalState.ResetAll();

        foreach (var field in checkedFields)
        {
            var name = StaticMembers.Name(field);
            // Shapes are compared as text, so a new but equally empty collection counts as put
            // back.
            var now = FreshStatics.Shape(field.GetValue(null));
            if (now != fresh[name])
            {
                faults.Add(name + ": " + fresh[name] + " at a fresh start, " + now + " after the reset");
            }
        }

        // The faults are collected and reported together, so one run shows the whole list.
        Assert.True(faults.Count == 0, "Register a reset with GlobalState for each of these (in its type's static constructor), or declare it in DeclaredSettings with its reason:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void WhatTheOwnersForgetIsAsAtAFreshStartOnceTheBedsThatMadeItHaveGone()
    {
        // Generic definitions are left out because their fields have no value to read without type
        // arguments.
        var owned = DeclaredSettings.All.Where(entry => entry.Kind == StaticKind.Owned && !entry.Type.IsGenericTypeDefinition)
            .Select(entry => entry.Found).OfType<FieldInfo>().ToList();
        var fresh = FreshStatics.Of(Game, owned);

        // The three beds run one after another, each disposed before the next starts, and use
        // different parts: login, application services, then the SDK with the script host.
        using (var bed = GameTestBed.With().Login(textMode: true).Start())
        {
            bed.Login.FirstLogin();
        }

        // The empty body is intended: starting the bed and disposing it is the whole scenario.
        using (GameTestBed.With().AppServices().Start())
        {
        }

        using (GameTestBed.With().Sdk().ScriptHost().Start())
        {
        }

        // Nothing is dirtied by hand here; a difference is something that running the beds left
        // behind.
        var left = owned.Where(field => FreshStatics.Shape(field.GetValue(null)) != fresh[StaticMembers.Name(field)])
            .Select(field => StaticMembers.Name(field) + ": " + FreshStatics.Shape(field.GetValue(null))).ToList();
        Assert.True(left.Count == 0, "Left behind by their owners (register a reset with GlobalState instead of declaring them owned):\n" + string.Join("\n", left));
    }

    [Fact]
    public void EveryDeclaredStaticIsAMutableStaticOfTheGameLayer()
    {
        // An entry is stale in three ways: its type lies in another assembly, its member isn't
        // found, or the field it names doesn't count as mutable.
        var stale = DeclaredSettings.All.Where(entry => entry.Type.Assembly != Game || entry.Found is not { } field || !StaticMembers.IsMutable(field))
            .Select(entry => entry.Type.Name + "." + entry.Member).ToList();

        Assert.True(stale.Count == 0, "Declared but no mutable static of the game layer (remove them from DeclaredSettings): " + string.Join(", ", stale));
        // Two entries for the same field make the distinct count smaller than the list, so
        // duplicates fail here.
        Assert.Equal(DeclaredSettings.All.Count, DeclaredSettings.All.Select(entry => entry.Field).Distinct().Count());
    }

    [Fact]
    public void TheCheckTakesWritableFieldsAutoPropertiesAndChangeableReadOnlyValuesAndLeavesTheRest()
    {
        // Reflection promises no order of fields, hence the sorting. MemberName gives an
        // auto-property its own name and not that of its backing field, which is why Setting can
        // be expected as written. Names is taken although it is declared as a read-only interface,
        // while Frozen, Pair and the delegate are left out.
        var found = StaticMembers.MutableIn(typeof(StaticStateTests).Assembly)
            .Where(field => field.DeclaringType == typeof(MixedStatics)).Select(StaticMembers.MemberName).Order().ToList();

        Assert.Equal(["Count", "Names", "Setting", "Table", "Tags"], found);
    }

    /// <summary>A static of every kind: the check takes the writable and the changeable ones.</summary>
    private static class MixedStatics
    {
        public const int Constant = 1;
        public static readonly string Text = "fixed";
        public static readonly Func<int> Answer = static () => 1;
        public static readonly FixedPair Pair = new("a", 1);
        public static readonly System.Collections.Frozen.FrozenSet<string> Frozen = System.Collections.Frozen.FrozenSet.Create("a");
        public static readonly IReadOnlyList<int> Names = [1];
        public static readonly List<string> Tags = [];
        public static readonly string[] Table = ["a"];
        public static int Count = 0;

        public static string Getter { get; } = "fixed";

        public static string Setting { get; set; } = "";
    }

    /// <summary>
    /// Its positional properties have no ordinary setter and hold a string and an int, so a
    /// read-only field of this type can't change.
    /// </summary>
    private sealed record FixedPair(string Name, int Value);

    private sealed class PlainProbe : Quenzar.Singleton<PlainProbe>;

    private sealed class ManagerProbe : BaseMgr<ManagerProbe>;

    private sealed class DispatcherProbe : BaseDispatcher<DispatcherProbe, int, object>;

    private sealed class GenericDispatcherProbe : BaseGenericDispatcher<GenericDispatcherProbe>;

    private sealed class RowProbe : BaseVO
    {
        public override string FileName => "probe";

        public override string VOName => "probe";
    }

    private sealed class TableProbe : BaseVOModel<TableProbe, RowProbe>
    {
        public override string DescName => "probe";

        public override string FileName => "probe";

        public override string VOName => "probe";

        public override bool HasKeyIndex => false;

        public override RowProbe MakeVO() => new();
    }

    private sealed class ComponentProbe : SingletonMono<ComponentProbe>;

    /// <summary>
    /// Two types are called Singleton, one in Quenzar and one in the global namespace. Each has its
    /// own statics, so each needs its own probe, and the qualifiers keep them apart.
    /// </summary>
    private sealed class GlobalProbe : global::Singleton<GlobalProbe>;
}
