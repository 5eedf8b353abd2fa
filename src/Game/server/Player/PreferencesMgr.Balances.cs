using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

// The credit and US-dollar balances. The server owns them: the client asks for a change, citing the
// configuration position that justifies it, and sets its copy only from the server's answer or push.
public sealed partial class PreferencesMgr
{
    /// <summary>The US-dollar balance.</summary>
    public double USD;

    /// <summary>The credit balance (the diamonds).</summary>
    public int credit;

    /// <summary>The position of a configuration field: the table's name, the row's index, the field's name.</summary>
    public List<object?> GetConfigPos(BaseVO vo, string? fieldName) =>
        [RequireRow(vo).VOName, vo.index, fieldName];

    /// <summary>Asks for a credit change justified by the field of the row; a spending is also reported.</summary>
    public void SaveCredit(int change, BaseVO vo, string fieldName)
    {
        var position = GetConfigPos(vo, RequireField(fieldName));
        var from = FromText(position);
        new C2S_update_credit { data = new C2S_update_credit_data { change = change, from = from, conf_pos = position } }.Send();
        if (change < 0)
        {
            FBStatisticUtil.SpendCreditsEvent(FBMoneyType.Credit, from, change);
        }
    }

    /// <summary>Asks for a credit change that names only the table.</summary>
    public void UnsafeSaveCredit(int change, BaseVO vo) =>
        new C2S_update_credit { data = new C2S_update_credit_data { change = change, from = RequireRow(vo).VOName, conf_pos = null } }.Send();

    /// <summary>Asks for a US-dollar change, citing its position and those of the daily and the total limit.</summary>
    public void SaveUSD(float change, BaseVO vo, string fieldName, BaseVO limitVo, string? limitFieldName, BaseVO totalVo, string? totalFieldName)
    {
        var position = GetConfigPos(vo, RequireField(fieldName));
        var dayLimit = GetConfigPos(limitVo, limitFieldName);
        var totalLimit = GetConfigPos(totalVo, totalFieldName);
        new C2S_update_usd
        {
            data = new C2S_update_usd_data
            {
                change = change,
                from = FromText(position),
                conf_pos = position,
                day_limit_conf_pos = dayLimit,
                total_limit_conf_pos = totalLimit,
            },
        }.Send();
    }

    /// <summary>Takes the server's credit and tells the screens.</summary>
    public void UpdateCredit(int credit)
    {
        this.credit = credit;
        ModelDispatcher.Instance.Dispatch(ModelMsg.Database_UpdateCredit, null);
    }

    /// <summary>
    /// Takes the server's US-dollar balance, also into the info model's basic section, which the cash amounts
    /// read. Before the info model holds a basic section only the manager's copy is set; the message still goes.
    /// </summary>
    public void UpdateUSD(double USD)
    {
        this.USD = USD;
        if (InfoCtrl.Instance?.model?.basic is { } basic)
        {
            basic.USD = USD;
        }

        ModelDispatcher.Instance.Dispatch(ModelMsg.Database_UpdateUSD, null);
    }

    public void OnCreditUpdate(S2C_update_credit protoMsg)
    {
        if (string.IsNullOrEmpty(protoMsg.err) && protoMsg.data is { } data)
        {
            UpdateCredit(data.credit);
        }
    }

    public void OnUSDUpdate(S2C_update_usd protoMsg)
    {
        if (string.IsNullOrEmpty(protoMsg.err) && protoMsg.data is { } data)
        {
            UpdateUSD(data.usd);
        }
    }

    /// <summary>An info push sets only the balances it carries: the typed record reads 0 for a missing one.</summary>
    public void OnInfoResp(S2C_info protoMsg)
    {
        if (!string.IsNullOrEmpty(protoMsg.err) || protoMsg.data?.basic is not { } basic)
        {
            return;
        }

        if (basic.Carried(nameof(Basic.USD)))
        {
            UpdateUSD(basic.USD);
        }

        if (basic.Carried(nameof(Basic.credit)))
        {
            UpdateCredit(basic.credit);
        }
    }

    private static string FromText(List<object?> position) =>
        string.Join("_", position[0], Convert.ToString(position[1], System.Globalization.CultureInfo.InvariantCulture), position[2]);

    private static BaseVO RequireRow(BaseVO? vo) =>
        vo ?? throw new ArgumentNullException(nameof(vo), "A balance request needs the configuration row that justifies it.");

    private static string RequireField(string? fieldName) =>
        fieldName ?? throw new ArgumentNullException(nameof(fieldName), "A balance request needs the field of the configuration row.");

    private void AddServerListeners()
    {
        var dispatcher = WSNetDispatcher.Instance;
        // The info controller merges the push into the info model first (Priority); the balances are read after it.
        dispatcher?.AddListener<S2C_info>(OnInfoResp, ListenerOrder.Normal);
        dispatcher?.AddListener<S2C_update_usd>(OnUSDUpdate);
        dispatcher?.AddListener<S2C_update_credit>(OnCreditUpdate);
    }

    private void RemoveServerListeners()
    {
        var dispatcher = WSNetDispatcher.Instance;
        dispatcher?.RemoveListener<S2C_info>(OnInfoResp, ListenerOrder.Normal);
        dispatcher?.RemoveListener<S2C_update_usd>(OnUSDUpdate);
        dispatcher?.RemoveListener<S2C_update_credit>(OnCreditUpdate);
    }
}
