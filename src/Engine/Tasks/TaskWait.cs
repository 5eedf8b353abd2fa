namespace Engine;

/// <summary>What a task waits for after a step, read from the value it yielded.</summary>
internal readonly struct TaskWait
{
    private readonly Kind kind;
    private readonly int yieldedInFrame;
    private readonly float due;
    private readonly object? awaited;

    private TaskWait(Kind kind, float due = 0f, object? awaited = null)
    {
        this.kind = kind;
        yieldedInFrame = EngineTime.FrameCount;
        this.due = due;
        this.awaited = awaited;
    }

    private enum Kind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        FrameEnd,
        Task,
        Operation,
    }

    public bool IsFrameEnd => kind == Kind.FrameEnd;

    /// <summary>Anything not understood (null, numbers included) waits for the next frame.</summary>
    public static TaskWait From(object? yielded) => yielded switch
    {
        WaitSeconds s => new TaskWait(Kind.ScaledTime, EngineTime.Time + s.Seconds),
        WaitRealSeconds r => new TaskWait(Kind.RealTime, EngineTime.UnscaledTime + r.Seconds),
        WaitForFrameEnd => new TaskWait(Kind.FrameEnd),
        ResumableTask t => new TaskWait(Kind.Task, awaited: t),
        AsyncOperation o => new TaskWait(Kind.Operation, awaited: o),
        _ => new TaskWait(Kind.NextFrame),
    };

    /// <summary>Whether the task may resume in the task step of the current frame.</summary>
    public bool IsReady()
    {
        var laterFrame = EngineTime.FrameCount > yieldedInFrame;
        return kind switch
        {
            Kind.NextFrame => laterFrame,
            Kind.ScaledTime => laterFrame && EngineTime.Time >= due,
            Kind.RealTime => laterFrame && EngineTime.UnscaledTime >= due,
            Kind.Task => ((ResumableTask)awaited!).IsDone,
            Kind.Operation => ((AsyncOperation)awaited!).IsDone,
            _ => false,
        };
    }
}
