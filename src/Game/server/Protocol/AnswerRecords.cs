// Records carried inside the server's answers.
using Quenzar;

/// <summary>
/// A key missing from the answer leaves the initial value, so nick reads as empty text but
/// firebase_token as null. A key sent as null overwrites the empty text too, so readers of these
/// strings must allow for null.
/// </summary>
public class Personal
{
    public string? mobile = string.Empty;
    public int invited;
    public string? firebase_token;
    public int redeem_cnt;
    public string? sex = string.Empty;
    public string? nick = string.Empty;
    public string? redeem_email = string.Empty;
    public string? email = string.Empty;
    public string? icon = string.Empty;
}

/// <summary>Knows which of its fields the received frame carried: a push may leave numbers out, which must not read as 0.</summary>
public class Basic : ICarriedFields
{
    public BasicDailyCheckIn? daily_check_in;
    public int credit;
    public double USD;
    public double IDP;
    public bool gifts_switch;
    public List<IAP_Item>? IAP_items;

    /// <summary>
    /// Built once for the type and shared by its instances; Carried looks a field's name up through
    /// it.
    /// </summary>
    private static readonly CarriedFieldNames FieldNames = CarriedFieldNames.Of(typeof(Basic));

    /// <summary>
    /// Private, so the serializer neither reads nor writes it; it is filled through MarkCarried
    /// when a received text is read.
    /// </summary>
    private CarriedFieldSet carried;

    public void MarkCarried(ulong fieldBits) => carried.Mark(fieldBits);

    /// <summary>
    /// Ask this before using a zero. After a push that holds only credit, USD is 0 and
    /// Carried("USD") is false, so the value known earlier should stand; a credit sent as 0 still
    /// counts as carried.
    /// </summary>
    public bool Carried(string field) => carried.Contains(FieldNames, field);
}

public class BasicDailyCheckIn
{
    public int day;
    public int next_time;
}

public class IAP_Item
{
    public string? platform;
    public string? id;
    public string? name;
    public int count;
    public int expire_time;
}

public class Invite
{
    public string? code;
    public int count;
    public int credit;
    public List<string>? friends;
    public List<History>? history;
    public Tasks? tasks;
}

public class History
{
    /// <summary>
    /// A double accepts a number with a fraction; in an int field such as next_time the same number
    /// would fail the reading of the whole message.
    /// </summary>
    public double time;
    public string? uid;
}

public class Tasks
{
    public int reset_time;
    public int count;

    // Built by the client from its own tables; never on the wire.
    private List<InviteTask>? taskList;

    /// <summary>
    /// Creates the list on first use and then returns that same instance, so entries a caller adds
    /// stay with this record. A newly read Tasks starts with an empty list again. Being a method,
    /// it is not picked up by the serializer as a property would be.
    /// </summary>
    public List<InviteTask> GetTaskList() => taskList ??= new List<InviteTask>();
}

public class InviteTask
{
    public int id;
    /// <summary>
    /// An entry made without setting these counts one invite and has the status "invite".
    /// </summary>
    public int count = 1;
    public int credit;
    public int extra_credit;
    public string? status = "invite";
}

public class InviteWakeup
{
    public bool can_wakeup;
    /// <summary>
    /// Null when the answer leaves it out, so check it before reading the totals.
    /// </summary>
    public InviteWakeup_summary? summary;
}

public class InviteWakeup_summary
{
    public int count;
    public int credit;
    public int total;
    public int pending;
    public int active;
}

/// <summary>An available application update; <c>must</c> marks a mandatory one.</summary>
public class Update
{
    public bool must;
    public string? ver = string.Empty;
    public string? pg = string.Empty;
    public string? log = string.Empty;
    /// <summary>
    /// No default here or for md5: absent keys give null, while ver, pg and log give empty text.
    /// </summary>
    public string? url;
    public string? md5;
}

/// <summary>The game settings inline: <c>zip</c> is Base64 of the zlib-compressed JSON.</summary>
public class GameSettingsInfo
{
    public string? hash;
    public string? zip;
}

/// <summary>The operation configuration; <c>ads</c> is kept untyped and handed on as JSON text.</summary>
public class Conf
{
    public ConfDailyCheckIn? daily_check_in;
    public ShareLinks? share_links;
    public RedeemCash? redeem_cash;
    public ConfigInvite? invite;
    /// <summary>
    /// As the type is object, the serializer decides what it holds: a JSON object or array becomes
    /// a JSON token, a plain value its boxed .NET value.
    /// </summary>
    public object? ads;
    public ConfClient? client;
    public List<RaffleReward>? reward;
    public List<RaffleTicket>? shop;
    public int daily_free;
    public float sale_rate;
    public float sale_max;
    public int ad_cnt;
    public int ad_wait_time;
    public PayPalTrialConf? paypal_trial;
}

public class ConfDailyCheckIn
{
    public int days;
    public List<DailyCheckInAward>? awards;
}

public class DailyCheckInAward
{
    public int credit;
}

public class ShareLinks
{
    public string? facebook;
    public string? gplus;
    public string? instagram;
    public string? youtube;
    public string? more;
    public string? whatsapp;
}

public class RedeemCash
{
    public string? country;
    public string? currency;
    public string? currency_code;
    public double diamond_rate;
    public double USD_rate;
    public double min_amount;
    public double max_amount;
}

public class ConfigInvite
{
    public int credit;
    public double USD;
    public int invited_credit;
}

public class ConfClient
{
    public TaskCenter? task_center;
    public int interstitial_time_interval;
    public object? ad_limit;
}

public class TaskCenter
{
    /// <summary>
    /// Stays an empty list when the key is missing, but a key sent as null makes it null. Keep the
    /// default empty: the serializer adds received items to an existing list, so default entries
    /// would stay in front of them.
    /// </summary>
    public List<string>? orders = new List<string>();
}

public class RaffleReward
{
    public int number;
    public int type;
    public int value;
    public float probability;
}

public class RaffleTicket
{
    public int price;
    public int tickets;
}

/// <summary>
/// When the configuration lacks this part, Conf.paypal_trial is null. When the part arrives
/// incomplete, the missing limits read as 0 and look the same as a sent 0.
/// </summary>
public class PayPalTrialConf
{
    public int ads_cooldown_time;
    public int ads_daily_limit;
    public float ads_cooling_time_threshold;
    public float ads_reduce_time;
    public int first_redeem_usd;
    public int require_friends_count;
    public float require_online_time;
}
