/*
 * Runs the update in two stages that the scripts start in turn: StartDownloadVersionMap fetches
 * the remote list and works out which files differ, then StartDownloadBundles fetches those files
 * one after another. The network waits continue off the main thread, while the lists, the staging
 * folder and the events are handled in steps posted back through OnMain. Both starts first cancel
 * the run before them, but the set of verified files survives a restart of the download, so a
 * resume fetches only what is missing. Meanwhile OnUpdate drives ProgressStep, which reports
 * progress or gives up on a stalled fetch.
 */
using System.Globalization;
using Engine;
using Lua;
using Quenzar;

namespace LuaHost;

/// <summary>
/// "DownloadManager": brings the script files up to date, driven by the scripts. The check compares the
/// remote "files.txt" with the local one; the download fetches each differing file, checks its MD5 before
/// it is staged in "download/" (a failing file is deleted), and once every listed file is verified copies
/// the staging folder over the data folder. Every step is reported to the scripts' "OnEventMsg".
/// </summary>
public class DownloadManager : Manager, IDisposable
{
    /// <summary>
    /// These numbers reach the scripts as the second argument of OnEventMsg, so both sides must
    /// agree on them. The check fills totalSize, progress fills totalSize and percent, a finished
    /// file puts its address in file, and an error can use both file and error.
    /// </summary>
    public const int mEventId_OnCheck = 0;
    public const int mEventId_OnError = 1;
    public const int mEventId_OnProgress = 2;
    public const int mEventId_OnFileSucc = 3;
    public const int mEventId_OnAllFinish = 4;

    /// <summary>
    /// Paths staged since the last check. Only a new check clears the set; Stop and
    /// StartDownloadBundles leave it alone.
    /// </summary>
    private readonly HashSet<string> verified = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> remoteSizes = new(StringComparer.Ordinal);
    private CancellationTokenSource? running;
    /// <summary>
    /// Bytes received so far of the file being fetched, 0 between files. The fetch writes it on
    /// another thread, so it is accessed through Interlocked to avoid torn 64-bit values.
    /// </summary>
    private long currentReceived;
    // Set by the fetch off the main thread, read by the progress step on it.
    private volatile string? currentUrl;

    /// <summary>
    /// File names are appended directly to this address, so it has to end with its own separator.
    /// </summary>
    public string mRemoteUrls = string.Empty;
    public string mTargetPath = Util.DataPath + "download/";
    /// <summary>
    /// Despite the names, this and mHasDownloadedSize count files, not bytes; the two long fields
    /// below count bytes.
    /// </summary>
    public int mTotalDownloadSize;
    public int mHasDownloadedSize;
    public long mTotalBytesToDownload;
    public long mTotalDownloadedBytes;
    /// <summary>
    /// Seconds without new bytes before ProgressStep reports a time-out.
    /// </summary>
    public int mTimeout = 5;
    public int mCurDownloadIndex;
    public LuaTable? mTable;
    public string mRandomStr = string.Empty;
    /// <summary>
    /// Path to MD5 from the local list. Empty means "not read yet", which is what LoadLoacalFileMap
    /// tests.
    /// </summary>
    public Dictionary<string, string> mLoacalFileVersionDict = [];
    public Dictionary<string, string> mRemoteFileVersionDict = [];
    public Dictionary<string, long> mFileSizeDict = [];
    public List<string> mNeedDownloadFileList = [];
    public bool mDownloadedVersionMapSucc;
    public bool mPauseDownload;
    public bool mEnbaleUpdate;
    public float mLastTotalDownloadedBytes;
    public long mLastChangeProgressTime;

    /// <summary>The running download, stopped by a time-out or a new start.</summary>
    public Task? mDownloadTask;

    /// <summary>Gets the events instead of the script table (tests).</summary>
    internal Action<EventMsg>? Receiver { get; set; }

    private EventMsg mCurEventMsg;

    internal HttpClient Http { get; set; } = HttpFetch.Client;

    /// <summary>UTC seconds; tests move it to reach the time-out.</summary>
    internal Func<long> Clock { get; set; } = GetTimeStamp;

    private static string DataFolder => Util.DataPath;

    public void SetLuatable(LuaTable table) => mTable = table;

    public void SetUrl(string url) => mRemoteUrls = url;

    /// <summary>Sets the staging folder; it must lie inside the data folder.</summary>
    public void SetDownloadTargetPath(string path)
    {
        // Finish deletes the staging folder after copying it, so a path equal to the data folder
        // or outside it would lose files that are not staged ones.
        if (!PathGuard.IsStrictlyInside(DataFolder, path))
        {
            // The earlier staging folder stays in use after a refusal.
            EngineLog.Error("DownloadManager: refused staging folder outside the data folder: " + path);
            return;
        }

        mTargetPath = path.EndsWith('/') ? path : path + "/";
    }

