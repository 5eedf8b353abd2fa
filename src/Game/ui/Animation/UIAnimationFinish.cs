using Engine;
using Toolkit;

/// <summary>What a finished UI animation tells: its finish delegates, then the receiver's named function.</summary>
internal static class UIAnimationFinish
{
    public static void Notify(List<EventDelegate> onFinished, SceneObject? receiver, string functionName)
    {
        EventDelegate.Execute(onFinished);
        if (receiver != null && functionName.Length > 0)
        {
            receiver.SendMessage(functionName);
        }
    }
}
