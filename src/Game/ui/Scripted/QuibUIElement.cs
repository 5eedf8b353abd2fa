using Engine;
using Lua;
using Toolkit;

/// <summary>
/// A tagged UI element (the scripts' notification badges) that reports tag changes (1, with the previous
/// tag), destruction (2), disabling (3) and enabling (4, with the current tag) to one script callback.
/// </summary>
public class QuibUIElement : Component
{
    private static LuaFunction? m_cb;

    public string UITag = string.Empty;

    public bool IsTest;
    public int RedOffSetX;
    public int RedOffSetY;
    public int MaxValue;
    public string OtherParam = string.Empty;
    public int FunctionID;
    public Component? FunctionTargetTable;
    public Component? FunctionTargetGrid;
    public bool IsLeafUnvisibleTrigger = true;
    public UIWidget? CustomRedBG;
    public UILabel? CustomRedLabel;
    public bool IsCountKind;

    /// <summary>Replaces the callback of all elements; none removes it.</summary>
    public static void RegisterCallback(LuaFunction? func) => m_cb = ScriptCall.Replace(m_cb, func);

    public void SetTag(string tag)
    {
        var previous = UITag;
        UITag = tag;
        Report(1, previous);
    }

    protected override void OnEnabled() => Report(4, UITag);

    protected override void OnDisabled() => Report(3, UITag);

    protected override void OnDestroyed() => Report(2, UITag);

    private void Report(int code, string tag) => ScriptCall.Protected(m_cb, code, this, tag);
}
