namespace Lua;

/// <summary>Settings of a Lua state, fixed at its creation.</summary>
public sealed record LuaSettings
{
    /// <summary>LuaJIT's compiler; on by default on the desktop ("jit.off()" is for 64-bit phones).</summary>
    public bool JitEnabled { get; init; } = true;

    /// <summary>Preload "socket.core" and "mime.core".</summary>
    public bool OpenSocket { get; init; } = true;
}

/// <summary>Reads script files by name (relative, with extension); the host's bundle loader implements it.</summary>
public interface IScriptLoader
{
    byte[]? Load(string fileName);
}

/// <summary>An asynchronous operation a script coroutine can wait for with WaitUntilDone.</summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}
