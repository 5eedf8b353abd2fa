namespace Engine;

/// <summary>
/// A component whose stored data differs from its live data. A template calls <see cref="OnAfterLoad"/>
/// once its members are set; a copy calls <see cref="OnBeforeStore"/> on the original before it takes the
/// original's data and <see cref="OnAfterLoad"/> on the copy after, both before any creation hook runs.
/// </summary>
public interface IStoredFormCallbacks
{
    void OnBeforeStore();

    void OnAfterLoad();
}
