/// <summary>The application layer's simple globals: made on demand, dropped by <see cref="DestoryInstance"/>.</summary>
public abstract class Singleton<T>
    where T : Singleton<T>, new()
{
    private static T? instance;

    /// <summary>
    /// Runs once per closed T, before its first static use, so GlobalState.ResetAll can reach the
    /// instance.
    /// </summary>
    static Singleton() => Quenzar.GlobalState.Register(typeof(T), Quenzar.GlobalStateStage.Managers, DestoryInstance);

    public static T Instance
    {
        get
        {
            CreateInstance();
            return instance!;
        }
    }

    public static void CreateInstance() => instance ??= new T();

    public static void DestoryInstance()
    {
        if (instance is null)
        {
            return;
        }

        // The field is still set here, so an override that reads Instance gets this object rather
        // than a new one.
        instance.OnDestroy();
        instance = null;
    }

    protected virtual void OnDestroy()
    {
    }
}
