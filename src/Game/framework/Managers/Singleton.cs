namespace Quenzar;

/// <summary>A plain singleton made on first use with <typeparamref name="T"/>'s parameterless constructor.</summary>
public abstract class Singleton<T> : IDisposable
    where T : Singleton<T>, new()
{
    private static T? m_instance;

    static Singleton() => GlobalState.Register(typeof(T), GlobalStateStage.Managers, static () => m_instance?.Dispose());

    public static T Instance => m_instance ??= new T();

    /// <summary>Forgets the singleton; the next <see cref="Instance"/> is a new object.</summary>
    public virtual void Dispose()
    {
        if (ReferenceEquals(m_instance, this))
        {
            m_instance = null;
        }

        GC.SuppressFinalize(this);
    }
}
