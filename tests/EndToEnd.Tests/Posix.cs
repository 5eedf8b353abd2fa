/*
 * Runs the kill command for one process id and fails the test unless it exits with 0, without
 * waiting for the signalled process.
 */
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Signals to other processes through kill(1).</summary>
internal static class Posix
{
    public static void Signal(int processId, string name)
    {
        using var kill = Process.Start("kill", ["-" + name, processId.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.True(kill.ExitCode == 0, $"kill -{name} {processId} failed");
    }
}
