/*
 * Holds the payloads of client-to-server messages as plain classes of public fields, with no
 * methods or checks of their own. Names pair with the registered message classes by the _data
 * suffix, as C2S_info_data does with C2S_info. A field that nobody sets keeps its C# default of
 * null, 0 or false, apart from the few initialised in place. The login payload nests further
 * records (Info, CryptInfo, GameSettingsReqInfo) that start null, so the caller must create each
 * one it wants to fill. BroadcastMsg is also used by the server's broadcast payload, so a change
 * to it affects both directions.
 */
namespace ProjectApp.Protocol
{
    public class C2S_heartbeat_data { }

    public class C2S_ad_event_data
    {
        public string? sdk;
        public string? type;
        public string? id;
        public string? name;
        /// <summary>
        /// The @ only lets a C# keyword serve as an identifier; the field's real name, as
        /// reflection and serializers see it, is event.
        /// </summary>
        public string? @event;
    }

    public class C2S_adwords_data
    {
        public string? referrer;
    }

    public class C2S_broadcast_data
    {
        public BroadcastMsg? msg;
    }

    public class BroadcastMsg
    {
        public string? def;
        public string? FR;
        public string? BR;
    }

    public class C2S_clear_push_data
    {
        public List<string>? types;
    }

    public class C2S_common_raffle_history_data { }

    public class C2S_common_raffle_pool_buy_ticket_data
    {
        public int price_type;
    }

    public class C2S_common_raffle_pool_free_ticket_data
    {
        public bool ad;
    }

    public class C2S_get_common_raffle_reward_data { }

    public class C2S_common_raffle_extra_info_data { }

    public class C2S_consume_IAP_item_data
    {
        public string? productId;
        public int count;
    }

    public class C2S_credit2USD_data
    {
        public int credit;
    }

    public class C2S_daily_check_in_data { }

    public class C2S_friends_info_data
    {
        public List<string>? uids;
    }

    public class C2S_get_preference_data
    {
        public string? uid;
    }

    public class C2S_gift_list_data
    {
        public string? country;
    }

    public class C2S_info_data
    {
        /// <summary>
        /// Starts as an empty list, unlike the other lists in the request records, so a caller can
        /// add to it at once. Those others are null until assigned.
        /// </summary>
        public List<string>? fields = new List<string>();
    }

    public class C2S_invite_wakeup_data { }

    public class C2S_invite_wakeup_collect_data { }

    public class C2S_invited_data
    {
        public string? code;
    }

    public class C2S_paypaltrial_reduce_time_data { }

    /// <summary>Times are Unix seconds.</summary>
    public class C2S_push_data
    {
        public string? type;
        public string? content;
        public string? title;
        public int start;
        public int end;
        public int interval;
    }

    /// <summary>
    /// These are compile-time constants, copied into any assembly that uses them, so a changed
    /// value reaches such an assembly only when it is rebuilt.
    /// </summary>
    public static class Rank_V2_Const
    {
        public const string credit = "credit";
        public const string max_score = "max_score";
        public const string commission = "commission";
    }

    public class C2S_ranking_v2_data
    {
        public string? name;
        public bool personal_only;
    }

    public class C2S_redeem_cash_data
    {
        public double amount;
        public string? redeem_email;
        public string? mobile;
        /// <summary>
        /// A flag here, while S2C_credit2USD_data and CashRecordData use the same name for an
        /// amount held as a double.
        /// </summary>
        public bool USD;
        public string? country;
        public bool paypal_trial;
    }

    public class C2S_redeem_data
    {
        public int id;
        public string? redeem_email;
        public string? mobile;
    }

    /// <summary>A configuration position is a list: table name, row index, field name or null.</summary>
    public class C2S_update_credit_data
    {
        public int change;
        public string? from;
        /// <summary>
        /// The element type is object because one position mixes text, a number and possibly null,
        /// for example "shop", 3, null for a whole row with no field named.
        /// </summary>
        public List<object?>? conf_pos;
    }

    public class C2S_update_usd_data
    {
        /// <summary>
        /// A float keeps about seven significant digits, while S2C_update_usd_data.usd is a double.
        /// 0.1f widens to about 0.1000000015, so a balance predicted from this change may not equal
        /// the returned one exactly.
        /// </summary>
        public float change;
        public string? from;
        public List<object?>? conf_pos;
        public List<object?>? day_limit_conf_pos;
        public List<object?>? total_limit_conf_pos;
    }

    public class C2S_user_event_data
    {
        public int session_time;
        public List<UserEvent>? events;
    }

    public class UserEvent
    {
        public string? e;
        public int times;
    }

    public class C2S_user_status_data
    {
        public List<UserStatus>? status;
    }

    public class UserStatus
    {
        public string? name;
        /// <summary>
        /// Text whatever the status describes, so a caller formats numbers and flags before storing
        /// them.
        /// </summary>
        public string? value;
    }

    public class C2S_verify_token_data
    {
        public string? orderId;
        public string? packageName;
        public string? productId;
        public string? purchaseToken;
    }

    /// <summary>Kept for the wire catalogue; no message carries it.</summary>
    public class C2S_preferences_data
    {
        public string? key = "3";
    }

    public class C2S_reg_login_data
    {
        public string? server_tag;
        public string? pg;
        public int ver_code;
        /// <summary>
        /// Info has pg and ver_code fields too, and nothing in these classes copies them across, so
        /// the caller sets both places.
        /// </summary>
        public Info? info;
        public CryptInfo? crypt_info;
        public List<string>? network_config;
        public string? conf_hash;
        /// <summary>
        /// Starts true, unlike the other flags of this record, so a caller that wants false must
        /// assign it.
        /// </summary>
        public bool d = true;
        public bool relogin;
        public bool game_settings;
        public GameSettingsReqInfo? game_settings_info;
        /// <summary>
        /// A list of names here, whereas the field of the same name in S2C_reg_login_data is a
        /// whole S2C_info_data record.
        /// </summary>
        public List<string>? extra_fields;
    }

    /// <summary>The device record of the login request.</summary>
    public class Info
    {
        public string? pg;
        public string? ver;
        public int ver_code;
        public int sdk_int;
        public string? lang;
        public string? dev_fac;
        public string? dev_model;
        public string? network;
        public string? resolution;
        public string? channel;
        public int root;
        public string? imsi;
        public int tz;
        public string? os_ver;
    }

    /// <summary>The identity record of the login request; <c>uid</c> is the id stored by an earlier login.</summary>
    public class CryptInfo
    {
        public string? aid;
        public string? rc;
        public string? idfa;
        public string? umid;
        public string? hash;
        public string? uid;
        public bool crack_conf;
    }

    public class GameSettingsReqInfo
    {
        public string? hash;
        public bool zip;
    }
}

namespace ProjectApp
{
    /// <summary>Fields not set are written as null.</summary>
    public class C2S_set_personal_data
    {
        public string? nick;
        public string? icon;
        public string? sex;
        public string? mobile;
        public string? email;
        public string? firebase_token;
    }
}
