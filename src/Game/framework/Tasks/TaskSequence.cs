namespace Quenzar;

/// <summary>
/// Steps run one after another, each deciding when it is complete, with optional waits on the global
/// <see cref="SimpleTimer"/> (scaled game time) and a final action.
/// </summary>
public sealed class TaskSequence
{
    private readonly List<TaskProcedure> taskList = new();
    private readonly Action startAction;

    public TaskSequence()
    {
        // The delayed start is keyed by this one delegate, so a second delayed Run moves the first's due time.
        startAction = () => Run();
    }

    public TaskSequence(Action? onFinish)
        : this() => this.onFinish = onFinish;

    public Action? onFinish { get; set; }

    public bool isCancel { get; private set; }

    public IReadOnlyList<TaskProcedure> TaskList => taskList;

    internal static SimpleTimer GlobalTimer =>
        TimerUtil.GlobalSimpleTimer ?? throw new InvalidOperationException("[TaskSequence]The global SimpleTimer is not running");

    public TaskSequence Add(Action<TaskProcedure>? taskFunc)
    {
        taskList.Add(new TaskProcedure(this, taskFunc));
        return this;
    }

    public TaskSequence Add(bool result, Action<TaskProcedure>? trueTaskFunc) => result ? Add(trueTaskFunc) : this;

    public TaskSequence Add(bool result, Action<TaskProcedure>? trueTaskFunc, Action<TaskProcedure>? falseTaskFunc) =>
        Add(result ? trueTaskFunc : falseTaskFunc);

    /// <summary>
    /// A step that waits <paramref name="delayTime"/> seconds before calling <paramref name="taskFunc"/>. The wait
    /// holds the function, so it is still called once if the sequence is cleared meanwhile, and then goes no further.
    /// </summary>
    public TaskSequence Add(float delayTime, Action<TaskProcedure> taskFunc) =>
        Add(step => GlobalTimer.AddTimer(delayTime, () => taskFunc(step)));

    /// <summary>A step that completes itself after <paramref name="delayTime"/> seconds.</summary>
    public TaskSequence AddDelay(float delayTime) => Add(step => step.DelayInvokeComplete(delayTime));

    /// <summary>Links the steps and starts the first inside this call; null (and nothing runs) once cancelled.</summary>
    public TaskSequence? Run()
    {
        if (isCancel)
        {
            return null;
        }

        for (var i = 0; i < taskList.Count - 1; i++)
        {
            var next = taskList[i + 1];
            taskList[i].onComplete = next.Start;
        }

        if (taskList.Count == 0)
        {
            return this;
        }

        taskList[^1].onComplete = onFinish;
        taskList[0].Start();
        return this;
    }

    /// <summary>Starts the sequence after <paramref name="delayTime"/> seconds of game time.</summary>
    public TaskSequence Run(float delayTime)
    {
        GlobalTimer.AddTimer(delayTime, startAction);
        return this;
    }

    public TaskSequence Clear()
    {
        onFinish = null;
        foreach (var step in taskList)
        {
            step.Dispose();
        }

        taskList.Clear();
        return this;
    }

    /// <summary>Clears the sequence for good: it can no longer run.</summary>
    public TaskSequence Cancel()
    {
        isCancel = true;
        return Clear();
    }
}
