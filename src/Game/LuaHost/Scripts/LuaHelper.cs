using Engine;
using Lua;
using Quenzar;

namespace LuaHost;

/// <summary>The scripts' static access to the host's managers, and callbacks made from script functions.</summary>
public static class LuaHelper
{
    public static LuaManager? GetLuaManager() => Get<LuaManager>(ManagerName.Lua);

    public static GameManager? GetGameManager() => Get<GameManager>(ManagerName.Game);

    public static ResourceManagerAsyn? GetResManagerAsyn() => Get<ResourceManagerAsyn>(ManagerName.ResourceAsyn);

    public static DownloadManager? GetDownloadManager() => Get<DownloadManager>(ManagerName.Download);

    public static NetworkManager? GetNetManager() => Get<NetworkManager>(ManagerName.Network);

    public static SoundManager? GetSoundManager() => Get<SoundManager>(ManagerName.Sound);

    public static RendererDepthMgr? GetRendererDepthMgr() => Get<RendererDepthMgr>(ManagerName.RendererDepth);

    public static Component? GetPanelManager() => Get<Component>(ManagerName.Panel);

    public static Component? GetResManager() => Get<Component>(ManagerName.Resource);

    public static ProjectApp.PreferencesMgr GetPreferencesMgr() => ProjectApp.PreferencesMgr.Instance;

    public static ProjectApp.ChannelMgr GetChannelMgr() => ProjectApp.ChannelMgr.Instance;

    public static GpCardCtrl? GetGpCardCtrl() => GpCardCtrl.instance;

    /// <summary>The type of that name among the system's own classes (see <see cref="ScriptTypes"/>), or none.</summary>
    public static Type? GetType(string classname) => ScriptTypes.Find(classname);

    public static Action Action(LuaFunction func) => () =>
    {
        if (func.IsValid)
        {
            func.Call();
        }
    };

    /// <summary>A toolkit callback for one scene object that calls the function with the object.</summary>
    public static Action<SceneObject> VoidDelegate(LuaFunction func) => go =>
    {
        if (func.IsValid)
        {
            func.Call(go);
        }
    };

    /// <summary>Calls the function at once; its reference is released on return, since nothing keeps it.</summary>
    public static void OnCallLuaFunc(byte[]? data, LuaFunction? func)
    {
        using (func)
        {
            if (data is not null)
            {
                func?.Call(data);
            }
        }

        EngineLog.Warning("OnCallLuaFunc length:>>" + (data?.Length ?? 0));
    }

    /// <summary>Native answers can carry tokens and ids, so the text is masked in the log line.</summary>
    public static void OnJsonCallFunc(string? data, LuaFunction? func)
    {
        EngineLog.Warning("OnJsonCallback data:>>" + LogMask.Apply(data ?? string.Empty) + " lenght:>>" + (data?.Length ?? 0));
        using (func)
        {
            if (data is not null)
            {
                func?.Call(data);
            }
        }
    }

    public static SceneObject? ToGameobject(EngineObject obj) => obj as SceneObject;

    public static Material? ToMaterial(EngineObject obj) => obj as Material;

    public static Texture? ToTexture(EngineObject obj) => obj as Texture;

    private static T? Get<T>(string name)
        where T : class => AppFacade.Instance.GetManager<T>(name);
}
