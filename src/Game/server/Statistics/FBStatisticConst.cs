/*
 * Holds the fixed texts an app event is built from: names for the event itself, keys for its
 * parameter dictionary, and two ready-made parameter values. FBStatisticUtil picks a name and the
 * matching keys, fills a pooled dictionary and hands both to ChannelMgr. Being constants, the
 * texts are copied into the calling code at compile time, so an assembly that uses them must be
 * rebuilt after a value changes.
 */
namespace ProjectApp;

/// <summary>The social network's standard app-event names and parameter names.</summary>
public static class FBStatisticConst
{
    public const string EVENT_NAME_ACHIEVED_LEVEL = "fb_mobile_level_achieved";

    /// <summary>
    /// Sent by FBStatisticUtil.SpendCreditsEvent with the content type and content id as
    /// parameters; the amount travels as a separate argument, not as a dictionary entry.
    /// </summary>
    public const string EVENT_NAME_SPENT_CREDITS = "fb_mobile_spent_credits";

    public const string EVENT_NAME_ACTIVATED_APP = "fb_mobile_activate_app";

    public const string EVENT_NAME_DEACTIVATED_APP = "fb_mobile_deactivate_app";

    public const string EVENT_NAME_SESSION_INTERRUPTIONS = "fb_mobile_app_interruptions";

    public const string EVENT_NAME_TIME_BETWEEN_SESSIONS = "fb_mobile_time_between_sessions";

    public const string EVENT_NAME_COMPLETED_REGISTRATION = "fb_mobile_complete_registration";

    public const string EVENT_NAME_VIEWED_CONTENT = "fb_mobile_content_view";

    public const string EVENT_NAME_SEARCHED = "fb_mobile_search";

    public const string EVENT_NAME_RATED = "fb_mobile_rate";

    public const string EVENT_NAME_COMPLETED_TUTORIAL = "fb_mobile_tutorial_completion";

    public const string EVENT_NAME_PUSH_TOKEN_OBTAINED = "fb_mobile_obtain_push_token";

    public const string EVENT_NAME_ADDED_TO_CART = "fb_mobile_add_to_cart";

    public const string EVENT_NAME_ADDED_TO_WISHLIST = "fb_mobile_add_to_wishlist";

    public const string EVENT_NAME_INITIATED_CHECKOUT = "fb_mobile_initiated_checkout";

    public const string EVENT_NAME_ADDED_PAYMENT_INFO = "fb_mobile_add_payment_info";

    public const string EVENT_NAME_PURCHASED = "fb_mobile_purchase";

    public const string EVENT_NAME_UNLOCKED_ACHIEVEMENT = "fb_mobile_achievement_unlocked";

    /// <summary>
    /// From here to EVENT_NAME_AD_CLICK the texts are plain capitalised words without the
    /// fb_mobile_ prefix, so a text can't be derived by adding a prefix to the constant's own name.
    /// </summary>
    public const string EVENT_NAME_CONTACT = "Contact";

    public const string EVENT_NAME_CUSTOMIZE_PRODUCT = "CustomizeProduct";

    public const string EVENT_NAME_DONATE = "Donate";

    public const string EVENT_NAME_FIND_LOCATION = "FindLocation";

    public const string EVENT_NAME_SCHEDULE = "Schedule";

    public const string EVENT_NAME_START_TRIAL = "StartTrial";

    public const string EVENT_NAME_SUBMIT_APPLICATION = "SubmitApplication";

    public const string EVENT_NAME_SUBSCRIBE = "Subscribe";

    public const string EVENT_NAME_AD_IMPRESSION = "AdImpression";

    public const string EVENT_NAME_AD_CLICK = "AdClick";

    /// <summary>
    /// The live-streaming events carry the fb_sdk_ prefix instead; the status and error parameters
    /// further down use much the same words without it.
    /// </summary>
    public const string EVENT_NAME_LIVE_STREAMING_START = "fb_sdk_live_streaming_start";

    public const string EVENT_NAME_LIVE_STREAMING_STOP = "fb_sdk_live_streaming_stop";

    public const string EVENT_NAME_LIVE_STREAMING_PAUSE = "fb_sdk_live_streaming_pause";

    public const string EVENT_NAME_LIVE_STREAMING_RESUME = "fb_sdk_live_streaming_resume";

    public const string EVENT_NAME_LIVE_STREAMING_ERROR = "fb_sdk_live_streaming_error";

    public const string EVENT_NAME_LIVE_STREAMING_UPDATE_STATUS = "fb_sdk_live_streaming_update_status";

    public const string EVENT_NAME_PRODUCT_CATALOG_UPDATE = "fb_mobile_catalog_update";

    /// <summary>
    /// The parameter keys start here; AchieveLevelEvent stores the level under this one as a
    /// string.
    /// </summary>
    public const string EVENT_PARAM_LEVEL = "fb_level";

    /// <summary>
    /// SpendCreditsEvent stores the currency's enum name here, so FBMoneyType.Coin goes out as
    /// "Coin" and not as 0.
    /// </summary>
    public const string EVENT_PARAM_CONTENT_TYPE = "fb_content_type";

    public const string EVENT_PARAM_CONTENT_ID = "fb_content_id";

    public const string EVENT_PARAM_LIVE_STREAMING_PREV_STATUS = "live_streaming_prev_status";

    public const string EVENT_PARAM_LIVE_STREAMING_STATUS = "live_streaming_status";

