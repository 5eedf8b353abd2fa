using ProjectApp;

namespace LuaHost;

/// <summary>The player's record for the scripts' screens: the preferences manager once the login filled it, else nil.</summary>
public static class PlayerFacts
{
    public static PreferencesMgr? Preferences => PreferencesMgr.Instance.preferences is null ? null : PreferencesMgr.Instance;
}
