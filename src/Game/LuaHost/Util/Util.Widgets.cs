using Lua;
using Toolkit;

namespace LuaHost;

/// <summary>Script functions installed on toolkit widgets; each widget owns its function and releases it when destroyed.</summary>
public static partial class Util
{
    /// <summary>The button's click list becomes one call of the function (without arguments); a replaced function is released.</summary>
    public static void SetBtnClick(UIButton button, LuaFunction func)
    {
        button.ClickFunc = Held(button.ClickFunc, func);
        EventDelegate.Set(button.onClick, () => CallIfValid(func));
    }

    /// <summary>The tweener's finish list becomes one call of the function; a replaced function is released.</summary>
    public static void SetTweenerOnFinished(UITweener tweener, LuaFunction func)
    {
        tweener.FinishFunc = Held(tweener.FinishFunc, func);
        EventDelegate.Set(tweener.onFinished, () => CallIfValid(func));
    }

    /// <summary>Adds one call of the function to the popup list's change list; a replaced function is released.</summary>
    public static void SetPopupChange(UIPopupList popup, LuaFunction func)
    {
        popup.ChangeFunc = Held(popup.ChangeFunc, func);
        EventDelegate.Add(popup.onChange, () => CallIfValid(func));
    }

    private static IDisposable Held(IDisposable? previous, LuaFunction next)
    {
        if (previous is not null && !ReferenceEquals(previous, next))
        {
            previous.Dispose();
        }

        return next;
    }

    // A released function is skipped; a script error goes to the widget, which logs it.
    private static void CallIfValid(LuaFunction func)
    {
        if (func.IsValid)
        {
            func.Call();
        }
    }
}
