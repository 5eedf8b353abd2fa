using Engine;
using LuaHost;
using Platform.Backend;
using PlayFabService;

/// <summary>
/// A scene's path to backend answers: when it starts it installs its own handler, which forwards every
/// answer to the script function "PlayFabMgr.OnPlayFabResponse" and every error to "PlayFabMgr.OnPlayFabError".
/// Every GUI pass shows its player id label (nothing sets the id, so the label reads "PlayFabID:").
/// </summary>
public class PlayFabManager : Manager
{
    public const string ResponseFunction = "PlayFabMgr.OnPlayFabResponse";
    public const string ErrorFunction = "PlayFabMgr.OnPlayFabError";

    /// <summary>Where the id label stands: a vertical group at the top-left, a 100-pixel space, then the label.</summary>
    public const float LabelTop = 100;

    public const string LabelPrefix = "PlayFabID:";

    public PlayFabResponseHandler? responseHandler;

    private readonly string playFabID = string.Empty;

    protected override void OnStart()
    {
        PlayFabSceneSettings.InitSettings();
        responseHandler = new PlayFabResponseHandler();
        responseHandler.HandleResponse += OnPlayFabResponse;
        responseHandler.HandleError += OnPlayFabError;
        PlayFabAPI.Initialize(responseHandler);
    }

    protected override void OnGui() =>
        ImmediateGui.Label(new Rect(0, LabelTop, ScreenInfo.Width, ImmediateGui.LineHeight), LabelPrefix + playFabID);

    private void OnPlayFabResponse(PlayFabResponseHandler.RequestType requestType, string jsonObject, uint sessionID) =>
        CallScript(ResponseFunction, requestType, jsonObject, sessionID);

    private void OnPlayFabError(BackendErrorCode errorCode, string message, string detail, uint sessionID) =>
        CallScript(ErrorFunction, (int)errorCode, message, detail, sessionID);

    private void CallScript(string function, params object?[] args)
    {
        if (LuaManager is not { } luaManager)
        {
            EngineLog.Warning("PlayFabManager has no script host for " + function);
            return;
        }

        luaManager.CallFunction(function, args);
    }
}
