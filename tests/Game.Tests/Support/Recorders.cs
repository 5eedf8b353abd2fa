/*
 * Test doubles for the manager, model and controller base types: each hook appends one entry to a
 * list the test passes in, so a test can assert which hooks ran and in what order. Recorders given
 * the same list interleave their entries, and the prefix in front of the hook name tells them
 * apart. The controllers also note whether their dispatchers were already set while OnInit ran,
 * which the entries alone would not show.
 */
using Quenzar;

namespace Game.Tests.Application;

/// <summary>A manager that writes its disposal steps into a shared journal.</summary>
internal sealed class JournalMgr(string name, List<string> journal) : IMgr
{
    public void Init() => journal.Add(name + ".Init");

    public void StartUp() => journal.Add(name + ".StartUp");

    public void DisposeBefore() => journal.Add(name + ".DisposeBefore");

    public void Dispose() => journal.Add(name + ".Dispose");
}

/// <summary>A model that writes its hooks into a journal.</summary>
internal sealed class JournalModel(List<string> journal) : BaseModel
{
    // Field initialisers run before the base constructor's hooks; the primary-constructor capture would not.
    private readonly List<string> log = journal;

    /// <summary>
    /// This and the other storage members call straight into the base class, so a test exercises
    /// the real key and storage code; they add nothing to the journal themselves.
    /// </summary>
    public string Key => LocalStorageKey;

    public void UseSuffix(string suffix) => SetCustomLocalStorageKey(suffix);

    public void Store(object data) => WriteLocalStorage(data);

    public T? Load<T>()
        where T : class => ReadLocalStorage<T>();

    public bool Stored => HasLocalStorage();

    public void Forget() => DeleteLocalStorage();

    protected override void OnInit() => log.Add("model.OnInit");

    protected override void OnDispose() => log.Add("model.OnDispose");

    protected override void OnReset() => log.Add("model.OnReset");

    protected override void OnReadData() => log.Add("model.OnReadData");

    protected override void AddListener() => log.Add("model.AddListener");

    protected override void RemoveListener() => log.Add("model.RemoveListener");
}

/// <summary>A controller that writes its hooks into a journal, with the name it had in each.</summary>
internal class JournalCtrl(List<string> journal, string tag = "ctrl") : BaseCtrl
{
    private readonly List<string> log = journal;
    private readonly string prefix = tag;

    /// <summary>
    /// Stays false until OnInit runs, and becomes true only if both dispatchers are set at that
    /// moment; setting them later does not change it.
    /// </summary>
    public bool HadDispatchers { get; private set; }

    /// <summary>The game-server client's dispatcher it was handed.</summary>
    public IServerMessageDispatcher? ServerDispatcher => wsNetDispatcher;

    protected override void OnInit()
    {
        HadDispatchers = ctrlDispatcher is not null && modelDispatcher is not null;
        // The name is read when the hook runs, so an unset one is visible: with the default tag
        // the entry is "ctrl.OnInit(null)".
        log.Add(prefix + ".OnInit(" + (ctrlName ?? "null") + ")");
    }

    protected override void OnDispose() => log.Add(prefix + ".OnDispose");

    protected override void AddListener() => log.Add(prefix + ".AddListener");

    protected override void RemoveListener() => log.Add(prefix + ".RemoveListener");

    protected override void AddServerListener() => log.Add(prefix + ".AddServerListener");

    protected override void RemoveServerListener() => log.Add(prefix + ".RemoveServerListener");
}

/// <summary>
/// The "ui" prefix is fixed, so entries of two instances sharing one list cannot be told apart.
/// </summary>
internal sealed class JournalUICtrl(List<string> journal) : BaseUICtrl
{
    private readonly List<string> log = journal;

    private bool uiDispatcherInOnInit;

    /// <summary>
    /// Looks at the dispatcher at the time of the call, whereas HadUIDispatcherInOnInit keeps the
    /// answer from initialisation.
    /// </summary>
    public bool HasUIDispatcher => uiCtrlDispatcher is not null;

    public bool HadUIDispatcherInOnInit() => uiDispatcherInOnInit;

    public override void OpenUI(object? param) => log.Add("ui.OpenUI");

    public override void CloseUI(object? param) => log.Add("ui.CloseUI");

    protected override void OnInit()
    {
        uiDispatcherInOnInit = uiCtrlDispatcher is not null;
        log.Add("ui.OnInit");
    }

    protected override void OnDispose() => log.Add("ui.OnDispose");

    protected override void AddListener() => log.Add("ui.AddListener");

    protected override void RemoveListener() => log.Add("ui.RemoveListener");

    protected override void AddServerListener() => log.Add("ui.AddServerListener");

    protected override void RemoveServerListener() => log.Add("ui.RemoveServerListener");
}
