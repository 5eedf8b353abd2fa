namespace Quenzar;

/// <summary>A plain manager: one object per <typeparamref name="T"/>, made on first use and again after <see cref="Dispose"/>.</summary>
public abstract class BaseMgr<T> : IMgr, IDisposable
    where T : BaseMgr<T>, new()
{
    private static T? m_instance;

    static BaseMgr() => GlobalState.Register(typeof(T), GlobalStateStage.Managers, static () => m_instance?.Dispose());

    public static T Instance
    {
        get
        {
            if (m_instance is null)
            {
                m_instance = new T();
                m_instance.New();
            }

            return m_instance;
        }
    }

    public virtual void Init()
    {
    }

    public virtual void StartUp()
    {
    }

    public virtual void DisposeBefore()
    {
    }

    /// <summary>Forgets the singleton only; the manager stays in <see cref="GlobalMgr"/> until the list is cleared.</summary>
    public virtual void Dispose()
    {
        if (ReferenceEquals(m_instance, this))
        {
            m_instance = null;
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Runs once, right after the singleton is made.</summary>
    protected virtual void New()
    {
    }
}
