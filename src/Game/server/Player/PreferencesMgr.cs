using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// The working copy of the player's server-stored record, one typed property per field. A change raises an
/// event named after the field and queues the field; every 5 seconds, at pause and at quit the queued fields
/// go out merged in one <c>C2S_preferences</c>. Values whose send failed stay in the message and go out with
/// the next batched flush, even when nothing new has changed, so no change is lost to a dropped connection.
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

    /// <summary>The keys waiting in the message after a send that failed, for the next flush.</summary>
    internal IReadOnlyDictionary<string, object?> PendingData => preferencesMsg.data!;

    public override void Init()
    {
        base.Init();
        AddServerListeners();
        AppDispatcher.Instance.AddListener(AppMsg.App_Pause_True, ImmediatelySendSave);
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
        AppDispatcher.Instance.RemoveListener(AppMsg.App_Pause_True, ImmediatelySendSave);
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
        if (autoDelaySaveList.Count > 0 || preferencesMsg.data!.Count > 0)
        {
            Flush(autoDelaySaveList);
        }
    }

    private void Flush(List<KeyValue> list)
    {
        var data = preferencesMsg.data!;
        foreach (var pair in list)
        {
            data[pair.key] = pair.value;
            pair.value = null;
            keyValuePool.Release(pair);
        }

        list.Clear();
        if (preferencesMsg.Send())
        {
            data.Clear();
        }
    }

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
