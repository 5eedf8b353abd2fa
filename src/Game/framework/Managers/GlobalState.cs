namespace Quenzar;

/// <summary>
/// The process-wide state of the game layer. Each singleton base, dispatcher base and static cache registers
/// its reset when its type is first used; <see cref="ResetAll"/> puts every registered kind back at its start,
/// stage by stage in the order of <see cref="GlobalStateStage"/>, and within a stage the kind registered last
/// first (as a stack unwinds). The application's quit calls it; tests call it for a fresh start.
/// </summary>
public static class GlobalState
{
    private static readonly List<Registration> registrations = [];

    /// <summary>The registered kinds, in registration order.</summary>
    public static IReadOnlyList<Type> Kinds
    {
        get
        {
            lock (registrations)
            {
                return registrations.Select(registration => registration.Kind).ToList();
            }
        }
    }

    /// <summary>Registers the reset of <paramref name="kind"/>; a kind registered again keeps its first reset.</summary>
    public static void Register(Type kind, GlobalStateStage stage, Action reset)
    {
        lock (registrations)
        {
            if (registrations.All(registration => registration.Kind != kind))
            {
                registrations.Add(new Registration(kind, stage, reset));
            }
        }
    }

    /// <summary>
    /// Resets every registered kind. While <paramref name="quitting"/> the <see cref="GlobalStateStage.QuitFlags"/>
    /// stay set, so that a singleton asked for during the rest of the quit stays none. A reset that throws is
    /// logged and the others still run.
    /// </summary>
    public static void ResetAll(bool quitting = false)
    {
        foreach (var registration in InResetOrder())
        {
            if (quitting && registration.Stage == GlobalStateStage.QuitFlags)
            {
                continue;
            }

            try
            {
                registration.Reset();
            }
            catch (Exception exception)
            {
                LogUtil.LogError("[GlobalState]Reset of " + registration.Kind.Name + " failed: " + exception.Message);
            }
        }
    }

    private static List<Registration> InResetOrder()
    {
        lock (registrations)
        {
            return registrations.Select((registration, index) => (registration, index))
                .OrderBy(pair => pair.registration.Stage)
                .ThenByDescending(pair => pair.index)
                .Select(pair => pair.registration)
                .ToList();
        }
    }

    private sealed record Registration(Type Kind, GlobalStateStage Stage, Action Reset);
}

/// <summary>The order in which <see cref="GlobalState.ResetAll"/> resets the kinds.</summary>
public enum GlobalStateStage
{
    /// <summary>Managers and plain singletons go first: their disposal may still remove listeners from the dispatchers.</summary>
    Managers,

    /// <summary>Then the dispatchers, whose next <c>Instance</c> is a fresh one with no listeners.</summary>
    Dispatchers,

    /// <summary>Then caches and settable statics, which nothing above reads while it goes.</summary>
    Statics,

    /// <summary>
    /// Last the quit flags, the root objects and what the run leaves (its login flags, script errors, log, ids),
    /// which only a fresh start resets (never a quit): the rest of a quit still sees them.
    /// </summary>
    QuitFlags,
}
