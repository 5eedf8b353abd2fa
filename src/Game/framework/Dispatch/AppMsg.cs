/*
 * Numbers the events that one dispatcher carries for the whole application, in blocks by source. A
 * sender such as App or FApplication passes an id with a boxed or null payload, and the listeners
 * of that id run before the call returns. The id alone selects the listeners, so two events with
 * the same value would reach each other's listeners, which then cast the wrong payload. Regained
 * focus and the end of a pause have no id here, because FApplication sends them through
 * MainThreadDispatcher.
 */
namespace Quenzar;

/// <summary>Message ids of <see cref="AppDispatcher"/>; the comment names each payload.</summary>
public static class AppMsg
{
    public const uint BASE = 0;
    /// <summary>
    /// Equal to BASE, so the two cannot be told apart as ids.
    /// </summary>
    public const uint NULL = 0;

    /// <summary>No payload.</summary>
    public const uint App_Quit = 1;

    /// <summary>Boxed false.</summary>
    public const uint App_Focus_False = 2;

    /// <summary>Boxed true.</summary>
    public const uint App_Pause_True = 3;

    public const uint System_AssetsInitComplete = 100;
    public const uint System_PermanentAssetsInitComplete = 101;
    public const uint System_ConfigInitComplete = 102;
    public const uint System_ConfigInitError = 103;

    public const uint UI_DisplayLoadingUI = 200;
    /// <summary>
    /// Null payload; after a delayed request it is raised from a timer 0.5 s later, not inside the
    /// call.
    /// </summary>
    public const uint UI_HideLoadingUI = 201;

    /// <summary>Text.</summary>
    public const uint UI_SetLoadingUIInfo = 202;

    /// <summary>Boxed int: progress in percent.</summary>
    public const uint UI_SetLoadingUIProgress = 203;

    /// <summary>Boxed int 100.</summary>
    public const uint UI_LoadingUIProgressComplete = 204;

    /// <summary>The wait time and time-out action record.</summary>
    public const uint UI_DisplayWaitTimeUI = 205;
    public const uint UI_DisplayWaitUI = 206;
    public const uint UI_HideWaitUI = 207;

    /// <summary>Text.</summary>
    public const uint UI_ShowTipsUI = 208;
    /// <summary>
    /// An AffirmUIInfo with the texts and both actions, any of which may be null.
    /// </summary>
    public const uint UI_ShowAffirmUI = 209;

    /// <summary>Text.</summary>
    public const uint UI_ShowPlatformTipsUI = 210;

    public const uint TcpServer_ConnectNoNetwork = 1000;
    public const uint TcpServer_ConnectStart = 1001;
    public const uint TcpServer_ConnectSucceed = 1002;
    public const uint TcpServer_ConnectFailed = 1003;
    public const uint TcpServer_Disconnect = 1004;
    public const uint TcpServer_Exception = 1005;
    public const uint TcpServer_HeatBeatOverTime = 1006;

    public const uint WebSocketServer_ConnectNoNetwork = 1100;
    public const uint WebSocketServer_ConnectStart = 1101;
    public const uint WebSocketServer_ConnectSucceed = 1102;
    public const uint WebSocketServer_ConnectFailed = 1103;
    public const uint WebSocketServer_Disconnect = 1104;
    public const uint WebSocketServer_Exception = 1105;
    public const uint WebSocketServer_HeatBeatOverTime = 1106;
    public const uint WebSocket_PreferencesParseError = 1107;
    public const uint Http_RequestConfiging = 1108;

    public const uint UIEvent_UIOpen = 2000;
    public const uint UIEvent_UIClose = 2001;
    public const uint UIEvent_UIDisplay = 2002;
    public const uint UIEvent_UIHide = 2003;
    /// <summary>
    /// Each Before id is four below its plain event: 2004 pairs with 2008, 2007 with 2011.
    /// </summary>
    public const uint UIEvent_Click_Before = 2004;
    public const uint UIEvent_DblClick_Before = 2005;
    public const uint UIEvent_ClickDown_Before = 2006;
    public const uint UIEvent_ClickUp_Before = 2007;
    public const uint UIEvent_Click = 2008;
    public const uint UIEvent_DblClick = 2009;
    public const uint UIEvent_ClickDown = 2010;
    public const uint UIEvent_ClickUp = 2011;

    /// <summary>
    /// Null payload for both keys, raised from FApplication's update in the frame the key goes
    /// down.
    /// </summary>
    public const uint KeyCode_Home = 3000;
    public const uint KeyCode_Escape = 3001;

    public const uint WorldRaycast_EnableChange = 6000;
}
