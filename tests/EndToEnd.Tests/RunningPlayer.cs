using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The built player as a process that runs until it is stopped, its output lines read as they come.</summary>
internal sealed class RunningPlayer : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];

    private RunningPlayer(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The process id, for tools that find its window.</summary>
    public int Id => process.Id;

    /// <summary>The lines so far, joined, for failure messages.</summary>
    public string Output
    {
        get
        {
            lock (lines)
            {
                return string.Join('\n', lines);
            }
        }
    }

    /// <summary>Lines read so far; a wait can start after them.</summary>
    public int LineCount
    {
        get
        {
            lock (lines)
            {
                return lines.Count;
            }
        }
    }

    /// <summary>The line at an index that a wait returned.</summary>
    public string Line(int index)
    {
        lock (lines)
        {
            return lines[index];
        }
    }

    public static RunningPlayer Start(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        new(Process.Start(PlayerProcess.StartInfo(environment, args))!);

    /// <summary>Waits for a line after the first <paramref name="after"/> ones that contains the text; fails after the cap.</summary>
    public int WaitForLine(string text, TimeSpan cap, int after = 0) =>
        WaitForLine(line => line.Contains(text, StringComparison.Ordinal), $"a line with \"{text}\"", cap, after);

    /// <summary>Waits for a line after the first <paramref name="after"/> ones that matches; fails after the cap, naming <paramref name="what"/>.</summary>
    public int WaitForLine(Predicate<string> match, string what, TimeSpan cap, int after = 0)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < cap)
        {
            lock (lines)
            {
                var found = lines.FindIndex(after, match);
                if (found >= 0)
                {
                    return found;
                }
            }

            Assert.False(process.HasExited, $"the player quit while {what} was awaited:\n{Output}");
            Thread.Sleep(20);
        }

        Assert.Fail($"no {what} within {cap.TotalSeconds} s:\n{Output}");
        return -1;
    }

    /// <summary>Sends a signal (by its kill(1) name) and, for one that ends the process, waits for the exit code.</summary>
    public int Signal(string name)
    {
        Posix.Signal(process.Id, name);
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the player did not end after SIG" + name);
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (lines)
        {
            lines.Add(line);
        }
    }
}
