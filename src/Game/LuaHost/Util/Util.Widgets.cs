using System.Numerics;
using System.Text;
using Engine;
using Lua;
using Quenzar;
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

    /// <summary>Adds a call of the function (without arguments) to the object's clicks.</summary>
    public static void AddClick(SceneObject go, LuaFunction func) => UIEventListener.Get(go).onClick += _ => ScriptCall.Protected(func);

    public static void AddDoubleClick(SceneObject go, LuaFunction func) => UIEventListener.Get(go).onDoubleClick += _ => ScriptCall.Protected(func);

    /// <summary>Adds a call of the function with the pressed state to the object's presses.</summary>
    public static void AddPress(SceneObject go, LuaFunction func) => UIEventListener.Get(go).onPress += (_, pressed) => ScriptCall.Protected(func, pressed);

    public static void RemoveAllPress(SceneObject go)
    {
        if (go.GetComponent<UIEventListener>() is { } listener)
        {
            listener.onPress = null;
        }
    }

    public static void AddUIInputOnChangeDelegate(UIInput input, LuaFunction func) => EventDelegate.Add(input.onChange, () => ScriptCall.Protected(func));

    /// <summary>Adds a call of the function (without arguments) to the progress bar's change list.</summary>
    public static void AddUIProgressOnChange(UIProgressBar progress, LuaFunction func) => EventDelegate.Add(progress.onChange, () => CallIfValid(func));

    /// <summary>The effect's finish list becomes one call of the function; nothing for no effect.</summary>
    public static void SetTypewriterEffectOnFinish(TypewriterEffect? effect, LuaFunction func)
    {
        if (effect != null)
        {
            EventDelegate.Set(effect.onFinished, () => CallIfValid(func));
        }
    }

    /// <summary>The UI camera's one screen-resize callback becomes a call of the function.</summary>
    public static void SetUICameraSizeChangeCallback(LuaFunction func) => UICamera.onScreenResize = () => CallIfValid(func);

    public static void StartSpringPanel(SceneObject go, float x, float y, float z, float strength) =>
        SpringPanel.Begin(go, new Vector3(x, y, z), strength);

    public static string[] GetListOfAtlasSprites(UIAtlas atlas) => atlas.Sprites.Select(sprite => sprite.Name).ToArray();

    public static void SetInputValueWithUTF8(byte[] buffer, UIInput input) => input.Value = Encoding.UTF8.GetString(buffer);

    public static void CopyToClipBoard(string text) => DeviceServices.Clipboard.SetText(text);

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
