/*
 * Follows host log lines from LogMgr through CustomLogHandler's queue to the dated file and to the
 * engine log. Start installs a handler with a fake clock and frame counter; LogMgr.Update then
 * writes a limited batch, while OnApplicationQuit writes all that waits. Tests must call one of
 * the two before they read the file with FileLines. LogMgr is static, so Dispose releases it for
 * the next test.
 */
using Engine;
using Game.Tests.Support;
using LuaHost;
using Xunit;

namespace Game.Tests.LuaHost;

[Collection("Engine")]
public sealed class HostLogTests : IDisposable
{
    private readonly TempAppFolders folders = new();
    /// <summary>
    /// Two seconds before midnight, so a small step of the clock crosses into the next date.
    /// </summary>
    private DateTime now = new(2024, 3, 9, 23, 59, 58, 125);
    private int frame = 42;

    private string Folder => Path.Combine(folders.Persistent, "log");

    public void Dispose()
    {
        // Released before the folders go, so that the static manager does not outlive the folder
        // its handler writes to.
        LogMgr.Release();
        folders.Dispose();
    }

    private CustomLogHandler Start(bool isPhone = false, LuaManager? lua = null)
    {
        // The lambdas read the fields at each call, so a test can move the clock or the frame
        // after the handler has been built.
        var handler = new CustomLogHandler(Folder, isPhone, () => now, () => frame, () => lua);
        LogMgr.CreateInst(handler);
        return handler;
    }

    private string[] FileLines(CustomLogHandler handler)
    {
        // The handler may still hold the file open for writing, so the reader has to share write
        // access; a plain File.ReadAllText would be refused on Windows.
        using var stream = new FileStream(handler.LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void LinesReachTheFileTenPerFrame()
    {
        var handler = Start();
        for (var i = 0; i < 25; i++)
        {
            LogMgr.Log(LogType.Log, "line " + i);
        }

        var written = new List<int>();
        for (var step = 0; step < 4; step++)
        {
            LogMgr.Update();
            written.Add(FileLines(handler).Length);
        }

        // Of 25 lines, three updates write 10, 10 and 5; the fourth finds an empty queue and adds
        // nothing.
        Assert.Equal([10, 20, 25, 25], written);
        Assert.EndsWith("line 24", FileLines(handler)[^1]);
    }

    [Fact]
    public void TheQueueAcceptsUpToTenThousandAndOneWaitingLines()
    {
        var handler = Start();
        // No update runs in between, so nothing leaves the queue. The bound is 10,000 and a line
        // is still accepted when exactly that many wait, which makes 10,001 the real maximum.
        for (var i = 0; i < CustomLogHandler.MAX_CACHE_NUM; i++)
        {
            handler.LogFormat(LogType.Log, "x");
        }

        handler.LogFormat(LogType.Log, "at the bound");
        Assert.Equal(10_001, handler.WaitingCount);
        handler.LogFormat(LogType.Log, "dropped");
        Assert.Equal(10_001, handler.WaitingCount);

        // Quitting ignores the ten-line limit and empties the whole queue into the file.
        LogMgr.OnApplicationQuit();
        var lines = FileLines(handler);
        Assert.Equal(10_001, lines.Length);
        Assert.EndsWith("at the bound", lines[^1]);
    }

    [Fact]
    public void ADirectLineIsWrittenOnceToTheFileAndOnceToTheEngine()
    {
        var handler = Start();
        using var log = new CapturedLog();
        LogMgr.Log(LogType.Error, "boom");
        LogMgr.Update();

        // The handler also records what the engine logs, so a line passed on to the engine could
        // come back and be written twice; both counts must stay at one.
        Assert.Single(log.Errors, line => line == "boom");
        Assert.Single(FileLines(handler), line => line.Contains("boom", StringComparison.Ordinal));
        Assert.Empty(LogMgr.LastError);
    }

    [Fact]
    public void LinesCarryTimeTypeAndFrameAndGoToTheStartUpDatesFile()
    {
        var handler = Start();
        now = now.AddMinutes(2);
        LogMgr.Log(LogType.Warning, "after midnight");
        LogMgr.Update();

        // The clock has moved to 10 March, yet the file name keeps the date of the start, while
        // the line itself shows the new time.
        Assert.EndsWith("log_20240309.txt", handler.LogPath);
        Assert.Equal("2024-03-10 00:01:58,125[Warning Frame42] after midnight", FileLines(handler).Single());
    }

    [Fact]
    public void EngineErrorsAreWrittenWithTheirStackAndTheFirst101AreKept()
    {
        var handler = Start();
        for (var i = 0; i < 102; i++)
        {
            EngineLog.Write(LogKind.Error, "engine error " + i, "at Frame.One()");
        }

        LogMgr.OnApplicationQuit();
        var lines = FileLines(handler);
        Assert.Equal("2024-03-09 23:59:58,125[Error Frame42] engine error 0", lines[0]);
        Assert.Equal("at Frame.One()", lines[1]);
        // 102 errors at two lines each, message and stack, give 204. Only errors 0 to 100 are kept
        // in LastError; error 101 still reaches the file.
        Assert.Equal(204, lines.Length);
        Assert.Equal(101, LogMgr.LastError.Count);
        Assert.Equal("engine error 100\nat Frame.One()", LogMgr.LastError[^1]);
    }

    [Fact]
    public void AKeptErrorTextIsCutWithItsFullLength()
    {
        Start();
        var message = "big error " + new string('m', 100_000);

        EngineLog.Write(LogKind.Error, message, "at Frame.One()");

        var kept = Assert.Single(LogMgr.LastError);
        Assert.True(kept.Length < 4200, $"{kept.Length} characters kept");
        Assert.StartsWith("big error mmm", kept, StringComparison.Ordinal);
        // The closing note gives the length before the cut: 100,010 characters of message plus 15
        // for the line break and stack, 100,025 in all.
        Assert.EndsWith($"({message.Length + "\nat Frame.One()".Length} characters in all)", kept, StringComparison.Ordinal);
    }

    [Fact]
    public void LinesAreMasked()
    {
        var handler = Start();
        LogMgr.Log(LogType.Log, "mail player@example.com");
        LogMgr.Update();
        Assert.DoesNotContain("player@example.com", FileLines(handler).Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void AnExceptionLineCarriesTheExceptionsOwnStack()
    {
        var handler = Start();
        LogMgr.LogException(Thrown());
        LogMgr.Update();
        var text = string.Join("\n", FileLines(handler));
        Assert.Contains("[Exception Frame42] thrown here", text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnwritableFolderTurnsTheFileOffWithOneErrorAndLinesStillReachTheEngine()
    {
        // A file with the folder's name makes creating the folder fail. It has to exist before
        // Start, as does the log capture, because the error is raised during set-up.
        File.WriteAllText(Folder, "a file where the folder should be");
        using var log = new CapturedLog();
        var handler = Start();
        LogMgr.Log(LogType.Log, "still printed");

        Assert.False(handler.IsWriting);
        Assert.Contains(log.Errors, line => line.StartsWith("LogMgr: the host log file is off", StringComparison.Ordinal));
        Assert.Contains("still printed", log.Infos);
    }

    [Fact]
    public void NothingIsLoggedBeforeTheManagerExists()
    {
        // Removes any manager an earlier test may have left in the static field.
        LogMgr.Release();
        using var log = new CapturedLog();
        LogMgr.Log(LogType.Log, "too early");
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Throws and catches, because an exception that is only constructed has no stack trace to log.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("thrown here");
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }
}
