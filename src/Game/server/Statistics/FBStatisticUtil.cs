using Quenzar;

namespace ProjectApp;

/// <summary>The social network's app events: the app's activation, an achieved level and spent credits.</summary>
public static class FBStatisticUtil
{
    public const string EVENT_NAME_ACTIVATED_APP = "fb_mobile_activate_app";
    public const string EVENT_NAME_SPENT_CREDITS = "fb_mobile_spent_credits";
    public const string EVENT_NAME_ACHIEVED_LEVEL = "fb_mobile_level_achieved";
    public const string EVENT_PARAM_CONTENT_TYPE = "fb_content_type";
    public const string EVENT_PARAM_CONTENT_ID = "fb_content_id";
    public const string EVENT_PARAM_LEVEL = "fb_level";

    public static void AchieveLevelEvent(string level)
    {
        var parameters = DictionaryPool<string, object>.Get();
        parameters[EVENT_PARAM_LEVEL] = level;
        ChannelMgr.Instance.SendFBEvent(EVENT_NAME_ACHIEVED_LEVEL, parameters);
        DictionaryPool<string, object>.Release(parameters);
    }

    public static void SpendCreditsEvent(FBMoneyType contentType, string contentId, double totalValue)
    {
        var parameters = DictionaryPool<string, object>.Get();
        parameters[EVENT_PARAM_CONTENT_TYPE] = contentType.ToString();
        parameters[EVENT_PARAM_CONTENT_ID] = contentId;
        ChannelMgr.Instance.SendFBEvent(EVENT_NAME_SPENT_CREDITS, (float)totalValue, parameters);
        DictionaryPool<string, object>.Release(parameters);
    }
}
