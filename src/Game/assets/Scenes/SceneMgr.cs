namespace Quenzar;

/// <summary>
/// The logical scenes by index, the current one, and the switch between them: the old scene leaves, the new
/// one enters, and <see cref="SceneSwitchMgr"/> completes the switch in a task.
/// </summary>
public sealed class SceneMgr : BaseMgr<SceneMgr>
{
    public const int DefaultMainSceneIdx = 0;

    private readonly OrderedDictionary<int, BaseScene> sceneDict = new();
    private BaseScene? m_currScene;

    /// <summary>Registers the scene under its index; the first scene registered under an index stays.</summary>
    public void AddScene(BaseScene scene) => sceneDict.TryAdd(scene.SceneIdx, scene);

    /// <summary>Enters scene 0 at start-up; its completion comes one frame later.</summary>
    public void InitialMain(object? param)
    {
        if (sceneDict.Count == 0)
        {
            return;
        }

        LogUtil.LogFormat("[SceneMgr]Start To Init Main Scene {0} Idx", DefaultMainSceneIdx);
        var scene = GetScene(DefaultMainSceneIdx);
        if (SetScene(scene))
        {
            SceneSwitchMgr.Instance?.SwitchInitialScene(DefaultMainSceneIdx, scene!.SwitchSceneComplete, param);
        }
    }

    /// <summary>Switches to the indexed scene; its completion comes after the wait and the unload of unused assets.</summary>
    public void SwitchScene(int sceneIdx, object? param)
    {
        LogUtil.LogFormat("[SceneMgr]Switch Scene To {0} Idx", sceneIdx);
        var scene = GetScene(sceneIdx);
        if (SetScene(scene))
        {
            SceneSwitchMgr.Instance?.SwitchScene(sceneIdx, scene!.SwitchSceneComplete, param);
        }
    }

    public BaseScene? GetCurrScene() => m_currScene;

    /// <summary>The current scene's index; -1 before any scene is current.</summary>
    public int GetCurrSceneIdx() => m_currScene?.SceneIdx ?? -1;

    public bool IsInThisScene(int sceneIdx) => m_currScene is not null && m_currScene.SceneIdx == sceneIdx;

    /// <summary>The current scene's loader; null before any scene is current.</summary>
    public AssetLoader? GetCurrLoader() => m_currScene?.GetLoader();

    /// <summary>Disposes every scene in registration order; the current scene is not left first.</summary>
    public override void Dispose()
    {
        base.Dispose();
        foreach (var scene in sceneDict.Values)
        {
            scene.Dispose();
        }

        sceneDict.Clear();
        m_currScene = null;
    }

    private BaseScene? GetScene(int sceneIdx)
    {
        if (sceneDict.TryGetValue(sceneIdx, out var scene))
        {
            return scene;
        }

        LogUtil.LogError("[SceneMgr]No Have This Scene: " + sceneIdx);
        return null;
    }

    private bool SetScene(BaseScene? scene)
    {
        if (scene is null)
        {
            LogUtil.LogError("[SceneMgr]Set Scene Failed: Scene Is Null");
            return false;
        }

        if (ReferenceEquals(scene, m_currScene))
        {
            LogUtil.LogError("[SceneMgr]Set Scene Failed: Switch Repetitive Scene");
            return false;
        }

        m_currScene?.Leave();
        m_currScene = scene;
        scene.Enter();
        return true;
    }
}
