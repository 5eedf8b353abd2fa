using Engine;
using Quenzar;

namespace LuaHost;

public static partial class Util
{
    /// <summary>The object template of that name in the bundle, or none.</summary>
    public static SceneObject? LoadAsset(AssetBundle? bundle, string name) => bundle?.LoadAsset<SceneObject>(name);
}
