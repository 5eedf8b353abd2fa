using Engine;
using LuaHost;
using Platform.Backend;
using PlayFabService;

/// <summary>
/// A scene's path to backend answers: when it starts it installs its own handler, which forwards every
/// answer to the script function "PlayFabMgr.OnPlayFabResponse" and every error to "PlayFabMgr.OnPlayFabError".
/// </summary>
public class PlayFabManager : Manager
{
    public const string ResponseFunction = "PlayFabMgr.OnPlayFabResponse";
    public const string ErrorFunction = "PlayFabMgr.OnPlayFabError";

    public PlayFabResponseHandler? responseHandler;

    protected override void OnStart()
    {
        PlayFabSceneSettings.InitSettings();
        responseHandler = new PlayFabResponseHandler();
        responseHandler.HandleResponse += OnPlayFabResponse;
        responseHandler.HandleError += OnPlayFabError;
        PlayFabAPI.Initialize(responseHandler);
    }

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
