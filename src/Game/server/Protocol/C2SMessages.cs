/*
 * Defines the messages the client sends, each a class that ties the generic message base to the
 * payload type held in its data. ProtoTypeRegistry.WriteC2S picks the class to serialize by the
 * message's type name, so a name that is not registered yields no text. Payloads are set in one of
 * three ways: by the sender assigning data, by a constructor that creates it, or by a method that
 * must be called before sending.
 */
using Quenzar;

namespace ProjectApp.Protocol;

public class C2S_reg_login : C2SJsonProto<C2S_reg_login_data> { }

/// <summary>Sent with "data" null.</summary>
public class C2S_heartbeat : C2SJsonProto<C2S_heartbeat_data> { }

/// <summary>Carries the changed preference keys with their values.</summary>
public class C2S_preferences : C2SJsonProto<Dictionary<string, object?>> { }

public class C2S_adwords : C2SJsonProto<C2S_adwords_data> { }

public class C2S_ad_event : C2SJsonProto<C2S_ad_event_data> { }

public class C2S_push : C2SJsonProto<C2S_push_data>
{
    public C2S_push()
    {
        // Gives the sender a payload to fill in directly. When such a message is read from text, a
        // missing "data" key also leaves this empty payload, while an explicit null replaces it.
        data = new C2S_push_data();
    }
}

public class C2S_set_personal : C2SJsonProto<ProjectApp.C2S_set_personal_data>
{
    /// <summary>
    /// Copies the six fields listed below; invited, redeem_cnt and redeem_email are not sent. The
    /// values are those at the time of the call, so call it again after changing the record. A null
    /// value is written as null, not left out.
    /// </summary>
    public void SetData(Personal personal)
    {
        // The prefix fixes the payload to the outer namespace; a bare name would be looked up in
        // ProjectApp.Protocol first.
        data = new ProjectApp.C2S_set_personal_data
        {
            nick = personal.nick,
            icon = personal.icon,
            sex = personal.sex,
            mobile = personal.mobile,
            email = personal.email,
            firebase_token = personal.firebase_token,
        };
    }
}

public class C2S_update_usd : C2SJsonProto<C2S_update_usd_data> { }

public class C2S_update_credit : C2SJsonProto<C2S_update_credit_data> { }

public class C2S_invited : C2SJsonProto<C2S_invited_data> { }

public class C2S_info : C2SJsonProto<C2S_info_data>
{
    /// <summary>
    /// Being static, these names are not written into the message. They are fields and not
    /// constants, so they cannot serve as case labels or attribute arguments.
    /// </summary>
    public static string field_basic = "basic";
    public static string field_credits = "credits";
    public static string field_msgs = "msgs";
    public static string field_gifts = "gifts";
    public static string field_personal = "personal";
    public static string field_invite = "invite";
    public static string field_share_tasks = "share_tasks";
    public static string field_invite_wakeup = "invite_wakeup";
    public static string field_redeem_cashes = "redeem_cashes";
}

public class C2S_invite_wakeup : C2SJsonProto<C2S_invite_wakeup_data> { }

public class C2S_invite_wakeup_collect : C2SJsonProto<C2S_invite_wakeup_collect_data> { }

public class C2S_daily_check_in : C2SJsonProto<C2S_daily_check_in_data> { }

public class C2S_gift_list : C2SJsonProto<C2S_gift_list_data> { }

public class C2S_credit2USD : C2SJsonProto<C2S_credit2USD_data> { }

public class C2S_redeem : C2SJsonProto<C2S_redeem_data> { }

public class C2S_redeem_cash : C2SJsonProto<C2S_redeem_cash_data> { }

public class C2S_broadcast : C2SJsonProto<C2S_broadcast_data> { }

public class C2S_ranking_v2 : C2SJsonProto<C2S_ranking_v2_data>
{
    /// <summary>
    /// The ranking name is fixed to max_score; only the personal_only switch varies. Each call
    /// replaces the payload, so set any other field afterwards.
    /// </summary>
    public void InitData(bool onlyPerson)
    {
        data = new C2S_ranking_v2_data { name = Rank_V2_Const.max_score, personal_only = onlyPerson };
    }
}

public class C2S_common_raffle_history : C2SJsonProto<C2S_common_raffle_history_data> { }

public class C2S_common_raffle_pool_buy_ticket : C2SJsonProto<C2S_common_raffle_pool_buy_ticket_data> { }

public class C2S_common_raffle_pool_free_ticket : C2SJsonProto<C2S_common_raffle_pool_free_ticket_data> { }

public class C2S_get_common_raffle_reward : C2SJsonProto<C2S_get_common_raffle_reward_data> { }

public class C2S_common_raffle_extra_info : C2SJsonProto<C2S_common_raffle_extra_info_data> { }

public class C2S_clear_push : C2SJsonProto<C2S_clear_push_data>
{
    public C2S_clear_push()
    {
        // The list starts empty so that callers can add to it at once; left untouched, it is
        // written as an empty array and not as null.
        data = new C2S_clear_push_data { types = new List<string>() };
    }
}

public class C2S_verify_token : C2SJsonProto<C2S_verify_token_data>
{
    /// <summary>
    /// Call before filling in data, since no constructor creates it here. A repeated call on the
    /// same message starts a blank payload and drops the values set earlier.
    /// </summary>
    public void InitData()
    {
        data = new C2S_verify_token_data();
    }
}

public class C2S_get_preference : C2SJsonProto<C2S_get_preference_data> { }

public class C2S_paypaltrial_reduce_time : C2SJsonProto<C2S_paypaltrial_reduce_time_data>
{
    public C2S_paypaltrial_reduce_time()
    {
        data = new C2S_paypaltrial_reduce_time_data();
    }
}

public class C2S_friends_info : C2SJsonProto<C2S_friends_info_data> { }

public class C2S_consume_IAP_item : C2SJsonProto<C2S_consume_IAP_item_data> { }

public class C2S_user_event : C2SJsonProto<C2S_user_event_data>
{
    public C2S_user_event()
    {
        // A new payload for each message, so values set on one event do not carry over to the
        // next.
        data = new C2S_user_event_data();
    }
}

public class C2S_user_status : C2SJsonProto<C2S_user_status_data>
{
    public C2S_user_status()
    {
        data = new C2S_user_status_data();
    }
}
