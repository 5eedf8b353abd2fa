using System.Diagnostics;
using System.Globalization;
using Engine;
using Quenzar;

namespace LuaHost;

/// <summary>A request for the worker thread: its key and parameters.</summary>
public class ThreadEvent
{
    public string Key = string.Empty;

    public List<object?> evParams = [];

    public static ThreadEvent New(string key) => new() { Key = key };
}

/// <summary>
/// The worker thread ("ThreadManager"): takes requests from a locked queue and runs them by key. Its
/// reports go through the engine's main-thread queue to the last callback and to the facade, in order.
/// </summary>
public class ThreadManager : Manager, IDisposable
{
    private static readonly Queue<ThreadEvent> events = new();
    private static readonly object m_lockObj = new();

    private readonly CancellationTokenSource stop = new();
    private Thread? thread;
    private Action<NotiData>? func;

    /// <summary>Downloads land only below this folder (the persistent game data by default).</summary>
    internal string DownloadRoot { get; set; } = PathHelper.PersistentGameDataPath;

    /// <summary>Queues a request; the callback hears of its reports.</summary>
    public void AddEvent(ThreadEvent ev, Action<NotiData>? callback)
    {
        lock (m_lockObj)
        {
            events.Enqueue(ev);
            func = callback;
        }
    }

    protected override void OnCreate() => thread = new Thread(Loop) { IsBackground = true, Name = "LuaHost.ThreadManager" };

    protected override void OnStart() => thread?.Start();

    // Runs the report on the main thread, unless this manager is gone by then.
    private void Report(NotiData data) => MainThreadQueue.PostWhileAlive(this, () => OnSyncEvent(data));

    /// <summary>Stops the worker (its running download is cancelled) and drops the waiting requests.</summary>
    public void Dispose()
    {
        if (!stop.IsCancellationRequested)
        {
            stop.Cancel();
        }

        lock (m_lockObj)
        {
            events.Clear();
        }

        // The worker reads the token until its loop ends; a download already under way holds its own copy.
        if (thread is { IsAlive: true } worker && worker != Thread.CurrentThread)
        {
            worker.Join();
        }

        stop.Dispose();
        GC.SuppressFinalize(this);
    }

    protected override void OnDestroyed() => Dispose();

    private void Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                ThreadEvent? next = null;
                lock (m_lockObj)
                {
                    events.TryDequeue(out next);
                }

                if (next != null)
                {
                    Run(next);
                }
            }
            catch (Exception ex)
            {
                EngineLog.Error(ex.ToString());
            }

            Thread.Sleep(1);
        }
    }

    private void Run(ThreadEvent ev)
    {
        switch (ev.Key)
        {
            case NotiConst.UPDATE_EXTRACT:
                EngineLog.Warning("Thread evParams: >>" + ev.evParams.Count);
                Report(new NotiData(NotiConst.UPDATE_DOWNLOAD, null));
                break;
            case NotiConst.UPDATE_DOWNLOAD:
                _ = Download(Convert.ToString(ev.evParams[0], CultureInfo.InvariantCulture) ?? string.Empty,
                    Convert.ToString(ev.evParams[1], CultureInfo.InvariantCulture) ?? string.Empty);
                break;
        }
    }

    // Reports the speed while bytes arrive and completion once the whole body is written; a failure is
    // logged and reported as a completion without a file, so no caller waits for ever. The body goes to a
    // file of its own and replaces the target only when complete, so a failure leaves the file that was there.
    private async Task Download(string url, string file)
    {
        var full = Path.GetFullPath(Path.Combine(DownloadRoot, file));
        var target = PathGuard.IsStrictlyInside(DownloadRoot, full) ? full : null;
        if (target == null)
        {
            EngineLog.Error("ThreadManager: the download target is outside the data folder: " + file);
            Report(new NotiData(NotiConst.UPDATE_DOWNLOAD, null));
            return;
        }

        var partial = target + "." + Guid.NewGuid().ToString("N") + ".part";
        var clock = Stopwatch.StartNew();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            await using (var stream = File.Create(partial))
            {
                await HttpFetch.CopyTo(HttpFetch.Client, url, stream, LuaHostSettings.Current.MaxDownloadFileBytes, (received, _) => ReportSpeed(received, clock), stop.Token)
                    .ConfigureAwait(false);
            }

            File.Move(partial, target, overwrite: true);
            Report(new NotiData(NotiConst.UPDATE_DOWNLOAD, target));
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidDataException or TaskCanceledException or UnauthorizedAccessException)
        {
            EngineLog.Error("ThreadManager: download of " + url + " failed: " + ex.Message);
            Report(new NotiData(NotiConst.UPDATE_DOWNLOAD, null));
        }
        finally
        {
            File.Delete(partial);
        }
    }

    private void ReportSpeed(long received, Stopwatch clock)
    {
        var seconds = Math.Max(clock.Elapsed.TotalSeconds, 0.001);
        var speed = (received / 1024.0 / seconds).ToString("0.00", CultureInfo.InvariantCulture);
        Report(new NotiData(NotiConst.UPDATE_PROGRESS, string.Format(CultureInfo.InvariantCulture, "{0} kb/s", speed)));
    }

    private void OnSyncEvent(NotiData data)
    {
        Action<NotiData>? callback;
        lock (m_lockObj)
        {
            callback = func;
        }

        callback?.Invoke(data);
        facade.SendMessageCommand(data.evName, data.evParam);
    }
}
