using System.Reflection;

namespace Game.Tests.Support;

/// <summary>What a declared static is, and so what the test bed does with it.</summary>
internal enum StaticKind
{
    /// <summary>Set by the host before the game starts (the player, the launcher, a test); the bed puts it back after each test.</summary>
    Setting,

    /// <summary>A hook the start-up installs (GameHooks); the bed clears it before and after each test, or installs it when asked.</summary>
    Hook,

    /// <summary>Data derived from its keys alone, the same whoever fills it first; left alone.</summary>
    PureCache,

    /// <summary>A process-wide resource or a table only its initialiser writes, holding no game state; left alone.</summary>
    Shared,

    /// <summary>The current object of its kind, forgotten by its owner (a manager the reset disposes, an object the engine's stop destroys).</summary>
    Owned,
}

/// <summary>A static of the game layer that <c>GlobalState.ResetAll</c> leaves alone on purpose, with the reason.</summary>
internal sealed record DeclaredStatic(Type Type, string Member, StaticKind Kind, string Reason)
{
    /// <summary>The field behind the member (an auto-property's backing field for a property); null once the member is gone.</summary>
    public FieldInfo? Found => Type.GetField(Member, StaticFlags) ?? Type.GetField("<" + Member + ">k__BackingField", StaticFlags);

    public FieldInfo Field => Found ?? throw new InvalidOperationException(Type.Name + "." + Member + " is no static field or auto-property");

    public const BindingFlags StaticFlags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
}
