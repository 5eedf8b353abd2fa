namespace Quenzar;

/// <summary>In a debug version, records this run's log lines and unhandled exceptions in the log folder.</summary>
public sealed class LogMgr : BaseMgr<LogMgr>
{
    private LogFileRecorder? recorder;

    /// <summary>The open recorder, none outside a debug version or after <see cref="Dispose"/>.</summary>
    public LogFileRecorder? Recorder => recorder;

    /// <summary>Wipes the log folder and opens the two files; failures are not caught and stop the start.</summary>
    public override void Init()
    {
        base.Init();
        if (!AppConst.IsDebugVersion)
        {
            return;
        }

        recorder?.Dispose();
        recorder = LogFileRecorder.Open();
    }

    // Closes what Init opened even when the debug flag changed since, so no file stays open.
    public override void Dispose()
    {
        base.Dispose();
        recorder?.Dispose();
        recorder = null;
    }
}
