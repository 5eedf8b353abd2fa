/*
 * Describes the payloads the server sends, as plain classes whose public field names are the JSON
 * keys they are read from. RecordReader creates a record, looks up each key among the fields and
 * skips unknown ones, so renaming a field silently drops its value. A field whose key did not come
 * keeps its initial value, and since no class here implements ICarriedFields, a number that was
 * absent looks the same as one sent as 0. Nested records and lists can be null and need a check
 * before use.
 */
namespace ProjectApp.Protocol
{
    public class S2C_broadcast_data
    {
        /// <summary>
        /// Key lookup starts after the last field found, so fields declared in the order the server
        /// writes them match on the first comparison. If pg came first it would take three
        /// comparisons, and the search would then wrap round to pri.
        /// </summary>
        public int pri;
        public BroadcastMsg? msg;
        public string? pg;
    }

    public class S2C_common_raffle_extra_info_data
    {
        public int ticket;
        public int rank;
        public double progress;
        public int is_free;
        public long reveal_time;
        /// <summary>
        /// Arrives in the same record as reveal_time, so the difference between the two does not
        /// depend on the device clock.
        /// </summary>
        public long now;
        public int last_reward;
        public int credit;
        public int USDs;
        public int reward_type;
        public Probability? probability;
        public int last_ad_buy_time;
        public int ad_lefts;
        public int cur_buy_cnt0;
        public int cur_buy_cnt1;
        public int cur_buy_cnt2;
    }

    public class Probability
    {
        public float reward1;
        public float reward2;
        public float reward3;
    }

    public class S2C_common_raffle_history_data
    {
        public List<HistoryInfo>? history;
    }

    public class HistoryInfo
    {
        public int NO;
        public string? name;
        public string? icon;
        public string? country;
        public int revealed_time;
        public int ticket;
        public int price;
    }

    /// <summary>
    /// With no fields to match, any plain key in this payload counts as unknown and is skipped, so
    /// only the arrival of the message carries information. Other empty payloads here behave the
    /// same way.
    /// </summary>
    public class S2C_common_raffle_pool_buy_ticket_data { }

    public class S2C_common_raffle_pool_free_ticket_data { }

    public class S2C_get_common_raffle_reward_data { }

    public class S2C_consume_IAP_item_data
    {
        public string? productId;
        public int count;
        public int status;
    }

    public class S2C_credit2USD_data
    {
        /// <summary>
        /// Case matters: a key written usd matches this field only when case is ignored, so
        /// RecordReader returns false and leaves the message to the reference reading.
        /// </summary>
        public double USD;
    }

    public class S2C_daily_check_in_data
    {
        public int credit;
        public BasicDailyCheckIn? daily_check_in;
    }

    public class S2C_friends_info_data
    {
        /// <summary>
        /// Text here, unlike the int status of the purchase and trial answers, so the two kinds
        /// cannot share a comparison.
        /// </summary>
        public string? status;
        public List<FriendInfo>? result;
    }

    public class FriendInfo
    {
        public string? uid;
        public int valid_online_time;
        public string? icon;
        public string? nick;
    }

    public class S2C_get_preference_data
    {
        public ProjectApp.Preferences? preferences;
    }

    public class S2C_gift_list_data
    {
        public List<DiamondTypeCardData>? gift_list;
    }

    public class DiamondTypeCardData
    {
        public string? provider;
        public List<Gifts>? gifts;
    }

    public class Gifts
    {
        /// <summary>
        /// An int, while GiftRecordData.id is text, so comparing the two needs a conversion.
        /// </summary>
        public int id;
        public string? currency;
        public string? type;
        public int credit;
        public double amount;
        public int expire;
    }

    /// <summary><c>time</c> is the server's Unix time in seconds.</summary>
    public class S2C_heartbeat_data
    {
        public int time;
    }

    public class S2C_invited_data
    {
        public int invited;
        public int credit;
    }

    public class S2C_invite_wakeup_collect_data { }

    public class S2C_paypaltrial_reduce_time_data
    {
        public int status;
    }

    public class S2C_ranking_v2_data
    {
        public int next_season_time;
        public CurSeason? cur_season;
        public PreSeason? pre_season;
    }

    public class CurSeason
    {
        /// <summary>
        /// Text for a season, while num in UserInfoData is an int.
        /// </summary>
        public string? num;
        public List<UserInfoData>? ranking;
        public UserInfoData? personal_ranking;
    }

    public class PreSeason
    {
        public string? num;
        public List<UserInfoData>? ranking;
    }

