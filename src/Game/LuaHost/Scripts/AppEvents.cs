using Lua;
using Quenzar;

namespace LuaHost;

/// <summary>
/// The application's message dispatchers as the scripts reach them: `AppEvents.AddAppListener(AppMsg.X, fn)`,
/// `AppEvents.AddCtrlListener(CtrlMsg.X, fn)` and `AppEvents.AddModelListener(ModelMsg.X, fn)` give a
/// <see cref="ScriptListener"/>; fn gets the payload.
/// </summary>
public static class AppEvents
{
    public static ScriptListener AddAppListener(uint msgId, LuaFunction listener) =>
        ScriptListener.Add(AppDispatcher.Instance, msgId, listener);

    public static ScriptListener AddCtrlListener(uint msgId, LuaFunction listener) =>
        ScriptListener.Add(CtrlDispatcher.Instance, msgId, listener);

    /// <summary>The models' messages, such as the balances' <c>ModelMsg.Database_UpdateCredit</c> after every credit update.</summary>
    public static ScriptListener AddModelListener(uint msgId, LuaFunction listener) =>
        ScriptListener.Add(ModelDispatcher.Instance, msgId, listener);
}
