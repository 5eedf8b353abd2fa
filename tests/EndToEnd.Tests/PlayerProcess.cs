using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the built player (the same build configuration as these tests) and collects its output.</summary>
internal static class PlayerProcess
{
    public sealed record Result(int ExitCode, string Output);

    /// <summary>A server address where nothing listens: screens driven by the scripts alone, with no login moving the stages on.</summary>
    public const string NoServer = "ws://127.0.0.1:9/";

    public static string PlayerFolder
    {
        get
        {
            var testFolder = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
            var root = new DirectoryInfo(testFolder);
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Quenzar.sln")))
            {
                root = root.Parent;
            }

            Assert.NotNull(root);
            var configuration = new DirectoryInfo(testFolder).Parent!.Name;
            return Path.Combine(root.FullName, "src", "Player", "bin", configuration, "net10.0");
        }
    }

    public static Result Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    /// <summary>Runs the player with extra environment variables (the sample scripts' drive hook reads one).</summary>
    public static Result Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var process = Process.Start(StartInfo(environment, args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the player did not quit within two minutes");
        }

        return new Result(process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    /// <summary>How the built player is started with these environment variables and arguments, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IReadOnlyDictionary<string, string> environment, IEnumerable<string> args)
    {
        var dll = Path.Combine(PlayerFolder, "Quenzar.dll");
        Assert.True(File.Exists(dll), $"the player is not built at {dll}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return start;
    }
}
