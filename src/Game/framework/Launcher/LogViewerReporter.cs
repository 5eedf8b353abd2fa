using Engine;

namespace QuenzarPlugin;

/// <summary>
/// The in-game log viewer: keeps the last lines of the engine log and shows them when toggled, by
/// <see cref="numOfCircleToShow"/> circle gestures or by <see cref="ToggleKey"/>. Drawing waits for the UI
/// toolkit; until then <see cref="IsShowing"/> and <see cref="Lines"/> are what an overlay reads.
/// </summary>
public sealed class LogViewerReporter : Component
{
    public const Key ToggleKey = Key.F12;

    /// <summary>Lines kept; older ones are dropped.</summary>
    public int maxLines = 100;

    /// <summary>Circle gestures that toggle the viewer.</summary>
    public int numOfCircleToShow = 50;

    private readonly Queue<string> lines = new();
    private readonly CircleGestureCounter gestures = new();

    public bool IsShowing { get; private set; }

    public IReadOnlyCollection<string> Lines => lines;

    public void Toggle() => IsShowing = !IsShowing;

    protected override void OnCreate() => EngineLog.Logged += OnLogged;

    protected override void OnDestroyed() => EngineLog.Logged -= OnLogged;

    protected override void OnUpdate()
    {
        if (EngineInput.GetKeyDown(ToggleKey))
        {
            Toggle();
        }

        TrackGesture();
    }

    private void TrackGesture()
    {
        if (!EngineInput.GetPointerButton(0))
        {
            gestures.Release();
            return;
        }

        gestures.Move(EngineInput.PointerPosition);
        if (gestures.Count >= numOfCircleToShow)
        {
            gestures.Reset();
            Toggle();
        }
    }

    private void OnLogged(LogEntry entry)
    {
        lines.Enqueue(entry.Kind == LogKind.Exception ? entry.Message + "\n" + entry.StackTrace : entry.Message);
        while (lines.Count > Math.Max(1, maxLines))
        {
            lines.Dequeue();
        }
    }
}