    public class UserInfoData
    {
        public int score;
        public int num;
        public string? name;
        public int change_num;
        public string? icon;
        public int sub_score;
    }

    public class S2C_redeem_data { }

    public class S2C_redeem_cash_data { }

    /// <summary><c>credit</c> is the new credit balance.</summary>
    public class S2C_update_credit_data
    {
        public int credit;
    }

    /// <summary><c>usd</c> is the new US-dollar balance.</summary>
    public class S2C_update_usd_data
    {
        public double usd;
    }

    public class S2C_verify_token_data
    {
        public int status;
        /// <summary>
        /// May be null whatever status says, so check it separately.
        /// </summary>
        public IAP_Item? IAP_item;
    }

    /// <summary>The info record; absent sections stay null so the model merges only what came.</summary>
    public class S2C_info_data
    {
        public Invite? invite;
        public InviteWakeup? invite_wakeup;
        public Basic? basic;
        public Personal? personal;
        public PayPalTrialInfo? paypal_trial;
        public List<GiftRecordData>? gifts;
        public List<CashRecordData>? redeem_cashes;
        /// <summary>
        /// The spelling is the key that is matched. With the field renamed, a rank_commision key
        /// would be unknown and skipped, and the list would stay null.
        /// </summary>
        public List<WakeUpCommission>? rank_commision;
    }

    /// <summary>
    /// A null section means nothing came, but inside a section that did come, a missing counter and
    /// a counter of 0 both read as 0.
    /// </summary>
    public class PayPalTrialInfo
    {
        public bool is_got;
        public int last_ad_time;
        public int today_watchad_cnt;
        public int valid_online_time;
        public int last_beat_time;
    }

    public class GiftRecordData
    {
        public string? id;
        public int time;
        public int status;
        public string? country;
        public string? provider;
        public string? type;
        public string? currency;
        public double amount;
        public int credit;
    }

    /// <summary>
    /// Has the same fields as GiftRecordData except that time is text, so converting a record means
    /// formatting the time and copying the rest. A field added to one is not added to the other.
    /// </summary>
    public class GiftRecordItemData
    {
        public string? id;
        public string? time;
        public int status;
        public string? country;
        public string? provider;
        public string? type;
        public string? currency;
        public double amount;
        public int credit;
    }

    public class CashRecordData
    {
        public int time;
        public int status;
        public int diamond;
        public double USD;
        public double amount;
        public string? country;
        public string? currency;
    }

    /// <summary>
    /// Relates to CashRecordData as GiftRecordItemData does to GiftRecordData: only the type of
    /// time differs.
    /// </summary>
    public class CashRecordItemData
    {
        public string? time;
        public int status;
        public int diamond;
        public double USD;
        public double amount;
        public string? country;
        public string? currency;
    }

    public class WakeUpCommission
    {
        public string? uid;
        public string? nick;
        public string? icon;
        public int commission;
        /// <summary>
        /// Null when the key is absent, so check before enumerating or looking up an entry.
        /// </summary>
        public Dictionary<string, int>? pending_commission;
    }

    /// <summary>The login answer.</summary>
    public class S2C_reg_login_data
    {
        public double must_delay;
        public string? uid;
        public int login_cnt;
        public int login_days;
        /// <summary>
        /// This field and country start non-null, so a missing key does not leave null as it does
        /// for uid.
        /// </summary>
        public string? ip_country = string.Empty;
        public string? country = string.Empty;
        public string? rc;
        public string? rating_ui;
        public Update? update;
        public string? ui;
        public string? unlock_game;
        public bool b;
        public string? invite_code;
        public int now;
        public int reg_time;
        public Basic? basic;
        public Personal? personal;
        public ProjectApp.Preferences? preferences;
        public double gifts_credit_exchange_rate;
        /// <summary>
        /// A double here but an int in the request's Info record; casting drops any fraction,
        /// turning 5.5 into 5.
        /// </summary>
        public double tz;
        public bool need_app_list;
        public InviteWakeup? invite_wakeup;
        public string? conf_hash;
        public Conf? conf;
        public string? game_settings_url;
        public GameSettingsInfo? game_settings_info;
        /// <summary>
        /// The same type as the payload of S2C_info, so login can deliver the same sections. Its
        /// basic, personal and invite_wakeup are separate from the fields of those names above, and
        /// either may be null.
        /// </summary>
        public S2C_info_data? extra_fields;
    }
}

namespace ProjectApp
{
    public class S2C_invite_wakeup_data { }
}
