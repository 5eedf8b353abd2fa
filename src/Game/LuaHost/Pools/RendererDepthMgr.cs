using Engine;

namespace LuaHost;

/// <summary>"RendererDepthMgr": remembers the main camera and a set of renderers (kept for the scripts).</summary>
public class RendererDepthMgr : Manager
{
    private static readonly HashSet<Component> m_dic = [];

    public static Camera? mainCamera { get; private set; }

    public static IReadOnlyCollection<Component> Renderers => m_dic;

    public static void InitCam() => mainCamera = Camera.Main;

    public static void AddRenderer(Component renderer) => m_dic.Add(renderer);

    public static void RemoveRenderer(Component renderer) => m_dic.Remove(renderer);
}
