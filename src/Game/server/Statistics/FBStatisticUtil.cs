/*
 * Builds the parameters of an app event in a pooled dictionary, sends it through ChannelMgr and
 * returns the dictionary to the pool last, since the send still reads it.
 */
using Quenzar;

namespace ProjectApp;

/// <summary>The social network's app events: the app's activation, an achieved level and spent credits.</summary>
public static class FBStatisticUtil
{
    public static void AchieveLevelEvent(string level)
    {
        var parameters = DictionaryPool<string, object>.Get();
        parameters[FBStatisticConst.EVENT_PARAM_LEVEL] = level;
        ChannelMgr.Instance.SendFBEvent(FBStatisticConst.EVENT_NAME_ACHIEVED_LEVEL, parameters);
        DictionaryPool<string, object>.Release(parameters);
    }

    public static void SpendCreditsEvent(FBMoneyType contentType, string contentId, double totalValue)
    {
        var parameters = DictionaryPool<string, object>.Get();
        parameters[FBStatisticConst.EVENT_PARAM_CONTENT_TYPE] = contentType.ToString();
        parameters[FBStatisticConst.EVENT_PARAM_CONTENT_ID] = contentId;
        // The double is narrowed to a float, which holds every whole number exactly only up to
        // 16,777,216; a larger total may go out rounded.
        ChannelMgr.Instance.SendFBEvent(FBStatisticConst.EVENT_NAME_SPENT_CREDITS, (float)totalValue, parameters);
        DictionaryPool<string, object>.Release(parameters);
    }
}
