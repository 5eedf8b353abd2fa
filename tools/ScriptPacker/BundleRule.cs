namespace ScriptPacking;

/// <summary>
/// Which of the eight script bundles holds a script: chosen by the script's first folder under scripts/
/// ("System/Reflection/" by its first two); anything else goes into "lua".
/// </summary>
public static class BundleRule
{
    /// <summary>The bundle names in the order the host registers them.</summary>
    public static readonly string[] Bundles =
        ["lua", "lua_misc", "lua_start", "lua_common", "lua_system", "lua_system_reflection", "lua_bindings", "lua_data"];

    private static readonly (string Prefix, string Bundle)[] Folders =
    [
        ("system/reflection/", "lua_system_reflection"),
        ("system/", "lua_system"),
        ("start/", "lua_start"),
        ("misc/", "lua_misc"),
        ("common/", "lua_common"),
        ("bindings/", "lua_bindings"),
        ("data/", "lua_data"),
    ];

    /// <param name="scriptPath">The path under scripts/ with "/" separators, e.g. "Start/Main.lua".</param>
    public static string BundleOf(string scriptPath)
    {
        var lower = scriptPath.ToLowerInvariant();
        foreach (var (prefix, bundle) in Folders)
        {
            if (lower.StartsWith(prefix, StringComparison.Ordinal))
            {
                return bundle;
            }
        }

        return "lua";
    }
}
