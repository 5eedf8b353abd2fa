using Engine;

namespace LuaHost;

// The least the start-up needs of managers whose own features are built later.

/// <summary>
/// The scripts' asset loader (registered as "ResourceManagerAsyn"). Until bundle loading is built its
/// <see cref="Initialize"/> only reports ready, one frame later.
/// </summary>
public class ResourceManagerAsyn : Manager
{
    public void Initialize(Action initOK)
    {
        StartTask(ReportReady(initOK));
    }

    private static System.Collections.IEnumerator ReportReady(Action initOK)
    {
        yield return null;
        initOK();
    }
}
