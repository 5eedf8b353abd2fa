/*
 * Lists the message classes for both directions and enters them in a ProtoTypeRegistry.
 * AutoRegisterProtoType walks the client array and then the server array, using each class name as
 * the message name. AppRegister then marks the heartbeat of both directions to be left out of the
 * log. A message class missing from the arrays is not registered by this code, so add new ones
 * there.
 */
using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>Registers every protocol message under its class name, client messages first.</summary>
public static class WSNetMgrRegister
{
    /// <summary>
    /// Not every entry has a server counterpart: C2S_preferences, C2S_adwords, C2S_ad_event,
    /// C2S_clear_push, C2S_user_event and C2S_user_status have no S2C class of the same name.
    /// </summary>
    public static readonly Type[] C2SProtoTypes =
    {
        typeof(C2S_reg_login), typeof(C2S_heartbeat), typeof(C2S_preferences), typeof(C2S_adwords),
        typeof(C2S_ad_event), typeof(C2S_push), typeof(C2S_set_personal), typeof(C2S_update_usd),
        typeof(C2S_update_credit), typeof(C2S_invited), typeof(C2S_info), typeof(C2S_invite_wakeup),
        typeof(C2S_invite_wakeup_collect), typeof(C2S_daily_check_in), typeof(C2S_gift_list),
        typeof(C2S_credit2USD), typeof(C2S_redeem), typeof(C2S_redeem_cash), typeof(C2S_broadcast),
        typeof(C2S_ranking_v2), typeof(C2S_common_raffle_history), typeof(C2S_common_raffle_pool_buy_ticket),
        typeof(C2S_common_raffle_pool_free_ticket), typeof(C2S_get_common_raffle_reward),
        typeof(C2S_common_raffle_extra_info), typeof(C2S_clear_push), typeof(C2S_verify_token),
        typeof(C2S_get_preference), typeof(C2S_paypaltrial_reduce_time), typeof(C2S_friends_info),
        typeof(C2S_consume_IAP_item), typeof(C2S_user_event), typeof(C2S_user_status),
    };

    /// <summary>
    /// S2C_unlogined and S2C_except have no client message of the same name; the other 27 entries
    /// pair with one.
    /// </summary>
    public static readonly Type[] S2CProtoTypes =
    {
        typeof(S2C_reg_login), typeof(S2C_unlogined), typeof(S2C_heartbeat), typeof(S2C_push),
        typeof(S2C_set_personal), typeof(S2C_update_usd), typeof(S2C_update_credit), typeof(S2C_except),
        typeof(S2C_invited), typeof(S2C_info), typeof(S2C_invite_wakeup), typeof(S2C_invite_wakeup_collect),
        typeof(S2C_daily_check_in), typeof(S2C_gift_list), typeof(S2C_credit2USD), typeof(S2C_redeem),
        typeof(S2C_redeem_cash), typeof(S2C_broadcast), typeof(S2C_ranking_v2), typeof(S2C_common_raffle_history),
        typeof(S2C_common_raffle_pool_buy_ticket), typeof(S2C_common_raffle_pool_free_ticket),
        typeof(S2C_get_common_raffle_reward), typeof(S2C_common_raffle_extra_info), typeof(S2C_verify_token),
        typeof(S2C_get_preference), typeof(S2C_paypaltrial_reduce_time), typeof(S2C_friends_info),
        typeof(S2C_consume_IAP_item),
    };

    public static void AutoRegisterProtoType(ProtoTypeRegistry registry)
    {
        foreach (var type in C2SProtoTypes)
        {
            // Type.Name leaves out the namespace, so class names must be unique within a direction
            // even across namespaces.
            registry.RegisterC2SProtoType(type.Name, type);
        }

        foreach (var type in S2CProtoTypes)
        {
            registry.RegisterS2CProtoType(type.Name, type);
        }
    }
}

/// <summary>Application registrations that follow the message registry: the heartbeat stays out of the log.</summary>
public static class AppRegister
{
    public static void Register(ProtoTypeRegistry registry) => RegisterProtoLogIgnore(registry);

    private static void RegisterProtoLogIgnore(ProtoTypeRegistry registry)
    {
        // nameof yields the same text as the type.Name used at registration, here "C2S_heartbeat",
        // so a rename keeps the two in step.
        registry.RegisterC2SProtoLogIgnore(nameof(C2S_heartbeat));
        registry.RegisterS2CProtoLogIgnore(nameof(S2C_heartbeat));
    }
}
