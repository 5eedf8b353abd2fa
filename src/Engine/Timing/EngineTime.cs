namespace Engine;

/// <summary>
/// Frame time. Read once per frame from the clock: <see cref="DeltaTime"/> is the real delta capped
/// at <see cref="MaximumDeltaTime"/> and scaled by <see cref="TimeScale"/>.
/// </summary>
public static class EngineTime
{
    private static IClock clock = new SystemClock();
    private static double startedAt;
    private static double lastFrameAt;

    /// <summary>Scaled seconds since start, as of this frame.</summary>
    public static float Time { get; private set; }

    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds since start, as of this frame.</summary>
    public static float UnscaledTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since start, read from the clock now (not frozen per frame).</summary>
    public static float RealtimeSinceStartup => (float)(clock.Now - startedAt);

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    public static float TimeScale { get; set; } = 1f;

    /// <summary>Frames per second the loop aims for; -1 runs as fast as the backend allows.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static IClock Clock => clock;

    /// <summary>Binds a clock and starts time from zero.</summary>
    internal static void Reset(IClock source)
    {
        clock = source;
        startedAt = lastFrameAt = source.Now;
        Time = DeltaTime = UnscaledTime = UnscaledDeltaTime = 0f;
        FrameCount = 0;
        TimeScale = 1f;
        TargetFrameRate = -1;
        MaximumDeltaTime = 1f / 3f;
    }

    /// <summary>Begins a frame: reads the clock once.</summary>
    internal static void BeginFrame()
    {
        var now = clock.Now;
        var realDelta = (float)Math.Max(0, now - lastFrameAt);
        lastFrameAt = now;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime = (float)(now - startedAt);
        DeltaTime = Math.Min(realDelta, MaximumDeltaTime) * Math.Max(0f, TimeScale);
        Time += DeltaTime;
    }
}
