using Engine;

namespace Quenzar;

/// <summary>The registered managers, started and disposed in registration order.</summary>
public sealed class GlobalMgr : Singleton<GlobalMgr>
{
    private List<IMgr>? allMgr = [];

    public IReadOnlyList<IMgr> AllMgr => Managers;

    private List<IMgr> Managers => allMgr ?? throw new ObjectDisposedException(nameof(GlobalMgr));

    /// <summary>Appends the manager; the very same manager registered again is ignored.</summary>
    public void AddMgr(IMgr mgr)
    {
        if (!Managers.Contains(mgr))
        {
            Managers.Add(mgr);
        }
    }

    /// <summary>Every Init, then every StartUp. Nothing is caught: a failure stops the start where it happens.</summary>
    public void StartUp()
    {
        LogUtil.Log("[GlobalMgr]StartUp Start");
        foreach (var mgr in Managers)
        {
            mgr.Init();
        }

        foreach (var mgr in Managers)
        {
            mgr.StartUp();
        }

        LogUtil.Log("[GlobalMgr]StartUp End");
    }

    /// <summary>Every DisposeBefore, then every Dispose, then "[Manager]" goes with its component managers.</summary>
    public void DisposeAllMgr()
    {
        foreach (var mgr in Managers)
        {
            mgr.DisposeBefore();
        }

        foreach (var mgr in Managers)
        {
            mgr.Dispose();
        }

        if (AppObjConst.ManagerGo != null)
        {
            SceneObject.Destroy(AppObjConst.ManagerGo);
        }

        Managers.Clear();
    }

    public override void Dispose()
    {
        base.Dispose();
        allMgr?.Clear();
        allMgr = null;
    }
}
