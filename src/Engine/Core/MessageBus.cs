/*
 * Queues messages by name and looks up the target among the scene's roots only on delivery, so an
 * object created after the post can still receive it.
 */
using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// String messages to named methods of named root objects. Posting is safe from any thread; delivery
/// happens on the main thread before the frame's updates.
/// </summary>
public static class MessageBus
{
    private static readonly ConcurrentQueue<(string ObjectName, string MethodName, string? Argument)> Queue = new();

    public static void Post(string objectName, string methodName, string? argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        Queue.Enqueue((objectName, methodName, argument));
    }

    internal static void Drain()
    {
        // The count is taken once, so a message posted by a receiver waits for the next drain
        // instead of prolonging this one.
        for (var count = Queue.Count; count > 0 && Queue.TryDequeue(out var message); count--)
        {
            Deliver(message.ObjectName, message.MethodName, message.Argument);
        }
    }

    internal static void Clear() => Queue.Clear();

    /// <summary>
    /// A null argument goes out as an empty string, so dispatch prefers a method taking a string
    /// over one without parameters.
    /// </summary>
    private static void Deliver(string objectName, string methodName, string? argument)
    {
        // An active root wins over an inactive one of the same name.
        var target = SceneRegistry.Roots.FirstOrDefault(r => r.Name == objectName && r.ActiveInHierarchy)
            ?? SceneRegistry.Roots.FirstOrDefault(r => r.Name == objectName);
        if (target is null)
        {
            EngineLog.Warning($"Message \"{methodName}\" for \"{objectName}\": no such object.");
        }
        else if (!MethodDispatch.Invoke(target, methodName, argument ?? string.Empty))
        {
            EngineLog.Warning($"Message \"{methodName}\" for \"{objectName}\": no receiver.");
        }
    }
}
