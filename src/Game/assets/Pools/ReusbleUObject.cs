using Engine;

namespace Quenzar;

/// <summary>The base of the wrappers a <see cref="UObjectPool{T}"/> hands out; subclasses override the hooks.</summary>
public class ReusbleUObject : IReusable
{
    public SceneObject? gameObject { get; set; }

    /// <summary>True while handed out.</summary>
    public bool IsActive { get; private set; }

    public void Init() => OnInit();

    public void Destroy() => OnDestroy();

    public void Get()
    {
        IsActive = true;
        OnGet();
    }

    public void Release()
    {
        IsActive = false;
        OnRelease();
    }

    protected virtual void OnInit()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnGet()
    {
    }

    protected virtual void OnRelease()
    {
    }
}