    /// <summary>
    /// Differs from EVENT_NAME_LIVE_STREAMING_ERROR only by the missing fb_sdk_ prefix; both are
    /// strings, so swapping them raises no compile error.
    /// </summary>
    public const string EVENT_PARAM_LIVE_STREAMING_ERROR = "live_streaming_error";

    public const string EVENT_PARAM_CURRENCY = "fb_currency";

    public const string EVENT_PARAM_REGISTRATION_METHOD = "fb_registration_method";

    public const string EVENT_PARAM_CONTENT = "fb_content";

    public const string EVENT_PARAM_SEARCH_STRING = "fb_search_string";

    public const string EVENT_PARAM_SUCCESS = "fb_success";

    public const string EVENT_PARAM_MAX_RATING_VALUE = "fb_max_rating_value";

    public const string EVENT_PARAM_PAYMENT_INFO_AVAILABLE = "fb_payment_info_available";

    public const string EVENT_PARAM_NUM_ITEMS = "fb_num_items";

    public const string EVENT_PARAM_DESCRIPTION = "fb_description";

    public const string EVENT_PARAM_SOURCE_APPLICATION = "fb_mobile_launch_source";

    /// <summary>
    /// A value, not a key, despite the PARAM in its name: a yes-or-no parameter is stored as this
    /// text or as EVENT_PARAM_VALUE_NO, not as a bool.
    /// </summary>
    public const string EVENT_PARAM_VALUE_YES = "1";

    public const string EVENT_PARAM_VALUE_NO = "0";

    public const string EVENT_PARAM_AD_TYPE = "ad_type";

    public const string EVENT_PARAM_ORDER_ID = "fb_order_id";

    /// <summary>
    /// The leading underscore and the mixed case are part of the key. SpendCreditsEvent does not
    /// write it itself: it passes the total as a float beside the dictionary.
    /// </summary>
    public const string EVENT_PARAM_VALUE_TO_SUM = "_valueToSum";

    /// <summary>
    /// Five label slots, numbered 0 to 4; the digit that ends the constant's name and the one that
    /// ends its text must agree.
    /// </summary>
    public const string EVENT_PARAM_PRODUCT_CUSTOM_LABEL_0 = "fb_product_custom_label_0";

    public const string EVENT_PARAM_PRODUCT_CUSTOM_LABEL_1 = "fb_product_custom_label_1";

    public const string EVENT_PARAM_PRODUCT_CUSTOM_LABEL_2 = "fb_product_custom_label_2";

    public const string EVENT_PARAM_PRODUCT_CUSTOM_LABEL_3 = "fb_product_custom_label_3";

    public const string EVENT_PARAM_PRODUCT_CUSTOM_LABEL_4 = "fb_product_custom_label_4";

    public const string EVENT_PARAM_PRODUCT_CATEGORY = "fb_product_category";

    /// <summary>
    /// The app-link keys come in groups, one for each platform: a URL, an identifier of the app and
    /// its name. iOS, iPhone and iPad have separate groups, so filling one leaves the others unset.
    /// </summary>
    public const string EVENT_PARAM_PRODUCT_APPLINK_IOS_URL = "fb_product_applink_ios_url";

    public const string EVENT_PARAM_PRODUCT_APPLINK_IOS_APP_STORE_ID = "fb_product_applink_ios_app_store_id";

    public const string EVENT_PARAM_PRODUCT_APPLINK_IOS_APP_NAME = "fb_product_applink_ios_app_name";

    public const string EVENT_PARAM_PRODUCT_APPLINK_IPHONE_URL = "fb_product_applink_iphone_url";

    public const string EVENT_PARAM_PRODUCT_APPLINK_IPHONE_APP_STORE_ID = "fb_product_applink_iphone_app_store_id";

    public const string EVENT_PARAM_PRODUCT_APPLINK_IPHONE_APP_NAME = "fb_product_applink_iphone_app_name";

    public const string EVENT_PARAM_PRODUCT_APPLINK_IPAD_URL = "fb_product_applink_ipad_url";

    public const string EVENT_PARAM_PRODUCT_APPLINK_IPAD_APP_STORE_ID = "fb_product_applink_ipad_app_store_id";

    public const string EVENT_PARAM_PRODUCT_APPLINK_IPAD_APP_NAME = "fb_product_applink_ipad_app_name";

    public const string EVENT_PARAM_PRODUCT_APPLINK_ANDROID_URL = "fb_product_applink_android_url";

    /// <summary>
    /// Android identifies an app by its package name, so this key takes the place that the app
    /// store id has in the Apple groups.
    /// </summary>
    public const string EVENT_PARAM_PRODUCT_APPLINK_ANDROID_PACKAGE = "fb_product_applink_android_package";

    public const string EVENT_PARAM_PRODUCT_APPLINK_ANDROID_APP_NAME = "fb_product_applink_android_app_name";

    public const string EVENT_PARAM_PRODUCT_APPLINK_WINDOWS_PHONE_URL = "fb_product_applink_windows_phone_url";

    public const string EVENT_PARAM_PRODUCT_APPLINK_WINDOWS_PHONE_APP_ID = "fb_product_applink_windows_phone_app_id";

    public const string EVENT_PARAM_PRODUCT_APPLINK_WINDOWS_PHONE_APP_NAME = "fb_product_applink_windows_phone_app_name";
}
