using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// The working copy of the player's server-stored record, one typed property per field. A change raises an
/// event named after the field and queues the field; every 5 seconds, at pause and at quit the queued fields
/// go out merged in one <c>C2S_preferences</c>. Values whose send failed stay in the message and go out with
/// the next batched flush, even when nothing new has changed; values sent on a connection that dropped before
/// the server evidently read them go out again after the next login, under newer values, so no change is lost
/// to a dropped connection.
/// </summary>
public sealed partial class PreferencesMgr : BaseMgr<PreferencesMgr>
{
    public const string LoginModelName = "LoginModel";

    /// <summary>The record, shared with the login answer; null until <see cref="InitPreferences()"/>.</summary>
    public Preferences? preferences;

    private C2S_preferences preferencesMsg = null!;
    private ObjectPool<KeyValue> keyValuePool = null!;
    private List<KeyValue> autoDelaySaveList = null!;
    private List<KeyValue> generalSaveList = null!;
    private TimerInfo? autoDelaySaveTimer;
    private TimerInfo? saveTimer;
    private readonly PreferencesInFlight inFlight = new();

    /// <summary>The keys waiting in the message after a send that failed, for the next flush.</summary>
    internal IReadOnlyDictionary<string, object?> PendingData => preferencesMsg.data!;

    /// <summary>The keys sent and not yet evidently read by the server.</summary>
    internal IReadOnlyDictionary<string, object?> UnconfirmedData => inFlight.Values;

    private static GameWebSocket? Connection => WSNetMgr.Instance.Socket;

    public override void Init()
    {
        base.Init();
        AddServerListeners();
        WSNetDispatcher.Instance?.AddListener(nameof(S2C_heartbeat), OnHeartbeatAnswer);
        AppDispatcher.Instance.AddListener(AppMsg.App_Pause_True, ImmediatelySendSave);
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Login_ReloginSucceed, OnRelogin);
        preferencesMsg = new C2S_preferences { data = new Dictionary<string, object?>() };
        keyValuePool = new ObjectPool<KeyValue>();
        autoDelaySaveList = new List<KeyValue>();
        generalSaveList = new List<KeyValue>();
    }

    public override void StartUp()
    {
        base.StartUp();
        var timer = TimerUtil.RealTimeTimer;
        autoDelaySaveTimer = timer?.AddLoopTimer(PreferencesConst.AutoDelaySaveTimeInterval, _ => FlushAutoDelaySaveList());
        saveTimer = timer?.AddLoopTimer(PreferencesConst.SaveTimeInterval, _ => FlushGeneralSaveList());
    }

    public override void DisposeBefore()
    {
        base.DisposeBefore();
        FlushAll();
    }

    public override void Dispose()
    {
        base.Dispose();
        RemoveServerListeners();
        WSNetDispatcher.Instance?.RemoveListener(nameof(S2C_heartbeat), OnHeartbeatAnswer);
        AppDispatcher.Instance.RemoveListener(AppMsg.App_Pause_True, ImmediatelySendSave);
        CtrlDispatcher.Instance.RemoveListener(CtrlMsg.Login_ReloginSucceed, OnRelogin);
        autoDelaySaveTimer?.Dispose();
        saveTimer?.Dispose();
        autoDelaySaveTimer = null;
        saveTimer = null;
        keyValuePool?.Dispose();
    }

    /// <summary>Flushes the general list, then the batched one; the argument is ignored (it is the pause handler).</summary>
    public void ImmediatelySendSave(object? param) => FlushAll();

    /// <summary>Sends the whole record in one message. The message keeps it until a later flush succeeds.</summary>
    public bool SaveAll()
    {
        var record = RequireRecord();
        var data = preferencesMsg.data!;
        data.Clear();
        foreach (var field in PreferencesFields.All)
        {
            data[field.Name] = field.GetValue(record);
        }

        return preferencesMsg.Send();
    }

    /// <summary>Queues a pair for the per-frame save.</summary>
    public void AddToSaveList<T>(string key, T value) => Enqueue(generalSaveList, key, value);

    private void FlushAll()
    {
        FlushGeneralSaveList();
        FlushAutoDelaySaveList();
    }

    // The per-frame flush only sends with a new change: a disconnected client would otherwise try every frame.
    private void FlushGeneralSaveList()
    {
        if (generalSaveList.Count > 0)
        {
            Flush(generalSaveList);
        }
    }

    private void FlushAutoDelaySaveList()
    {
        if (autoDelaySaveList.Count > 0 || preferencesMsg.data!.Count > 0 || inFlight.IsStale(Connection))
        {
            Flush(autoDelaySaveList);
        }
    }

    private void Flush(List<KeyValue> list)
    {
        var data = preferencesMsg.data!;
        inFlight.ReturnStale(Connection, data);
        foreach (var pair in list)
        {
            data[pair.key] = pair.value;
            pair.value = null;
            keyValuePool.Release(pair);
        }

        list.Clear();
        if (preferencesMsg.Send())
        {
            inFlight.Sent(Connection, data);
            data.Clear();
        }
    }

    private void OnHeartbeatAnswer(BaseS2CJsonProto protoMsg) => inFlight.HeartbeatAnswered(Connection);

    // What the dropped connection left unconfirmed goes out at once on the new one.
    private void OnRelogin(object? param) => FlushAutoDelaySaveList();

    private void Enqueue(List<KeyValue> list, string key, object? value)
    {
        var pair = keyValuePool.Get();
        pair.key = key;
        pair.value = value;
        list.Add(pair);
    }

    private Preferences RequireRecord() =>
        preferences ?? throw new InvalidOperationException("The player's preferences are not initialised yet: wait for CtrlMsg.Preferences_Inited.");
}
