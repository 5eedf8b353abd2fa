using Engine;
using Lua;
using Quenzar;

/// <summary>
/// Receives the Android side's texts for the scripts (send-messages to the root object
/// <see cref="ObjectName"/>) and hands them, oldest first, to the script function "OnRecvNativeMsg" in its
/// next per-frame step, never inside the send-message. The queue is shared by all receivers and takes no
/// lock: texts arrive and leave on the main thread.
/// </summary>
public sealed class SDKReceiver : Component
{
    public const string ObjectName = "SDKReceiver";
    public const string ScriptFunction = "OnRecvNativeMsg";

    /// <summary>Kept for the scripts; the host does not read it.</summary>
    public static int code;

    private static readonly Queue<string> MsgQueue = new();

    static SDKReceiver() => Quenzar.GlobalState.Register(typeof(SDKReceiver), Quenzar.GlobalStateStage.QuitFlags, static () =>
    {
        code = 0;
        ClearQueue();
    });

    internal static int QueuedCount => MsgQueue.Count;

    public static void EnqueueMsg(string msg) => MsgQueue.Enqueue(msg);

    /// <summary>
    /// Hands over every queued text, also those queued meanwhile by the scripts. A script error is logged and
    /// ends this frame's hand-off after the failing text; the rest follow from the next frame on.
    /// </summary>
    public static void ExecuteMsg()
    {
        while (MsgQueue.Count > 0)
        {
            try
            {
                DequeueMsg();
            }
            catch (LuaScriptException ex)
            {
                EngineLog.Error($"{ScriptFunction}: {ex.Message}\n{ex.LuaTraceback}");
                return;
            }
        }
    }

    /// <summary>Hands over the oldest text; without the script function it is logged and dropped.</summary>
    public static void DequeueMsg()
    {
        if (!MsgQueue.TryDequeue(out var msg))
        {
            return;
        }

        // Native answers may carry tokens and ids.
        EngineLog.Info("OnRecvNativeMsgPrint = " + LogMask.Apply(msg));
        if (FindScriptFunction() is { } function)
        {
            using (function)
            {
                function.Call(msg);
            }
        }

        ScriptHostHook.Log?.Invoke("OnRecvNativeMsg Thread: " + Environment.CurrentManagedThreadId);
    }

    /// <summary>Forgets every queued text (a fresh engine in tests).</summary>
    internal static void ClearQueue() => MsgQueue.Clear();

    public void OnRecvNativeMsg(string msg) => EnqueueMsg(msg);

    public void OnSafeCheck(string msg)
    {
    }

    protected override void OnUpdate() => ExecuteMsg();

    private static LuaFunction? FindScriptFunction()
    {
        if (ScriptHostHook.Current?.GetLuaState() is { IsClosed: false } state)
        {
            return state.GetFunction(ScriptFunction, logMiss: true);
        }

        EngineLog.Warning(ScriptFunction + ": no script state to hand the text to");
        return null;
    }
}
