namespace Quenzar;

/// <summary>One step of a <see cref="TaskSequence"/>; its function calls <see cref="InvokeComplete"/> when the step's work is done.</summary>
public sealed class TaskProcedure
{
    private readonly Action invokeComplete;

    public TaskProcedure(TaskSequence taskSequence, Action<TaskProcedure>? onTaskFunc)
    {
        this.taskSequence = taskSequence;
        this.onTaskFunc = onTaskFunc;

        // One delegate per step, so a second delayed completion replaces the first's due time.
        invokeComplete = InvokeComplete;
    }

    public TaskSequence? taskSequence { get; private set; }

    public Action<TaskProcedure>? onTaskFunc { get; private set; }

    /// <summary>Starts the next step, or is the sequence's final action for the last step.</summary>
    public Action? onComplete { get; internal set; }

    public void InvokeComplete() => onComplete?.Invoke();

    /// <summary>Completes after <paramref name="delayTime"/> seconds of game time; at once when it is not positive.</summary>
    public void DelayInvokeComplete(float delayTime) => TaskSequence.GlobalTimer.AddTimer(delayTime, invokeComplete);

    /// <summary>Runs this step's function; a step without one fails the sequence here.</summary>
    internal void Start() =>
        (onTaskFunc ?? throw new InvalidOperationException("[TaskSequence]A step has no function"))(this);

    public void Dispose()
    {
        taskSequence = null;
        onTaskFunc = null;
        onComplete = null;
    }
}
