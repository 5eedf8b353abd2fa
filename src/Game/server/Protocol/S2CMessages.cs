/*
 * Binds each server-to-client message name to the type of its payload by closing the generic base
 * S2CJsonProto over a data record or over object. The classes are nearly all empty because their
 * name and type argument are what matter: WSNetMgrRegister registers each under its class name, so
 * renaming a class also changes the name it is registered by. A new message needs its class here
 * and an entry in S2CProtoTypes.
 */
using Quenzar;

namespace ProjectApp.Protocol;

public class S2C_reg_login : S2CJsonProto<S2C_reg_login_data> { }

/// <summary>Untyped payload, kept as received.</summary>
public class S2C_unlogined : S2CJsonProto<object> { }

public class S2C_heartbeat : S2CJsonProto<S2C_heartbeat_data> { }

/// <summary>Untyped payload, kept as received.</summary>
public class S2C_push : S2CJsonProto<object> { }

/// <summary>Untyped payload, kept as received.</summary>
public class S2C_set_personal : S2CJsonProto<object> { }

public class S2C_update_usd : S2CJsonProto<S2C_update_usd_data> { }

public class S2C_update_credit : S2CJsonProto<S2C_update_credit_data> { }

/// <summary>Untyped payload, kept as received.</summary>
public class S2C_except : S2CJsonProto<object> { }

public class S2C_invited : S2CJsonProto<S2C_invited_data> { }

public class S2C_info : S2CJsonProto<S2C_info_data> { }

/// <summary>
/// This payload type lives in the ProjectApp namespace, not in ProjectApp.Protocol with the other
/// data records.
/// </summary>
public class S2C_invite_wakeup : S2CJsonProto<ProjectApp.S2C_invite_wakeup_data> { }

public class S2C_invite_wakeup_collect : S2CJsonProto<S2C_invite_wakeup_collect_data> { }

public class S2C_daily_check_in : S2CJsonProto<S2C_daily_check_in_data> { }

public class S2C_gift_list : S2CJsonProto<S2C_gift_list_data> { }

public class S2C_credit2USD : S2CJsonProto<S2C_credit2USD_data> { }

public class S2C_redeem : S2CJsonProto<S2C_redeem_data> { }

public class S2C_redeem_cash : S2CJsonProto<S2C_redeem_cash_data> { }

public class S2C_broadcast : S2CJsonProto<S2C_broadcast_data> { }

public class S2C_ranking_v2 : S2CJsonProto<S2C_ranking_v2_data> { }

public class S2C_common_raffle_history : S2CJsonProto<S2C_common_raffle_history_data> { }

public class S2C_common_raffle_pool_buy_ticket : S2CJsonProto<S2C_common_raffle_pool_buy_ticket_data> { }

public class S2C_common_raffle_pool_free_ticket : S2CJsonProto<S2C_common_raffle_pool_free_ticket_data> { }

public class S2C_get_common_raffle_reward : S2CJsonProto<S2C_get_common_raffle_reward_data> { }

public class S2C_common_raffle_extra_info : S2CJsonProto<S2C_common_raffle_extra_info_data> { }

public class S2C_verify_token : S2CJsonProto<S2C_verify_token_data> { }

public class S2C_get_preference : S2CJsonProto<S2C_get_preference_data> { }

public class S2C_paypaltrial_reduce_time : S2CJsonProto<S2C_paypaltrial_reduce_time_data>
{
    public S2C_paypaltrial_reduce_time()
    {
        // Gives a new message a payload before anything is read, so code that looks at data finds
        // a record with status 0 instead of null if no payload is filled in.
        data = new S2C_paypaltrial_reduce_time_data();
    }
}

public class S2C_friends_info : S2CJsonProto<S2C_friends_info_data> { }

public class S2C_consume_IAP_item : S2CJsonProto<S2C_consume_IAP_item_data> { }
