using Newtonsoft.Json;
using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// Session statistics for the game server: the latest text value per status name and a count per event
/// name. From the game start the status values go out every 30 seconds and the counts every 35 while logged
/// in, and once more at disposal; what cannot be sent then waits in the device's preference store for the
/// next game start.
/// </summary>
public sealed class UserSessionCtrl : BaseCtrl
{
    public const string CtrlName = "UserSessionCtrl";
    public const string StatusCacheKey = "UserSessionCtrl_status";
    public const string EventsCacheKey = "UserSessionCtrl_events";

    public float statusTime;
    public float eventsTime;

    private readonly Dictionary<string, string> statusDict;
    private readonly Dictionary<string, int> eventsDict;
    private readonly List<UserStatus> statusList;
    private readonly List<UserEvent> eventsList;
    private readonly ObjectPool<UserStatus> userStatusPool;
    private readonly ObjectPool<UserEvent> userEventPool;
    private readonly C2S_user_status c2s_user_Status;
    private readonly C2S_user_event c2S_user_Event;
    private TimerInfo? statusTimer;
    private TimerInfo? eventsTimer;
    private LoginModel? loginModel;

    public UserSessionCtrl()
    {
        // The base constructor runs Init, which may record values: everything exists before it.
        statusTime = 30f;
        eventsTime = 35f;
        statusDict = new Dictionary<string, string>(StringComparer.Ordinal);
        eventsDict = new Dictionary<string, int>(StringComparer.Ordinal);
        statusList = new List<UserStatus>();
        eventsList = new List<UserEvent>();
        userStatusPool = new ObjectPool<UserStatus>();
        userEventPool = new ObjectPool<UserEvent>();
        c2s_user_Status = new C2S_user_status();
        c2S_user_Event = new C2S_user_event();
    }

    public static UserSessionCtrl? Instance { get; private set; }

    /// <summary>The status values waiting to be sent.</summary>
    public IReadOnlyDictionary<string, string> PendingStatus => statusDict;

    /// <summary>The event counts waiting to be sent.</summary>
    public IReadOnlyDictionary<string, int> PendingEvents => eventsDict;

    public void StatisticState(string msg, int value) => statusDict[msg] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void StatisticEvent(string msg) => eventsDict[msg] = eventsDict.GetValueOrDefault(msg) + 1;

    /// <summary>True when nothing waits or the send was taken; a refused send keeps the values.</summary>
    public bool SendStatus()
    {
        if (statusDict.Count == 0)
        {
            return true;
        }

        statusList.Clear();
        foreach (var (name, value) in statusDict)
        {
            var record = userStatusPool.Get();
            record.name = name;
            record.value = value;
            statusList.Add(record);
        }

        c2s_user_Status.data!.status = statusList;
        var sent = c2s_user_Status.Send();
        if (sent)
        {
            statusDict.Clear();
        }

        ReleaseAll(statusList, userStatusPool);
        return sent;
    }

    /// <summary>True when nothing waits or the send was taken; a refused send keeps the counts, and later ones add to them.</summary>
    public bool SendEvents()
    {
        if (eventsDict.Count == 0)
        {
            return true;
        }

        eventsList.Clear();
        foreach (var (name, times) in eventsDict)
        {
            var record = userEventPool.Get();
            record.e = name;
            record.times = times;
            eventsList.Add(record);
        }

        var data = c2S_user_Event.data!;
        data.session_time = (loginModel ??= FindLoginModel())?.launchAppTime ?? 0;
        data.events = eventsList;
        var sent = c2S_user_Event.Send();
        if (sent)
        {
            eventsDict.Clear();
        }

        ReleaseAll(eventsList, userEventPool);
        return sent;
    }

    public override void Dispose()
    {
        base.Dispose();
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void OnInit() => Instance = this;

    protected override void OnDispose()
    {
        statusTimer?.Dispose();
        eventsTimer?.Dispose();
        statusTimer = null;
        eventsTimer = null;
        OnEndGame();
    }

    protected override void AddListener() => ctrlDispatcher.AddListener(CtrlMsg.Game_Start, OnGameStart);

    protected override void RemoveListener() => ctrlDispatcher.RemoveListener(CtrlMsg.Game_Start, OnGameStart);

    protected override void AddServerListener()
    {
    }

    protected override void RemoveServerListener()
    {
    }

    private static void ReleaseAll<T>(List<T> records, ObjectPool<T> pool)
        where T : class, new()
    {
        foreach (var record in records)
        {
            pool.Release(record);
        }

        records.Clear();
    }

    private void OnGameStart(object? param)
    {
        // A second game start (after a reconnect, say) must not leave a pair of timers behind.
        statusTimer?.Dispose();
        eventsTimer?.Dispose();
        var timer = TimerUtil.GlobalTimer;
        statusTimer = timer?.AddLoopTimer(statusTime, _ => SendWhenLoggedIn(SendStatus));
        eventsTimer = timer?.AddLoopTimer(eventsTime, _ => SendWhenLoggedIn(SendEvents));
        loginModel = FindLoginModel();
        RestoreCache(StatusCacheKey, statusDict, static (fresh, cached) => fresh);
        RestoreCache(EventsCacheKey, eventsDict, static (fresh, cached) => fresh + cached);
        if (AppGlobal.IsLoginSucceed)
        {
            SendStatus();
            SendEvents();
        }
    }

    // Also looked up by a send before the game start (a disposal right after a login).
    private static LoginModel? FindLoginModel() => ModuleMgr.Instance.GetModel(PreferencesMgr.LoginModelName) as LoginModel;

    private static void SendWhenLoggedIn(Func<bool> send)
    {
        if (AppGlobal.IsLoginSucceed)
        {
            send();
        }
    }

    // The cache is merged, not swapped in: values recorded at this game start (the gift switch's status among
    // them) would otherwise be lost. A fresh status value wins over its cached one; counts add up.
    private static void RestoreCache<T>(string key, Dictionary<string, T> held, Func<T, T, T> merge)
    {
        if (!PrefsUtil.HasKey(key))
        {
            return;
        }

        Dictionary<string, T>? cached;
        try
        {
            cached = PrefsUtil.ReadObject<Dictionary<string, T>>(key);
        }
        catch (JsonException exception)
        {
            LogUtil.LogError("[UserSessionCtrl]Unreadable cache " + key + ", dropped: " + exception.Message);
            PrefsUtil.DeleteKey(key);
            return;
        }

        PrefsUtil.DeleteKey(key);
        foreach (var (name, value) in cached ?? [])
        {
            held[name] = held.TryGetValue(name, out var fresh) ? merge(fresh, value) : value;
        }
    }

    private void OnEndGame()
    {
        var loggedIn = AppGlobal.IsLoginSucceed;
        if (!loggedIn || !SendStatus())
        {
            StoreCache(StatusCacheKey, statusDict);
        }

        if (!loggedIn || !SendEvents())
        {
            StoreCache(EventsCacheKey, eventsDict);
        }
    }

    private static void StoreCache<T>(string key, Dictionary<string, T> values)
    {
        if (values.Count > 0)
        {
            PrefsUtil.WriteObject(key, values);
        }
    }
}