    public void StartDownloadVersionMap()
    {
        // The old run is cancelled before the lists it reports on are cleared.
        Stop();
        mRemoteFileVersionDict.Clear();
        mNeedDownloadFileList.Clear();
        remoteSizes.Clear();
        verified.Clear();
        mDownloadedVersionMapSucc = false;
        mPauseDownload = false;
        mHasDownloadedSize = 0;
        mTotalDownloadSize = 0;
        mLastChangeProgressTime = 0;
        mLastTotalDownloadedBytes = 0;
        mTotalBytesToDownload = 0;
        mTotalDownloadedBytes = 0;
        mRandomStr = WallClock.Now.ToString("yyyymmddhhmmss", CultureInfo.InvariantCulture);
        var cancel = running = new CancellationTokenSource();
        mDownloadTask = Check(cancel.Token);
    }

    public void StartDownloadBundles()
    {
        Stop();
        // Switches ProgressStep on; Finish switches it off again.
        mEnbaleUpdate = true;
        // The stall clock starts now, otherwise an old time stamp would make the first progress
        // step time out at once.
        mLastChangeProgressTime = Clock();
        var cancel = running = new CancellationTokenSource();
        // PendingFiles runs here, on the caller's thread, so the download works on its own copy of
        // the list.
        mDownloadTask = DownloadAll(PendingFiles(), cancel.Token);
    }

    public void PauseDownload()
    {
        // This flag silences ProgressStep; cancelling the fetch itself is the work of Stop.
        mPauseDownload = true;
        if (currentUrl != null)
        {
            mTotalDownloadedBytes = Math.Max(0, mTotalBytesToDownload - Interlocked.Read(ref currentReceived));
        }
    }

    /// <summary>Continues after a failure: files verified in this check are kept, the rest are fetched again.</summary>
    public void ResumeDownload()
    {
        mPauseDownload = false;
        // Without a completed check there is no list of differing files to continue with, so the
        // check starts over.
        if (mDownloadedVersionMapSucc)
        {
            StartDownloadBundles();
        }
        else
        {
            StartDownloadVersionMap();
        }
    }

    /// <summary>
    /// True only when both the fetched and the installed list exist and have equal content.
    /// </summary>
    public bool Md5Check() =>
        File.Exists(DataFolder + "tmp_files.txt") && File.Exists(DataFolder + "files.txt")
        && Util.md5file(DataFolder + "tmp_files.txt") == Util.md5file(DataFolder + "files.txt");

    /// <summary>Reads the local list once; a missing list counts as empty, so every file differs.</summary>
    public void LoadLoacalFileMap()
    {
        if (mLoacalFileVersionDict.Count > 0)
        {
            return;
        }

        foreach (var entry in FileList.Read(DataFolder + "files.txt"))
        {
            mLoacalFileVersionDict[entry.Path] = entry.Md5;
        }
    }

    /// <summary>
    /// Appends to mNeedDownloadFileList without clearing it, so the list must be empty on entry, as
    /// StartDownloadVersionMap leaves it. A file counts as differing when the local list lacks it
    /// or has another MD5; files found only in the local list are ignored.
    /// </summary>
    public void FindDiffFiles()
    {
        foreach (var (path, md5) in mRemoteFileVersionDict)
        {
            if (!mLoacalFileVersionDict.TryGetValue(path, out var local) || local != md5)
            {
                mNeedDownloadFileList.Add(path);
            }
        }
    }

    public void CopyDirectoryRecursive(string src, string des) => IOHelper.CopyDirectoryRecursive(src, des);

    public static long GetTimeStamp() => (long)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>The progress and time-out step; work that finished off the main thread comes through the engine's queue.</summary>
    public void Pump() => ProgressStep();

    protected override void OnCreate() => Directory.CreateDirectory(mTargetPath);

    protected override void OnUpdate() => Pump();

