using System.Collections;
using Engine;

namespace Quenzar;

/// <summary>
/// Runs work on a background worker thread; a resumable task yields this object and is resumed in the first
/// frame whose keep-waiting check gives false. The worker writes its results before it clears the flag, and
/// the flag is volatile, so whatever the work wrote is visible once the waiting task resumes.
/// </summary>
public sealed class WaitForThreadedTask : IEnumerator
{
    private readonly Thread thread;
    private volatile bool isRunning;

    public WaitForThreadedTask(Action taskFunc, ThreadPriority priority)
    {
        isRunning = true;
        thread = new Thread(() => Run(taskFunc)) { IsBackground = true, Priority = priority };
        thread.Start();
    }

    public bool keepWaiting => isRunning;

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => isRunning;

    void IEnumerator.Reset()
    {
    }

    // A failing work function is logged and still ends the wait: an exception left on a worker thread would end
    // the process, and a flag left set would hold the waiting task for ever.
    private void Run(Action taskFunc)
    {
        try
        {
            taskFunc();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        finally
        {
            AbortThread();
        }
    }

    private void AbortThread() => isRunning = false;
}
