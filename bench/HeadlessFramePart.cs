using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// Times the scripts-plus-toolkit part of each frame from inside it: from the first component's update (scripts'
/// updates and the widgets') through the delayed calls and task steps (scripts' timers and coroutines) to the last
/// component's late update (the panels' rebuilds). Two components placed first and last in the frame's order.
/// </summary>
internal static class HeadlessFramePart
{
    private static long started;

    /// <summary>The part of the last frame, in ticks of <see cref="Stopwatch"/>.</summary>
    public static long LastTicks { get; private set; }

    public static void AddTo(SceneObject host)
    {
        host.AddComponent<First>();
        host.AddComponent<Last>();
    }

    [ExecutionOrder(int.MinValue)]
    private sealed class First : Component
    {
        protected override void OnUpdate() => started = Stopwatch.GetTimestamp();
    }

    [ExecutionOrder(int.MaxValue)]
    private sealed class Last : Component
    {
        protected override void OnLateUpdate() => LastTicks = Stopwatch.GetTimestamp() - started;
    }
}
