using Engine;

namespace Quenzar;

/// <summary>The root objects a restart keeps, judged by name; every other root goes, active or not.</summary>
internal static class RestartRoots
{
    public static bool IsKept(string name) =>
        name == AppObjConst.LauncherGoName
        || name == AppObjConst.ApplicationGoName
        || name == AppObjConst.EngineSingletonGoName
        || (AppObjConst.TweenRootGoName is { } tweenRoot && name == tweenRoot);

    public static void DestroyOthers()
    {
        foreach (var root in SceneObject.Roots)
        {
            if (!IsKept(root.Name))
            {
                SceneObject.Destroy(root);
            }
        }
    }
}
