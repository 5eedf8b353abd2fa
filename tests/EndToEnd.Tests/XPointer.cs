using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// Tests that work a window with the display's one pointer and keyboard run alone: another test's window
/// opened over theirs would take the events. A window manager runs on the display meanwhile, as on a desktop.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealPointerCollection : ICollectionFixture<WindowManager>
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
    public void MoveTo(int x, int y) => Run("mousemove", "--window", window, Text(x), Text(y));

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

    /// <summary>A press and release at once, with no frame between them.</summary>
    public void Click() => Run("click", "1");

    /// <summary>A key pressed and let go at once.</summary>
    public void Key(string key) => Run("key", key);

    /// <summary>Asks the window manager for a new size of the window, and waits until it has it.</summary>
    public void Resize(int width, int height) => Run("windowsize", "--sync", window, Text(width), Text(height));

    /// <summary>Minimises the window through the window manager, and waits until it is off the screen.</summary>
    public void Minimise() => Run("windowminimize", "--sync", window);

    /// <summary>Brings the window back and gives it the focus, waiting until it is shown.</summary>
    public void Restore() => Run("windowactivate", "--sync", window);

    internal static string Run(params string[] args)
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

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Openbox on the test's display for the tests that need a window manager; stopped after them.</summary>
public sealed class WindowManager : IDisposable
{
    private readonly Process? process;

    public WindowManager()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        try
        {
            process = Process.Start(new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true })!;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("openbox, the window tests' window manager, cannot be started (build/setup.sh installs it): " + ex.Message, ex);
        }

        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // The desktops are the window manager's: xdotool can count them once it manages the display.
        var clock = Stopwatch.StartNew();
        while (!Manages())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "openbox did not take the display within 30 s (is it installed? build/setup.sh installs it)");
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        if (process is { HasExited: false })
        {
            process.Kill();
            process.WaitForExit();
        }

        process?.Dispose();
    }

    private static bool Manages()
    {
        using var query = Process.Start(new ProcessStartInfo("xdotool", "get_num_desktops") { RedirectStandardOutput = true, RedirectStandardError = true })!;
        query.StandardOutput.ReadToEnd();
        query.WaitForExit();
        return query.ExitCode == 0;
    }
}
