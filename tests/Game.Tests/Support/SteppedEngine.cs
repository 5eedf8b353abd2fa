using Engine;
using Game.Tests.Support;

namespace Game.Tests.Framework;

/// <summary>
/// A fresh headless engine whose frames the test steps by hand, with no cap on a frame's length so that
/// long frames move the game clock by their full length. The global state is reset before and after.
/// </summary>
internal sealed class SteppedEngine : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().SteppedClock().Start();

    public static float Now => EngineTime.Time;

    public void Step(float seconds = 1f, int frames = 1) => bed.Host.Step(frames, seconds);

    /// <summary>Steps frames of <paramref name="seconds"/> until the game clock reaches <paramref name="time"/>.</summary>
    public void StepTo(float time, float seconds = 1f)
    {
        while (EngineTime.Time < time)
        {
            bed.Host.Step(1, seconds);
        }
    }

    public void Dispose() => bed.Dispose();
}
