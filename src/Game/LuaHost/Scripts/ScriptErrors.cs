using Engine;
using Lua;

namespace LuaHost;

/// <summary>
/// The script errors of the run, for the player to show: the first one raised while the scripts started (the
/// start failed; the game cannot go on) and the latest one raised in a callback after that (the game goes on).
/// Each error reaches here as it crosses from Lua into C#; the C# side that catches it logs it as before.
/// </summary>
public static class ScriptErrors
{
    private static int startingUp;
    private static (string Message, int Frame)? lastSeen;

    // A fresh start has seen no error: a failed start left by an earlier run must not show in the next.
    static ScriptErrors() => Quenzar.GlobalState.Register(typeof(ScriptErrors), Quenzar.GlobalStateStage.QuitFlags, static () =>
    {
        (startingUp, lastSeen) = (0, null);
        (StartUpFailure, LastCallbackError) = (null, null);
    });

    /// <summary>The first error of the scripts' start, with its traceback; null while the start went well.</summary>
    public static LuaScriptException? StartUpFailure { get; private set; }

    /// <summary>The latest error of a script callback after the start.</summary>
    public static LuaScriptException? LastCallbackError { get; private set; }

    /// <summary>Starts noting the errors of the scripts' state; again for a new state changes nothing.</summary>
    public static void Watch()
    {
        LuaState.ErrorRaised -= Note;
        LuaState.ErrorRaised += Note;
    }

    /// <summary>Runs a step of the scripts' start: an error raised in it is a failed start.</summary>
    public static void DuringStartUp(Action step)
    {
        startingUp++;
        try
        {
            step();
        }
        finally
        {
            startingUp--;
        }
    }

    private static void Note(LuaScriptException error)
    {
        // One error crossing several calls between C# and Lua arrives once a crossing, in one frame, with its message kept.
        var seen = (error.Message, EngineTime.FrameCount);
        if (lastSeen == seen)
        {
            return;
        }

        lastSeen = seen;
        if (startingUp > 0)
        {
            StartUpFailure ??= error;
        }
        else
        {
            LastCallbackError = error;
        }
    }
}
