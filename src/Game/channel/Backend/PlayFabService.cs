using Lua;
using Platform.Backend;

namespace PlayFabService;

/// <summary>
/// The scripts' path to backend answers: the functions given to <see cref="Initialize"/> receive every answer
/// (request type, JSON text, session id) and every error (code, message, report, session id) of the
/// requests sent after it. A function replaced by a later call is released.
/// </summary>
public static class PlayFabService
{
    static PlayFabService() => Quenzar.GlobalState.Register(typeof(PlayFabService), Quenzar.GlobalStateStage.Statics, Reset);

    private static LuaFunction? onPlayFabResponse;
    private static LuaFunction? onPlayFabError;

    // Kept for the push registration of the Apple platform; nothing calls it.
    private static LuaFunction? onAPNsRegister;

    public static void Initialize(LuaFunction? onResponse, LuaFunction? onError, LuaFunction? onAPNs)
    {
        onPlayFabResponse = ScriptCall.Replace(onPlayFabResponse, onResponse);
        onPlayFabError = ScriptCall.Replace(onPlayFabError, onError);
        onAPNsRegister = ScriptCall.Replace(onAPNsRegister, onAPNs);
        PlayFabSceneSettings.InitSettings();
        var responseHandler = new PlayFabResponseHandler();
        responseHandler.HandleResponse += OnPlayFabResponse;
        responseHandler.HandleError += OnPlayFabError;
        PlayFabAPI.Initialize(responseHandler);
    }

    /// <summary>Releases the functions (tests; a fresh run).</summary>
    private static void Reset()
    {
        onPlayFabResponse = ScriptCall.Replace(onPlayFabResponse, null);
        onPlayFabError = ScriptCall.Replace(onPlayFabError, null);
        onAPNsRegister = ScriptCall.Replace(onAPNsRegister, null);
    }

    private static void OnPlayFabResponse(PlayFabResponseHandler.RequestType requestType, string jsonObject, uint sessionID) =>
        ScriptCall.Protected(onPlayFabResponse, requestType, jsonObject, sessionID);

    private static void OnPlayFabError(BackendErrorCode errorCode, string message, string detail, uint sessionID) =>
        ScriptCall.Protected(onPlayFabError, (int)errorCode, message, detail, sessionID);
}
