/*
 * Both output streams feed one local function, which keeps the latest lines and sets an event when
 * a line matches. Run blocks on that event for at most two minutes, ends the process tree, and
 * throws if no match came.
 */
using System.Diagnostics;

namespace Bench;

/// <summary>Starts "dotnet program args" and waits until it writes a line containing a text; then it is stopped.</summary>
internal static class ProcessUntilLine
{
    public static void Run(string line, string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        using var seen = new ManualResetEventSlim();
        var last = new Queue<string>();
        void Note(string? text)
        {
            // A null text marks the end of a stream, not an empty line.
            if (text is null)
            {
                return;
            }

            // The handlers of the two streams can run at the same time on different threads, and
            // Queue is not thread-safe.
            lock (last)
            {
                last.Enqueue(text);
                if (last.Count > 20)
                {
                    last.Dequeue();
                }
            }

            if (text.Contains(line, StringComparison.Ordinal))
            {
                seen.Set();
            }
        }

        process.OutputDataReceived += (_, e) => Note(e.Data);
        process.ErrorDataReceived += (_, e) => Note(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var found = seen.Wait(TimeSpan.FromMinutes(2));
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        // Without a timeout this also waits for both redirected streams to end, so the error text
        // includes the final lines.
        process.WaitForExit();
        if (!found)
        {
            lock (last)
            {
                throw new InvalidOperationException($"{Path.GetFileName(program)} did not write \"{line}\"; its last lines:\n" + string.Join('\n', last));
            }
        }
    }
}
