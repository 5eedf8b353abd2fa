/*
 * Holds the lookup keys as compile-time constants. A key is plain text that need not follow its
 * constant's name: Lua stands for "LuaScriptMgr" and Timer for "TimeManager", so a changed value
 * must match wherever the text is spelled out.
 */
namespace LuaHost;

/// <summary>The names under which <see cref="AppFacade"/> registers the script host's managers.</summary>
public static class ManagerName
{
    public const string Lua = "LuaScriptMgr";
    public const string Game = "GameManager";
    public const string Timer = "TimeManager";
    public const string Sound = "SoundManager";
    public const string Panel = "PanelManager";
    public const string Network = "NetworkManager";
    public const string Resource = "ResourceManager";
    public const string ResourceAsyn = "ResourceManagerAsyn";
    public const string Thread = "ThreadManager";
    public const string ObjectPool = "ObjectPoolManager";
    public const string Download = "DownloadManager";
    public const string RendererDepth = "RendererDepthMgr";
    public const string PlayFab = "PlayFabManager";
}
