namespace Quenzar;

/// <summary>
/// Holds data and hears <see cref="ModelDispatcher"/> from its construction on. Overrides run from the base
/// constructor, before the subclass's constructor body: they may rely on field initialisers only.
/// </summary>
public abstract class BaseModel
{
    public string? modelName;

    protected readonly ModelDispatcher modelDispatcher;

    private string? localStorageKey;
    private string? localStorageUserId;
    private bool hasCustomLocalStorageKey;

    protected BaseModel()
    {
        modelDispatcher = ModelDispatcher.Instance;
        AddListener();
        OnInit();
    }


    /// <summary>The preference key of the model's stored data: "M_" + name + "_" + user id unless a suffix was set.</summary>
    protected string LocalStorageKey
    {
        get
        {
            if (!hasCustomLocalStorageKey)
            {
                // Built again when another player signs in, so one player's data never lands under another's key.
                var userId = App.UserInfo?.userId ?? throw new InvalidOperationException("No user has signed in: the model's storage key needs the user id.");
                if (localStorageKey is null || localStorageUserId != userId)
                {
                    localStorageKey = "M_" + modelName + "_" + userId;
                    localStorageUserId = userId;
                }
            }

            return localStorageKey!;
        }
    }

    public void Dispose()
    {
        RemoveListener();
        OnDispose();
    }

    public void Reset()
    {
        RemoveListener();
        OnDispose();
        AddListener();
        OnInit();
    }

    public void ReadData() => OnReadData();

    public virtual void WriteLocalStorage()
    {
    }

    protected abstract void OnInit();

    protected abstract void OnDispose();

    protected abstract void OnReset();

    protected virtual void OnReadData()
    {
    }

    protected abstract void AddListener();

    protected abstract void RemoveListener();

    protected void SetCustomLocalStorageKey(string suffix)
    {
        localStorageKey = modelName + "_" + suffix;
        hasCustomLocalStorageKey = true;
    }

    protected void WriteLocalStorage(object? data) => PrefsUtil.WriteObject(LocalStorageKey, data);

    protected T? ReadLocalStorage<T>()
        where T : class => PrefsUtil.ReadObject<T>(LocalStorageKey);

    protected bool HasLocalStorage() => PrefsUtil.HasKey(LocalStorageKey);

    protected void DeleteLocalStorage() => PrefsUtil.DeleteKey(LocalStorageKey);
}
