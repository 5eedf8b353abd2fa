namespace Quenzar;

/// <summary>A view: hears <see cref="ModelDispatcher"/> and loads through its own view loader.</summary>
public abstract class BaseView
{
    protected ModelDispatcher modelDispatcher = null!;
    protected DynamicAssetLoader loader = null!;

    protected BaseView()
    {
        Init();
        AddListener();
    }

    /// <summary>Releases and disposes the loader; removing the listeners is the subclass's part.</summary>
    public virtual void Dispose()
    {
        loader.Release();
        loader.Dispose();
    }

    protected virtual void Init()
    {
        modelDispatcher = ModelDispatcher.Instance;
        loader = new DynamicAssetLoader();
    }

    protected abstract void AddListener();

    protected abstract void RemoveListener();
}
