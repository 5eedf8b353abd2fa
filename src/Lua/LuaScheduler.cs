using Engine;

namespace Lua;

/// <summary>
/// The per-frame driver the script host calls: Tick runs the scripts' update events and resumes the
/// coroutines whose wait is over (seconds of Tick's delta, frames, or an <see cref="IAsyncWait"/>);
/// LateTick runs the late-update events. A script error is logged and the frame goes on.
/// </summary>
public sealed class LuaScheduler
{
    private readonly LuaState state;

    internal LuaScheduler(LuaState state) => this.state = state;

    /// <summary>Coroutines waiting to be resumed.</summary>
    public int WaitingCount => state.CallRuntimeForNumber(state.Runtime.WaitingCount);

    public void Tick(float deltaTime)
    {
        state.Drain();
        Guard(state.Runtime.Tick, deltaTime);
    }

    public void LateTick() => Guard(state.Runtime.LateTick, null);

    private void Guard(int helper, double? argument)
    {
        try
        {
            state.CallRuntime(helper, argument);
        }
        catch (LuaScriptException e)
        {
            EngineLog.Error($"[Lua] {e.Message}\n{e.LuaTraceback}");
        }
    }
}
