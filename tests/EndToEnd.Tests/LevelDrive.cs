using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>
/// The sample scripts' "level:FILE" drive: the test writes a number into a file of the player's data folder,
/// and the player sets its server-side preference "level" to it and logs so.
/// </summary>
internal sealed class LevelDrive(string dataFolder)
{
    public const string SetLine = "[Sample] server preference level = ";

    private readonly string file = Path.Combine(dataFolder, "drive-level.txt");

    /// <summary>The environment that turns the drive on.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["QUENZAR_SAMPLE_DRIVE"] = "level:" + file };

    /// <summary>Writes the level for the player to take; written before the start, the first level it sets.</summary>
    public void Write(int level) => File.WriteAllText(file, level.ToString(CultureInfo.InvariantCulture));

    /// <summary>Writes the level and waits for the player's line telling it set; the index of that line.</summary>
    public int Set(RunningPlayer player, int level, TimeSpan cap)
    {
        var before = player.LineCount;
        Write(level);
        return player.WaitForLine(SetLine + level, cap, before);
    }
}
