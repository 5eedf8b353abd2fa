namespace Quenzar;

/// <summary>A logical scene, registered by index with <see cref="SceneMgr"/>, which enters and leaves it.</summary>
public abstract class BaseScene
{
    public abstract int SceneIdx { get; }

    /// <summary>The preload set the scene loads itself.</summary>
    public abstract int PreLoadId { get; }

    /// <summary>
    /// The scene's asset loader. A scene owns its loader per instance and drops it in <see cref="Dispose"/>:
    /// the scene registered again after a restart must not reach a loader that was disposed with the old one.
    /// </summary>
    public abstract AssetLoader GetLoader();

    /// <summary>Shows the loading screen, then starts the scene's own work.</summary>
    public void Enter()
    {
        App.DisplayLoadingUI();
        OnEnter();
    }

    public void Leave() => OnLeave();

    public void SwitchSceneComplete(object? param) => OnSwitchSceneComplete(param);

    public void HideLoadingUI(bool isDelay) => App.HideLoadingUI(isDelay);

    public abstract void Dispose();

    protected abstract void OnEnter();

    protected abstract void OnLeave();

    protected abstract void OnSwitchSceneComplete(object? param);
}
