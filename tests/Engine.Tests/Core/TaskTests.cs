/*
 * Checks coroutine-like tasks and delayed calls by the frame in which they continue. The Record
 * iterator writes an entry with the frame count before and after one wait, so "t1@2" says that
 * task t resumed in frame 2. Tests start such iterators on a TaskHost component, step the engine
 * with a fixed frame length and compare the shared list, whose order also shows which task went
 * first. Delayed calls go to Ping by name and leave similar entries in Calls.
 */
using System.Collections;

namespace Engine.Tests;

/// <summary>A component that runs tasks given by the test and records methods called by name.</summary>
public sealed class TaskHost : Component
{
    public readonly List<string> Calls = new();

    public void Ping() => Calls.Add($"ping@{EngineTime.FrameCount}");
}

public sealed class TaskTests : EngineTest
{
    private readonly List<string> steps = new();
    private readonly TaskHost host;

    /// <summary>
    /// The base constructor has run by now, so the engine that the object needs already exists.
    /// </summary>
    public TaskTests() => host = new SceneObject("host").AddComponent<TaskHost>();

    [Fact]
    public void FirstStepRunsInsideStartTask()
    {
        host.StartTask(Record("a", null));

        Assert.Equal(["a0@0"], steps);
    }

    /// <summary>
    /// With frames of 0.25 s, a wait of 0.5 s ends in frame 2. Null and a plain number both mean
    /// one frame, whatever the number's type suggests.
    /// </summary>
    public static TheoryData<string, int> WaitCases() => new()
    {
        { "null", 1 },
        { "number", 1 },
        { "seconds", 2 },
        { "real seconds", 2 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void EachWaitResumesInTheFirstFrameThatSatisfiesIt(string kind, int resumeFrame)
    {
        object? wait = kind switch
        {
            "null" => null,
            "number" => 0,
            "seconds" => new WaitSeconds(0.5f),
            _ => new WaitRealSeconds(0.5f),
        };
        host.StartTask(Record("t", wait));

        Host.Step(4, 0.25f);

        Assert.Equal(["t0@0", $"t1@{resumeFrame}"], steps);
    }

    [Fact]
    public void ScaledWaitFollowsTheTimeScaleAndRealWaitIgnoresIt()
    {
        // At half speed a 0.25 s frame adds 0.125 s of scaled time, so 0.5 s takes four frames;
        // the real wait still takes two.
        EngineTime.TimeScale = 0.5f;
        host.StartTask(Record("scaled", new WaitSeconds(0.5f)));
        host.StartTask(Record("real", new WaitRealSeconds(0.5f)));

        Host.Step(4, 0.25f);

        Assert.Equal(["scaled0@0", "real0@0", "real1@2", "scaled1@4"], steps);
    }

    [Fact]
    public void FrameEndWaitResumesAfterRendering()
    {
        var framesRenderedAtResume = -1;
        host.StartTask(Routine());

        Host.Step();

        Assert.Equal(1, framesRenderedAtResume);

        IEnumerator Routine()
        {
            yield return WaitForFrameEnd.Instance;
            // One step was made and one frame is already counted as rendered, so the task resumed
            // within that same frame, after drawing.
            framesRenderedAtResume = Host.RenderBackend.FramesRendered;
        }
    }

    [Fact]
    public void WaitingForAnotherTaskResumesOnceItEnds()
    {
        var inner = host.StartTask(Record("inner", new WaitSeconds(0.5f)));
        // The outer task waits on the handle of the inner one. It continues in frame 2, the very
        // frame in which the inner ends, and after it.
        host.StartTask(Record("outer", inner));

        Host.Step(4, 0.25f);

        Assert.Equal(["inner0@0", "outer0@0", "inner1@2", "outer1@2"], steps);
    }

    [Fact]
    public void WaitingForAnOperationResumesOnceItCompletes()
    {
        var operation = new AsyncOperation();
        host.StartTask(Record("t", operation));
        Host.Step(2);
        Assert.Equal(["t0@0"], steps);

        // Completed after frame 2, but the task does not run inside this call; it goes on in the
        // next step, frame 3.
        operation.Complete();
        Host.Step();

        Assert.Equal(["t0@0", "t1@3"], steps);
    }

    [Fact]
    public void NestedIteratorRunsInPlace()
    {
        host.StartTask(Outer());
        Host.Step(2);

        Assert.Equal(["outer@0", "inner0@0", "inner1@1", "after@1"], steps);

        IEnumerator Outer()
        {
            steps.Add("outer@0");
            // The yielded iterator starts at once, and the outer one continues in the frame where
            // it ends: neither its start nor its end costs an extra frame.
            yield return Record("inner", null);
            steps.Add($"after@{EngineTime.FrameCount}");
        }
    }

    [Fact]
    public void StoppedTasksDoNotResume()
    {
        var one = host.StartTask(Record("one", null));
        host.StartTask(Record("two", null));
        host.StopTask(one);
        Host.Step();
        Assert.Equal(["one0@0", "two0@0", "two1@1"], steps);

        // Started in frame 1, this task would write "three1@2" in the next step if StopAllTasks
        // had missed it.
        host.StartTask(Record("three", null));
        host.StopAllTasks();
        Host.Step();

        Assert.True(one.IsDone);
        Assert.DoesNotContain("three1@2", steps);
    }

    /// <summary>
    /// The wait of 1 s would end after four frames; eight are run. Deactivating the host ends the
    /// task for good, so switching the object on again must not revive it.
    /// </summary>
    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void TasksEndWithTheirHost(string how)
    {
        var task = host.StartTask(Record("t", new WaitSeconds(1f)));
        if (how == "destroy")
        {
            SceneObject.Destroy(host.SceneObject);
        }
        else
        {
            host.SceneObject.SetActive(false);
        }

        Host.Step(8, 0.25f);
        host.SceneObject.SetActive(true);
        Host.Step(2);

        Assert.True(task.IsDone);
        Assert.Equal(["t0@0"], steps);
    }

    [Fact]
    public void AThrowingStepIsLoggedAndEndsOnlyThatTask()
    {
        var failing = host.StartTask(Failing());
        host.StartTask(Record("ok", null));

        Host.Step();

        Assert.True(failing.IsDone);
        Assert.Contains(Log.OfKind(LogKind.Exception), e => e.Message.Contains("step failed"));
        Assert.Contains("ok1@1", steps);

        static IEnumerator Failing()
        {
            yield return null;
            // Thrown on the second step, inside Host.Step. The failing task counts as done, while
            // the other one still resumes in the same frame.
            throw new InvalidOperationException("step failed");
        }
    }

    /// <summary>
    /// Unlike a task, a delayed call survives its object being inactive. It fires in frame 2 (2 ×
    /// 0.25 s), and the third frame shows that it fires once.
    /// </summary>
    [Fact]
    public void CallLaterFiresOnAnInactiveObjectInTheFirstFrameWhoseTimeReachedIt()
    {
        host.CallLater(nameof(TaskHost.Ping), 0.5f);
        host.SceneObject.SetActive(false);

        Host.Step(3, 0.25f);

        Assert.Equal(["ping@2"], host.Calls);
        Assert.False(host.IsCallPending(nameof(TaskHost.Ping)));
    }

    [Fact]
    public void CallRepeatingFiresEveryPeriodUntilCancelled()
    {
        // First after 0.25 s, then every 0.5 s: frames 1 and 3. The next would be frame 5, which
        // the cancellation after frame 4 prevents.
        host.CallRepeating(nameof(TaskHost.Ping), 0.25f, 0.5f);
        Host.Step(4, 0.25f);
        host.CancelCallLater(nameof(TaskHost.Ping));
        Host.Step(4, 0.25f);

        Assert.Equal(["ping@1", "ping@3"], host.Calls);
    }

    [Fact]
    public void CallLaterOfAMissingMethodWarns()
    {
        // The name is checked when the call is made: the warning is there without a step and
        // nothing stays pending.
        host.CallLater("Missing", 0f);

        Assert.Contains(Log.OfKind(LogKind.Warning), e => e.Message.Contains("Missing"));
        Assert.False(host.IsCallPending());
    }

    /// <summary>
    /// An iterator body runs only when advanced, so the first entry marks when the engine took the
    /// first step, not when Record was called.
    /// </summary>
    private IEnumerator Record(string name, object? wait)
    {
        steps.Add($"{name}0@{EngineTime.FrameCount}");
        yield return wait;
        steps.Add($"{name}1@{EngineTime.FrameCount}");
    }
}
