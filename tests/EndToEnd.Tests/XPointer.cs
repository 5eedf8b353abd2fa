using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// Tests that work a window with the display's one pointer and keyboard run alone: another test's window
/// opened over theirs would take the events.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealPointerCollection
{
    public const string Name = "Real pointer";
}

/// <summary>Real pointer and key events on a player's window through xdotool, on the X display the test runs on.</summary>
internal sealed class XPointer
{
    private readonly string window;

    private XPointer(string window) => this.window = window;

    /// <summary>The window of the player process, once it is shown.</summary>
    public static XPointer WindowOf(RunningPlayer player)
    {
        var window = Run("search", "--sync", "--onlyvisible", "--pid", player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        Run("windowfocus", "--sync", window);
        return new XPointer(window);
    }

    /// <summary>Moves the pointer to a point of the window (top-left origin).</summary>
    public void MoveTo(int x, int y) => Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The window's size in pixels.</summary>
    public (int Width, int Height) Size()
    {
        var shell = Run("getwindowgeometry", "--shell", window).Split('\n');
        int Value(string name) => int.Parse(shell.First(line => line.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>Turns the wheel one notch toward the user (down) or away from the user (up).</summary>
    public void WheelNotch(bool down) => Run("click", down ? "5" : "4");

    // Buttons and keys go through the X test extension to the focused window, as a person's would: events sent
    // to a window directly are marked as sent and the window ignores them.
    public void Press() => Run("mousedown", "1");

    public void Release() => Run("mouseup", "1");

    /// <summary>Holds the key for a few frames: the player reads the keys once a frame.</summary>
    public void Key(string key)
    {
        Run("keydown", key);
        Thread.Sleep(250);
        Run("keyup", key);
    }

    private static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
        return output.GetAwaiter().GetResult();
    }
}
