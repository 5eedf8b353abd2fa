using Engine;

namespace Quenzar;

/// <summary>
/// A component singleton: made on first use on a scene object named after <typeparamref name="T"/>, placed
/// under "[EngineSingleton]" and the group object named by <see cref="ParentRootName"/>. Once the application
/// quits, <see cref="Instance"/> of a destroyed singleton stays none.
/// </summary>
public abstract class SingletonMono<T> : Component
    where T : SingletonMono<T>
{
    private static T? m_instance;

    static SingletonMono() => GlobalState.Register(typeof(T), GlobalStateStage.QuitFlags, static () => IsAppQuit = false);

    /// <summary>Set by the engine's quit callback for <typeparamref name="T"/>; reset only by a fresh start (<see cref="GlobalState.ResetAll"/>, never by the quit).</summary>
    public static bool IsAppQuit { get; private set; }

    /// <summary>The component, made on first use; none once <typeparamref name="T"/> is quitting.</summary>
    public static T? Instance
    {
        get
        {
            if (m_instance != null)
            {
                return m_instance;
            }

            if (IsAppQuit)
            {
                return null;
            }

            var sceneObject = new SceneObject(typeof(T).Name);
            var instance = sceneObject.AddComponent<T>();
            m_instance = instance;
            SingletonParenting.PlaceUnderEngineSingleton(sceneObject, instance.ParentRootName);
            instance.New();
            return instance;
        }
    }

    /// <summary>The group object under "[EngineSingleton]"; null places the object directly under it.</summary>
    public virtual string? ParentRootName => null;

    public virtual void Dispose()
    {
    }

    protected virtual void New()
    {
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(m_instance, this))
        {
            m_instance = null;
        }
    }

    protected override void OnQuitting()
    {
        IsAppQuit = true;
        if (m_instance != null)
        {
            SceneObject.Destroy(m_instance.SceneObject);
        }
    }
}
