using Engine;
using Platform.Backend;

namespace PlayFabService;

/// <summary>The backend settings a scene carries, on an object tagged "PlayFabCustomSetting".</summary>
public class PlayFabCustomSetting : Component
{
    public const string Tag = "PlayFabCustomSetting";

    public string TitleID = string.Empty;

    public PlayerInfoParameters? PlayerInfoParams;
}
