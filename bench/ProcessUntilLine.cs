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
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains(line, StringComparison.Ordinal) == true)
            {
                seen.Set();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var found = seen.Wait(TimeSpan.FromMinutes(2));
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        if (!found)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} did not write \"{line}\"");
        }
    }
}
