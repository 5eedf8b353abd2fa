using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>
/// The sample scripts' "level:FILE" drive: the test writes a number into a file of the player's data folder,
/// and the player sets its server-side preference "level" to it and logs so.
/// </summary>
internal sealed class LevelDrive(string dataFolder)
{
    public const string SetLine = "[Sample] server preference level = ";

    /// <summary>A new player starts at level 1, so this is the first change.</summary>
    public const int FirstLevel = 2;

    /// <summary>The line the player logs once it set the first change, after its login.</summary>
    public const string FirstSetLine = SetLine + "2";

    private readonly string file = Path.Combine(dataFolder, "drive-level.txt");

    /// <summary>Starts the player with the drive on, in the data folder and on the server, the first change written for it.</summary>
    public RunningPlayer Start(GameServerProcess server, params string[] options)
    {
        Write(FirstLevel);
        return RunningPlayer.Start(
            new Dictionary<string, string> { ["QUENZAR_SAMPLE_DRIVE"] = "level:" + file },
            [.. options, "--data-dir", dataFolder, "--server", server.BinarySocketUrl]);
    }

    /// <summary>Writes the level and waits for the player's line telling it set; the index of that line.</summary>
    public int Set(RunningPlayer player, int level, TimeSpan cap)
    {
        var before = player.LineCount;
        Write(level);
        return player.WaitForLine(SetLine + level, cap, before);
    }

    private void Write(int level) => File.WriteAllText(file, level.ToString(CultureInfo.InvariantCulture));
}
