using System.Reflection;

namespace Engine;

/// <summary>
/// Methods called by name after a delay in scaled time, repeated or not. They fire whether or not the
/// host is active, and end with the host's destruction.
/// </summary>
internal static class DelayedCalls
{
    private static readonly List<DelayedCall> Pending = new();

    public static void Schedule(Component host, string methodName, float delaySeconds, float periodSeconds)
    {
        var method = MethodDispatch.ResolveParameterless(host.GetType(), methodName);
        if (method is null || method.GetParameters().Length != 0)
        {
            EngineLog.Warning($"CallLater \"{methodName}\": {host.GetType().Name} has no such method without parameters.");
            return;
        }

        Pending.Add(new DelayedCall(host, methodName, method, EngineTime.Time + Math.Max(0f, delaySeconds), periodSeconds));
    }

    public static void Cancel(Component host, string? methodName) => Pending.RemoveAll(c => c.Matches(host, methodName));

    public static bool IsPending(Component host, string? methodName) => Pending.Exists(c => c.Matches(host, methodName));

    public static void Clear() => Pending.Clear();

    /// <summary>Fires each call whose due time the clock has reached, once per frame at most.</summary>
    public static void RunDue()
    {
        var now = EngineTime.Time;
        foreach (var call in Pending.ToArray())
        {
            if (call.Host.IsDestroyed)
            {
                Pending.Remove(call);
                continue;
            }

            if (call.Due > now || !Pending.Contains(call))
            {
                continue;
            }

            if (call.Period > 0f)
            {
                call.Due += call.Period;
            }
            else
            {
                Pending.Remove(call);
            }

            Guard.Run(() => MethodDispatch.Call(call.Method, call.Host, null));
        }
    }

    private sealed class DelayedCall(Component host, string methodName, MethodInfo method, float due, float period)
    {
        public Component Host { get; } = host;

        public MethodInfo Method { get; } = method;

        public float Due { get; set; } = due;

        public float Period { get; } = period;

        public bool Matches(Component component, string? name) =>
            ReferenceEquals(Host, component) && (name is null || name == methodName);
    }
}
