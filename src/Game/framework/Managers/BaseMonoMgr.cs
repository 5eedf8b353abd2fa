namespace Quenzar;

/// <summary>
/// A component manager under "[EngineSingleton]"/"[Manager]". Its clean-up belongs in the destroy hook,
/// which runs when <see cref="GlobalMgr.DisposeAllMgr"/> destroys "[Manager]".
/// </summary>
public abstract class BaseMonoMgr<T> : SingletonMono<T>, IMgr
    where T : BaseMonoMgr<T>
{
    public override string? ParentRootName => AppObjConst.ManagerGoName;

    public virtual void Init()
    {
    }

    public virtual void StartUp()
    {
    }

    public virtual void DisposeBefore()
    {
    }
}
