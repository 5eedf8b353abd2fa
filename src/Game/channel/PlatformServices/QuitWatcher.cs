using Engine;

/// <summary>Tells the scripts that the application is going down: set when the first watcher is destroyed, for good.</summary>
public class QuitWatcher : Component
{
    public static bool HasQuit;

    static QuitWatcher() => Quenzar.GlobalState.Register(typeof(QuitWatcher), Quenzar.GlobalStateStage.QuitFlags, static () => HasQuit = false);

    protected override void OnDestroyed() => HasQuit = true;
}
