using System.Collections.Concurrent;
using Engine;

namespace Lua.Binding;

/// <summary>
/// One background thread that compiles the invokers first run interpreted, in the order they were first called,
/// so no frame waits for their compilation. <see cref="WaitUntilIdle"/> lets a caller wait for what is queued.
/// </summary>
internal static class InvokerCompiler
{
    private static readonly BlockingCollection<Action> Queue = [];
    private static readonly object Gate = new();
    private static int pending;
    private static Thread? worker;

    public static void Enqueue(Action compile)
    {
        lock (Gate)
        {
            pending++;
            worker ??= Start();
        }

        Queue.Add(compile);
    }

    /// <summary>Waits until every invoker queued so far is compiled; false when the time ran out first.</summary>
    public static bool WaitUntilIdle(TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        lock (Gate)
        {
            while (pending > 0)
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero || !Monitor.Wait(Gate, left))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static Thread Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "Lua invoker compiler", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void Run()
    {
        foreach (var compile in Queue.GetConsumingEnumerable())
        {
            try
            {
                compile();
            }
            catch (Exception e)
            {
                // The interpreted invoker stays in place; it runs the same expression.
                EngineLog.Error($"[Lua] an invoker did not compile: {e}");
            }

            lock (Gate)
            {
                pending--;
                Monitor.PulseAll(Gate);
            }
        }
    }
}
