/*
 * Interns profiler labels as integer ids, so a caller can register a label once and pass the
 * number afterwards. Two dictionaries mirror each other, and a rising counter supplies the ids.
 */
namespace LuaHost;

public static partial class Util
{
    public const string PROFILE_UNDIFINE_STR = "Undifine";

    private static readonly Dictionary<int, string> s_profileCacheDic_id2str = [];
    private static readonly Dictionary<string, int> s_profileCacheDic_str2id = new(StringComparer.Ordinal);
    private static int s_profileUID_cnt;

    /// <summary>
    /// Both maps and the counter reset together, so numbering restarts at 0 and an id kept across
    /// the reset may name another label.
    /// </summary>
    static Util() => Quenzar.GlobalState.Register(typeof(Util), Quenzar.GlobalStateStage.QuitFlags, static () =>
    {
        s_profileCacheDic_id2str.Clear();
        s_profileCacheDic_str2id.Clear();
        s_profileUID_cnt = 0;
    });

    public static int ProfileCacheAddString(string label)
    {
        if (s_profileCacheDic_str2id.TryGetValue(label, out var id))
        {
            return id;
        }

        // Removal does not free a number: adding "a" gives 0, and after removing 0, adding "a"
        // again gives 1.
        id = s_profileUID_cnt++;
        s_profileCacheDic_str2id[label] = id;
        s_profileCacheDic_id2str[id] = label;
        return id;
    }

    public static void ProfileCacheRemoveString(int id)
    {
        if (s_profileCacheDic_id2str.Remove(id, out var label))
        {
            s_profileCacheDic_str2id.Remove(label);
        }
    }

    /// <summary>
    /// An unknown or removed id yields the placeholder text instead of throwing.
    /// </summary>
    public static string GetProfileCacheString(int id) => s_profileCacheDic_id2str.GetValueOrDefault(id, PROFILE_UNDIFINE_STR);

    // Labels only: the desktop player has no profiler to hand them to.
    public static void BeginSample(int id) => GetProfileCacheString(id);

    public static void BeginSample(string label)
    {
    }

    public static void EndSample()
    {
    }
}
