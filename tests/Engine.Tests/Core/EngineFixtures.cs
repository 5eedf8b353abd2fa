/*
 * Gives the engine tests a fresh engine and a way to see which hooks ran. EngineTest creates a
 * headless host and a log recorder before a test and disposes both after it, while Add builds an
 * object carrying a labelled recorder whose hooks write to one static journal. Since that journal
 * is shared, the test classes belong to the "Engine" collection, whose tests xUnit does not run in
 * parallel with each other.
 */
namespace Engine.Tests;

/// <summary>Writes every hook it receives, tagged with its label, to a shared journal.</summary>
public class HookRecorder : Component
{
    public static readonly List<string> Journal = new();

    public string Label { get; set; } = "r";

    protected override void OnCreate() => Journal.Add($"{Label}:create");

    protected override void OnEnabled() => Journal.Add($"{Label}:enable");

    protected override void OnStart() => Journal.Add($"{Label}:start");

    protected override void OnUpdate() => Journal.Add($"{Label}:update");

    protected override void OnLateUpdate() => Journal.Add($"{Label}:late");

    protected override void OnDisabled() => Journal.Add($"{Label}:disable");

    protected override void OnDestroyed() => Journal.Add($"{Label}:destroy");

    protected override void OnFocusChanged(bool focused) => Journal.Add($"{Label}:focus {focused}");

    protected override void OnPauseChanged(bool paused) => Journal.Add($"{Label}:pause {paused}");

    protected override void OnQuitting() => Journal.Add($"{Label}:quit");
}

/// <summary>
/// A lower order runs earlier: -10 comes before recorders without the attribute, and those before
/// LateRecorder's 10.
/// </summary>
[ExecutionOrder(-10)]
public sealed class EarlyRecorder : HookRecorder
{
}

[ExecutionOrder(10)]
public sealed class LateRecorder : HookRecorder
{
}

/// <summary>Throws from its update; the frame must go on around it.</summary>
public sealed class ThrowingComponent : Component
{
    protected override void OnUpdate() => throw new InvalidOperationException("update failed on purpose");

    protected override void OnQuitting() => throw new InvalidOperationException("quit failed on purpose");
}

/// <summary>Base for engine tests: a fresh headless engine per test, the journal emptied.</summary>
[Collection("Engine")]
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        // The journal is static and Dispose leaves it filled, so entries of the previous test must
        // go before this one starts.
        HookRecorder.Journal.Clear();
        Host = HeadlessHost.Create();
        Log = new LogRecorder();
    }

    protected HeadlessHost Host { get; }

    protected LogRecorder Log { get; }

    protected static List<string> Journal => HookRecorder.Journal;

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static T Add<T>(string objectName, string label)
        where T : HookRecorder
    {
        var recorder = new SceneObject(objectName).AddComponent<T>();
        // AddComponent has already run the create and enable hooks by now, so those two are
        // journaled under the default label "r".
        recorder.Label = label;
        return recorder;
    }
}
