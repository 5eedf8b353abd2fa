namespace Quenzar;

/// <summary>Empties every message dispatcher when the managers are disposed; the dispatchers themselves stay.</summary>
public sealed class DispatcherMgr : BaseMgr<DispatcherMgr>
{
    /// <summary>The websocket client's clear (waiting messages and listener tables); installed by <c>GameHooks</c>.</summary>
    public static Action? ClearWSNetDispatcher { get; set; }

    public override void Dispose()
    {
        base.Dispose();
        AppDispatcher.Instance.Clear();
        ChannelDispatcher.Instance?.Clear();
        CtrlDispatcher.Instance.Clear();
        GamePlayDispatcher.Instance.Clear();
        MainThreadDispatcher.Instance?.Clear();
        ModelDispatcher.Instance.Clear();
        RedDotDispatcher.Instance.Clear();
        UICtrlDispatcher.Instance.Clear();
        ClearWSNetDispatcher?.Invoke();
    }
}
