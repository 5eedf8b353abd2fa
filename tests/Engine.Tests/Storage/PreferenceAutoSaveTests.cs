namespace Engine.Tests.Storage;

/// <summary>Changes reach the file without a clean quit: soon after they are made, and at pause and focus loss.</summary>
[Collection("Engine")]
public sealed class PreferenceAutoSaveTests
{
    [Fact]
    public void ABurstOfChangesIsWrittenOnceAboutASecondLater()
    {
        using var host = HeadlessHost.Create();
        host.Step();
        PreferenceStore.SetInt("level", 1);
        host.Step();
        PreferenceStore.SetInt("level", 2);
        host.Step(30);

        Assert.False(File.Exists(PreferenceStore.FilePath), "a change is not written at once");

        host.Step(40);
        Assert.Equal(2, StoredLevel());
    }

    [Fact]
    public void TheSaveRunsOnRealTimeWhileTheGameClockIsStopped()
    {
        using var host = HeadlessHost.Create();
        EngineTime.TimeScale = 0f;
        PreferenceStore.SetInt("level", 5);
        host.Step(80);

        Assert.Equal(5, StoredLevel());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PauseAndFocusLossSaveAtOnce(bool byPause)
    {
        using var host = HeadlessHost.Create();
        host.Step();
        PreferenceStore.SetInt("level", 9);
        if (byPause)
        {
            EngineRuntime.SetPaused(true);
        }
        else
        {
            EngineRuntime.SetFocus(false);
        }

        Assert.Equal(9, StoredLevel());
    }

    [Fact]
    public void TheTemporaryFileOfACutOffSaveIsRemovedAtStartAndTheFileKept()
    {
        using var host = HeadlessHost.Create();
        File.WriteAllText(PreferenceStore.FilePath, "{\"ints\":{\"level\":3}}");
        File.WriteAllText(PreferenceStore.FilePath + ".tmp", "{\"ints\":{\"le");
        PreferenceStore.Reload();

        Assert.Equal(3, PreferenceStore.GetInt("level"));
        Assert.False(File.Exists(PreferenceStore.FilePath + ".tmp"));
    }

    private static int StoredLevel()
    {
        var match = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(PreferenceStore.FilePath), "\"level\": (\\d+)");
        return match.Success ? int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : -1;
    }
}
