using Lua;
using Toolkit;

/// <summary>The process-wide script click filter that every toolkit button asks before it runs its click list.</summary>
public static class QuibButtonMgr
{
    private static LuaFunction? m_filterFunc;

    /// <summary>True without a filter; otherwise the filter's answer for the button, read as a Lua truth value.</summary>
    /// <exception cref="LuaScriptException">The filter raised an error: that click is not run.</exception>
    public static bool IsCanClick(UIButton button) => m_filterFunc is not { IsValid: true } filter || ScriptCall.IsTrue(filter.Call(button));

    /// <summary>The function becomes the filter; none removes it.</summary>
    public static void SetClickCallback(LuaFunction? func)
    {
        m_filterFunc = ScriptCall.Replace(m_filterFunc, func);
        UIButton.ClickFilter = m_filterFunc is null ? null : IsCanClick;
    }
}
