using Engine;
using Game.Tests.Support;
using LuaHost;
using Xunit;

namespace Game.Tests.LuaHost;

[Collection("Engine")]
public sealed class HostLogTests : IDisposable
{
    private readonly TempAppFolders folders = new();
    private DateTime now = new(2024, 3, 9, 23, 59, 58, 125);
    private int frame = 42;

    private string Folder => Path.Combine(folders.Persistent, "log");

    public void Dispose()
    {
        LogMgr.Release();
        folders.Dispose();
    }

    private CustomLogHandler Start(bool isPhone = false, LuaManager? lua = null)
    {
        var handler = new CustomLogHandler(Folder, isPhone, () => now, () => frame, () => lua);
        LogMgr.CreateInst(handler);
        return handler;
    }

    private string[] FileLines(CustomLogHandler handler)
    {
        using var stream = new FileStream(handler.LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Lines_reach_the_file_ten_per_frame()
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

        Assert.Equal([10, 20, 25, 25], written);
        Assert.EndsWith("line 24", FileLines(handler)[^1]);
    }

    [Fact]
    public void The_queue_accepts_up_to_ten_thousand_and_one_waiting_lines()
    {
        var handler = Start();
        for (var i = 0; i < CustomLogHandler.MAX_CACHE_NUM; i++)
        {
            handler.LogFormat(LogType.Log, "x");
        }

        handler.LogFormat(LogType.Log, "at the bound");
        Assert.Equal(10_001, handler.WaitingCount);
        handler.LogFormat(LogType.Log, "dropped");
        Assert.Equal(10_001, handler.WaitingCount);

        LogMgr.OnApplicationQuit();
        var lines = FileLines(handler);
        Assert.Equal(10_001, lines.Length);
        Assert.EndsWith("at the bound", lines[^1]);
    }

    [Fact]
    public void A_direct_line_is_written_once_to_the_file_and_once_to_the_engine()
    {
        var handler = Start();
        using var log = new CapturedLog();
        LogMgr.Log(LogType.Error, "boom");
        LogMgr.Update();

        Assert.Single(log.Errors, line => line == "boom");
        Assert.Single(FileLines(handler), line => line.Contains("boom", StringComparison.Ordinal));
        Assert.Empty(LogMgr.LastError);
    }

    [Fact]
    public void Lines_carry_time_type_and_frame_and_go_to_the_start_up_dates_file()
    {
        var handler = Start();
        now = now.AddMinutes(2);
        LogMgr.Log(LogType.Warning, "after midnight");
        LogMgr.Update();

        Assert.EndsWith("log_20240309.txt", handler.LogPath);
        Assert.Equal("2024-03-10 00:01:58,125[Warning Frame42] after midnight", FileLines(handler).Single());
    }

    [Fact]
    public void Engine_errors_are_written_with_their_stack_and_the_first_101_are_kept()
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
        Assert.Equal(204, lines.Length);
        Assert.Equal(101, LogMgr.LastError.Count);
        Assert.Equal("engine error 100\nat Frame.One()", LogMgr.LastError[^1]);
    }

    [Fact]
    public void A_kept_error_text_is_cut_with_its_full_length()
    {
        Start();
        var message = "big error " + new string('m', 100_000);

        EngineLog.Write(LogKind.Error, message, "at Frame.One()");

        var kept = Assert.Single(LogMgr.LastError);
        Assert.True(kept.Length < 4200, $"{kept.Length} characters kept");
        Assert.StartsWith("big error mmm", kept, StringComparison.Ordinal);
        Assert.EndsWith($"({message.Length + "\nat Frame.One()".Length} characters in all)", kept, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_are_masked()
    {
        var handler = Start();
        LogMgr.Log(LogType.Log, "mail player@example.com");
        LogMgr.Update();
        Assert.DoesNotContain("player@example.com", FileLines(handler).Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_exception_line_carries_the_exceptions_own_stack()
    {
        var handler = Start();
        LogMgr.LogException(Thrown());
        LogMgr.Update();
        var text = string.Join("\n", FileLines(handler));
        Assert.Contains("[Exception Frame42] thrown here", text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unwritable_folder_turns_the_file_off_with_one_error_and_lines_still_reach_the_engine()
    {
        File.WriteAllText(Folder, "a file where the folder should be");
        using var log = new CapturedLog();
        var handler = Start();
        LogMgr.Log(LogType.Log, "still printed");

        Assert.False(handler.IsWriting);
        Assert.Contains(log.Errors, line => line.StartsWith("LogMgr: the host log file is off", StringComparison.Ordinal));
        Assert.Contains("still printed", log.Infos);
    }

    [Fact]
    public void Nothing_is_logged_before_the_manager_exists()
    {
        LogMgr.Release();
        using var log = new CapturedLog();
        LogMgr.Log(LogType.Log, "too early");
        Assert.Empty(log.Lines);
    }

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