    /// <summary>Stops the running download and releases its cancellation.</summary>
    public void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }

    protected override void OnDestroyed() => Dispose();

    private async Task Check(CancellationToken cancel)
    {
        var url = mRemoteUrls + "files.txt?v=" + mRandomStr;
        byte[] list;
        try
        {
            list = await Fetch(url, LuaHostSettings.Current.MaxDownloadFileBytes, cancel).ConfigureAwait(false);
        }
        catch (Exception ex) when (IsFetchFailure(ex))
        {
            // needUpdate is false here, unlike the errors sent by Fail.
            OnMain(() => Send(false, mEventId_OnError, 0, 0, url, string.Empty));
            return;
        }

        OnMain(() =>
        {
            Directory.CreateDirectory(mTargetPath);
            // The fetched list waits under this name until Finish has installed the files and
            // UpdateVersionFile moves it over "files.txt".
            File.WriteAllBytes(DataFolder + "tmp_files.txt", list);
            foreach (var entry in FileList.Parse(System.Text.Encoding.UTF8.GetString(list)))
            {
                mRemoteFileVersionDict[entry.Path] = entry.Md5;
                // Filled together with the version map, so PendingFiles can index both by the same
                // path.
                remoteSizes[entry.Path] = entry.Size;
                mTotalBytesToDownload += entry.Size;
            }

            LoadLoacalFileMap();
            FindDiffFiles();
            mTotalDownloadSize = mNeedDownloadFileList.Count;
            mDownloadedVersionMapSucc = true;
            // With no differing file needUpdate is false and totalSize is 0; with three it is true
            // and 3.
            Send(mTotalDownloadSize > 0, mEventId_OnCheck, mTotalDownloadSize, 0, string.Empty, string.Empty);
        });
    }

    // Taken on the main thread, which owns the lists and may clear them for a new check while the download runs.
    private List<(string Path, string Md5, long Size)> PendingFiles() =>
        mNeedDownloadFileList.Where(path => !verified.Contains(path))
            .Select(path => (path, mRemoteFileVersionDict[path], remoteSizes[path]))
            .ToList();

    private async Task DownloadAll(List<(string Path, string Md5, long Size)> pending, CancellationToken cancel)
    {
        // Copied once, so a SetUrl call during the download does not split it between two
        // addresses.
        var baseUrl = mRemoteUrls;
        foreach (var (path, md5, size) in pending)
        {
            // The MD5 in the query gives a changed file a different address from its earlier
            // version.
            var url = baseUrl + path + "?v=" + md5;
            byte[] body;
            try
            {
                // Leaves room for twice the listed size plus 1024 bytes, capped by the setting: a
                // listed size of 1000 gives 3024, and 0 still gives 1024.
                var limit = Math.Min(LuaHostSettings.Current.MaxDownloadFileBytes, Math.Max(size, 0) * 2 + 1024);
                body = await Fetch(url, limit, cancel).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                // Our own cancellation ends quietly. A TaskCanceledException without it, such as
                // an HttpClient time-out, falls to the next handler and is reported.
                return;
            }
            catch (Exception ex) when (IsFetchFailure(ex))
            {
                OnMain(() => Fail(url, ex.Message));
                return;
            }

            // Checked in memory, so a file that fails never reaches the staging folder.
            if (MD5Util.HashBytes(body) != md5)
            {
                OnMain(() => Fail(url, "md5Error", path));
                return;
            }

            // Lets the loop wait for the main thread to stage the file before fetching the next.
            // Continuing asynchronously keeps the rest of the loop from running inside SetResult
            // on the main thread.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            OnMain(() =>
            {
                // A new start may have cancelled this run while the step was queued; its file must
                // not enter the new run's set.
                if (!cancel.IsCancellationRequested)
                {
                    Stage(path, body, url);
                }

                done.SetResult();
            });
            await done.Task.ConfigureAwait(false);
            if (cancel.IsCancellationRequested)
            {
                return;
            }
        }

        OnMain(() =>
        {
            // The comparison uses the whole list, not just this run's files: with three listed and
            // one verified earlier, the two fetched now must both be staged. A refused path leaves
            // the count short, and an empty list never finishes.
            if (!cancel.IsCancellationRequested && mNeedDownloadFileList.Count > 0 && verified.Count == mNeedDownloadFileList.Count)
            {
                Finish();
            }
        });
    }

    private void Stage(string path, byte[] body, string url)
    {
        var target = PathGuard.ResolveInside(mTargetPath, path);
        if (target == null)
        {
            Fail(url, "path refused");
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, body);
        // Added only after the write, so a write that throws leaves the file to be fetched again.
        verified.Add(path);
        mHasDownloadedSize = verified.Count;
        mTotalDownloadedBytes += body.Length;
        Send(true, mEventId_OnFileSucc, 0, 0, url, string.Empty);
    }

    private void Finish()
    {
        // The copy comes before the list is replaced. If it throws, the old "files.txt" remains
        // and the next check still finds the files differing.
        CopyDirectoryRecursive(mTargetPath, DataFolder);
        IOHelper.DeleteFileOrDirectory(mTargetPath);
        EngineLog.Info("Download Finish 1");
        EngineLog.Info("Download Finish 2");
        Send(true, mEventId_OnAllFinish, 0, 0, string.Empty, string.Empty);
        EngineLog.Info("Download Finish 3");
        mEnbaleUpdate = false;
        UpdateVersionFile();
        EngineLog.Info("Download Finish 4");
    }

    private void UpdateVersionFile()
    {
        var fetched = DataFolder + "tmp_files.txt";
        if (File.Exists(fetched))
        {
            File.Move(fetched, DataFolder + "files.txt", overwrite: true);
            // Forces the next check to read the list just installed.
            mLoacalFileVersionDict.Clear();
        }
    }

    /// <summary>
    /// Pass stagedPath only when a copy in the staging folder must go too. The pause after the
    /// event stops progress reports until a resume or a new check.
    /// </summary>
    private void Fail(string url, string error, string? stagedPath = null)
    {
        // A stale copy from an earlier run must not be applied at the next start either.
        if (stagedPath != null && PathGuard.ResolveInside(mTargetPath, stagedPath) is { } stale && File.Exists(stale))
        {
            File.Delete(stale);
        }

        Send(true, mEventId_OnError, 0, 0, url, error);
        PauseDownload();
    }

    private void ProgressStep()
    {
        if (!mEnbaleUpdate || mPauseDownload || currentUrl == null)
        {
            return;
        }

        // Bytes of finished files plus those of the current one.
        var count = mTotalDownloadedBytes + Interlocked.Read(ref currentReceived);
        if (count > mLastTotalDownloadedBytes)
        {
            mLastChangeProgressTime = Clock();
        }

        mLastTotalDownloadedBytes = count;
        var percent = mTotalBytesToDownload > 0 ? count * 100f / mTotalBytesToDownload : 0f;
        // Whole seconds, strictly greater: with a limit of 5 and the last new byte at 100, second
        // 105 still passes and 106 times out.
        if (Clock() - mLastChangeProgressTime > mTimeout)
        {
            // Saved first because Stop clears currentUrl.
            var url = currentUrl;
            PauseDownload();
            Stop();
            Send(true, mEventId_OnError, 0, percent, url, "TimeOut");
            return;
        }

        Send(true, mEventId_OnProgress, mTotalDownloadSize, percent, string.Empty, string.Empty);
    }

    private async Task<byte[]> Fetch(string url, long limit, CancellationToken cancel)
    {
        // Reset before the address is published, so a progress step that sees the new address does
        // not count the previous file's bytes.
        Interlocked.Exchange(ref currentReceived, 0);
        currentUrl = url;
        try
        {
            using var memory = new MemoryStream();
            await HttpFetch.CopyTo(Http, url, memory, limit, (received, _) => Interlocked.Exchange(ref currentReceived, received), cancel)
                .ConfigureAwait(false);
            return memory.ToArray();
        }
        finally
        {
            Interlocked.Exchange(ref currentReceived, 0);
            currentUrl = null;
        }
    }

    /// <summary>
    /// Any other exception is not turned into an event; it faults the task kept in mDownloadTask.
    /// </summary>
    private static bool IsFetchFailure(Exception ex) =>
        ex is HttpRequestException or IOException or InvalidDataException or TaskCanceledException;

    /// <summary>
    /// Can be called repeatedly. The token held by the old run still reads as cancelled after its
    /// source is disposed, which is how its queued steps know to do nothing.
    /// </summary>
    private void Stop()
    {
        running?.Cancel();
        running?.Dispose();
        running = null;
        currentUrl = null;
    }

    // Work finished off the main thread goes through the engine's queue; once this component is gone it is dropped.
    private void OnMain(Action action) => MainThreadQueue.PostWhileAlive(this, action);

    private void Send(bool needUpdate, int eventId, int totalSize, float percent, string file, string error)
    {
        mCurEventMsg = new EventMsg();
        mCurEventMsg.init(needUpdate, eventId, totalSize, percent, file, error);
        DispatchMsg();
    }

    /// <summary>Sends the current event to the scripts' "OnEventMsg", looked up in their table each time.</summary>
    public void DispatchMsg()
    {
        // A struct copy, so a handler that raises another event does not change this one.
        var msg = mCurEventMsg;
        if (Receiver is { } receiver)
        {
            receiver(msg);
            return;
        }

        if (mTable?["OnEventMsg"] is LuaFunction onEvent)
        {
            // Each lookup yields a function reference of its own, released after the call.
            using (onEvent)
            {
                onEvent.Call(msg.needUpdate, msg.eventId, msg.totalSize, msg.percent, msg.file, msg.error);
            }
        }
        else
        {
            EngineLog.Error("DownloadManager: the script table has no OnEventMsg; event " + msg.eventId + " is lost");
        }
    }

    /// <summary>One event for the scripts.</summary>
    public struct EventMsg
    {
        public bool needUpdate;
        public int eventId;
        public int totalSize;
        public float percent;
        public string file;
        public string error;

        public void init(bool nu, int ei, int ts, float pt, string f, string e)
        {
            needUpdate = nu;
            eventId = ei;
            totalSize = ts;
            percent = pt;
            file = f;
            error = e;
        }
    }
}
