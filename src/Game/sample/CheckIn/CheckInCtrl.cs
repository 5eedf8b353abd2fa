using ProjectApp;
using ProjectApp.Protocol;
using Quenzar;

namespace QuenzarSample;

/// <summary>
/// The sample game's daily check-in: <see cref="Claim"/> sends "C2S_daily_check_in", and the controller hears
/// "S2C_daily_check_in". An answer without an error sets the player's credit through the balances (so every
/// screen that follows <c>ModelMsg.Database_UpdateCredit</c> shows it) and the check-in record in the info
/// model, where the login and the info pushes put it, then raises <see cref="SampleMsg.CheckIn_Claimed"/>; a
/// refused claim changes nothing and raises <see cref="SampleMsg.CheckIn_Refused"/> with the server's text.
/// The days and their awards are the login answer's configuration ("conf.daily_check_in").
/// </summary>
public sealed class CheckInCtrl : BaseCtrl
{
    public const string CtrlName = "CheckInCtrl";

    /// <summary>The refusal when the claim could not be sent (no connection, no network or no login yet).</summary>
    public const string NotSent = "NOT CONNECTED";

    /// <summary>The refusal when an answer without an error carried no data.</summary>
    public const string NoData = "NO ANSWER DATA";

    private InfoModel? infoModel;
    private LoginModel? loginModel;

    public static CheckInCtrl? instance { get; private set; }

    /// <summary>The days of one round; 0 while there is no configuration (before the login).</summary>
    public int Days => Config?.days ?? 0;

    /// <summary>The last day of the round claimed; 0 before the first claim.</summary>
    public int Day => Record?.day ?? 0;

    /// <summary>A claim is open now, on the server's clock.</summary>
    public bool CanClaim => Days > 0 && (Record?.next_time ?? 0) <= DateTimeMgr.Instance.GetServerCurrTimestamp();

    /// <summary>The day the screen marks: the one a claim now gives, else the one claimed today; 0 without days.</summary>
    public int Today => Days == 0 ? 0 : CanClaim ? Day % Days + 1 : Day;

    /// <summary>The last refusal's text; null once a claim went through.</summary>
    public string? LastError { get; private set; }

    private ConfDailyCheckIn? Config => loginModel?.loginData?.conf?.daily_check_in;

    private BasicDailyCheckIn? Record => infoModel?.basic?.daily_check_in;

    /// <summary>The credit of a day of the round (1 to <see cref="Days"/>); 0 for a day without an award.</summary>
    public int GetAward(int day) => Config?.awards is { } awards && day >= 1 && day <= awards.Count ? awards[day - 1].credit : 0;

    /// <summary>Whether the day of the current round is claimed; a round that starts again has none claimed.</summary>
    public bool IsClaimed(int day) => day < Today || (day == Today && !CanClaim);

    /// <summary>Sends the claim; false, with <see cref="SampleMsg.CheckIn_Refused"/>, when it could not be sent.</summary>
    public bool Claim()
    {
        if (new C2S_daily_check_in { data = new C2S_daily_check_in_data() }.Send())
        {
            return true;
        }

        Refuse(NotSent);
        return false;
    }

    public override void Dispose()
    {
        base.Dispose();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void OnInit()
    {
        instance = this;
        infoModel = ModuleMgr.Instance.GetModel(InfoModel.ModelName) as InfoModel;
        loginModel = ModuleMgr.Instance.GetModel(PreferencesMgr.LoginModelName) as LoginModel;
    }

    protected override void OnDispose()
    {
    }

    protected override void AddListener()
    {
    }

    protected override void RemoveListener()
    {
    }

    protected override void AddServerListener() => WSNetDispatcher.Instance?.AddListener<S2C_daily_check_in>(OnCheckIn);

    protected override void RemoveServerListener() => WSNetDispatcher.Instance?.RemoveListener<S2C_daily_check_in>(OnCheckIn);

    private void OnCheckIn(S2C_daily_check_in answer)
    {
        if (!string.IsNullOrEmpty(answer.err))
        {
            Refuse(answer.err);
            return;
        }

        if (answer.data is not { } data)
        {
            LogUtil.LogError("[CheckInCtrl]S2C_daily_check_in without data: nothing taken");
            Refuse(NoData);
            return;
        }

        LastError = null;
        if (infoModel is not null && data.daily_check_in is { } record)
        {
            (infoModel.infoData.basic ??= new Basic()).daily_check_in = record;
        }

        PreferencesMgr.Instance.UpdateCredit(data.credit);
        ctrlDispatcher.Dispatch(SampleMsg.CheckIn_Claimed, Day);
    }

    private void Refuse(string error)
    {
        LastError = error;
        LogUtil.Log("[CheckInCtrl]Claim refused: " + error);
        ctrlDispatcher.Dispatch(SampleMsg.CheckIn_Refused, error);
    }
}
