using System.Diagnostics;
using Engine;

namespace Player;

/// <summary>No window: the recording render backend (drawn on the CPU when captured), scripted (empty) input and the silent sound recorder.</summary>
internal sealed class HeadlessWindow : IPlayerWindow
{
    private readonly Stopwatch frameClock = Stopwatch.StartNew();

    public IRenderBackend Render { get; } = new DrawingHeadlessBackend();

    public IInputSource Input { get; } = new ScriptedInput();

    public ISoundBackend Sound { get; } = new RecordingSoundBackend();

    public bool CloseRequested => false;

    public bool IsFocused => true;

    public bool IsMinimized => false;

    public void WaitForNextFrame(int targetFrameRate)
    {
        if (targetFrameRate >= 1)
        {
            var rest = TimeSpan.FromSeconds(1.0 / targetFrameRate) - frameClock.Elapsed;
            if (rest > TimeSpan.Zero)
            {
                Thread.Sleep(rest);
            }
        }

        frameClock.Restart();
    }

    public void Dispose()
    {
    }
}
