/*
 * Checks when PreferenceStore writes its file without being asked: once at the end of a frame that
 * changed an entry, at once on pause or focus loss, and again after a wait when a write failed.
 * Tests change entries, step the host, and compare WriteCount and the file's text. The host is
 * created first in each test, before the store is touched.
 */
namespace Engine.Tests.Storage;

/// <summary>Changes reach the file without a clean quit: at the end of the frame that made them, and at pause and focus loss.</summary>
[Collection("Engine")]
public sealed class PreferenceAutoSaveTests
{
    [Fact]
    public void FramesWithoutAChangeWriteNothing()
    {
        using var host = HeadlessHost.Create();
        host.Step(5);
        Assert.False(File.Exists(PreferenceStore.FilePath), "nothing changed, so nothing was written");

        PreferenceStore.SetInt("level", 1);
        host.Step();
        Assert.Equal(1, PreferenceStore.WriteCount);

        // A read comes before the thirty idle frames, so a read that counted as a change would
        // raise the write count.
        Assert.Equal(1, PreferenceStore.GetInt("level"));
        host.Step(30);
        Assert.Equal(1, PreferenceStore.WriteCount);
    }

    // A frame whose calls leave the entries as they were is a frame without a change.
    [Theory]
    [InlineData("the int it holds")]
    [InlineData("the float it holds")]
    [InlineData("the text it holds")]
    [InlineData("a key never set deleted")]
    public void CallsThatLeaveTheEntriesAsTheyWereWriteNothing(string call)
    {
        using var host = HeadlessHost.Create();
        PreferenceStore.SetInt("level", 3);
        PreferenceStore.SetFloat("volume", 0.5f);
        PreferenceStore.SetString("name", "Zoë");
        host.Step();
        Assert.Equal(1, PreferenceStore.WriteCount);

        // The text case builds a new string with the same characters, so the store passes only if
        // it compares content and not references.
        Action same = call switch
        {
            "the int it holds" => () => PreferenceStore.SetInt("level", 3),
            "the float it holds" => () => PreferenceStore.SetFloat("volume", 0.5f),
            "the text it holds" => () => PreferenceStore.SetString("name", new string("Zoë".ToCharArray())),
            _ => () => PreferenceStore.DeleteKey("never"),
        };
        same();
        host.Step();
        Assert.Equal(1, PreferenceStore.WriteCount);

        // The same call with another value is a change again.
        PreferenceStore.SetInt("level", 4);
        host.Step();
        Assert.Equal(2, PreferenceStore.WriteCount);
    }

    [Fact]
    public void AKeyMovedToAnotherKindIsAChange()
    {
        using var host = HeadlessHost.Create();
        PreferenceStore.SetInt("level", 3);
        host.Step();

        // The number stays 3 but the key moves from the ints to the floats, which counts as a
        // change. GetInt then falls back to 0.
        PreferenceStore.SetFloat("level", 3f);
        host.Step();

        Assert.Equal(2, PreferenceStore.WriteCount);
        Assert.Equal((0, 3f), (PreferenceStore.GetInt("level"), PreferenceStore.GetFloat("level")));
    }

    [Fact]
    public void EveryChangeOfAFrameGoesOutInOneWriteAtTheFrameEnd()
    {
        using var host = HeadlessHost.Create();
        new SceneObject("changer").AddComponent<ChangesEveryFrame>();
        PreferenceStore.SetString("name", "Zoë");
        // Setting an entry does not write by itself; the file waits for the frame to end.
        Assert.Equal(0, PreferenceStore.WriteCount);

        host.Step();

        // The frame made 102 changes: one name, a hundred levels and one late. The late update's
        // value is in the file too, so the write comes after the late updates.
        Assert.Equal(1, PreferenceStore.WriteCount);
        var stored = File.ReadAllText(PreferenceStore.FilePath);
        Assert.Contains("\"name\": \"Zoë\"", stored, StringComparison.Ordinal);
        Assert.Contains("\"level\": 100", stored, StringComparison.Ordinal);
        Assert.Contains("\"late\": 1", stored, StringComparison.Ordinal);

        host.Step();
        Assert.Equal(2, PreferenceStore.WriteCount);
        Assert.Contains("\"late\": 2", File.ReadAllText(PreferenceStore.FilePath), StringComparison.Ordinal);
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

        // The file is read before another step, so only the pause or focus call can have written
        // it. The step that follows finds nothing left to save and keeps the count at 1.
        Assert.Equal(9, StoredLevel());
        host.Step();
        Assert.Equal(1, PreferenceStore.WriteCount);
    }

    [Fact]
    public void AFailedWriteIsTriedAgainASecondLaterRatherThanInEveryFrame()
    {
        using var log = new LogRecorder();
        using var host = HeadlessHost.Create();
        PreferenceStore.SetInt("level", 4);

        // A folder where the temporary file should go makes the write fail.
        var blocker = PreferenceStore.FilePath + ".tmp";
        Directory.CreateDirectory(blocker);
        host.Step();
        Assert.Single(log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("cannot save", StringComparison.Ordinal));

        Directory.Delete(blocker);
        // The blocker is already gone, so only the wait holds the write back. Fifty frames stay
        // within it and fifteen more pass it, so the retry falls between the 51st and the 65th
        // frame after the failure. The count of 0 also shows that a failed attempt is not counted.
        host.Step(50);
        Assert.Equal(0, PreferenceStore.WriteCount);

        host.Step(15);
        Assert.Equal(1, PreferenceStore.WriteCount);
        Assert.Equal(4, StoredLevel());
        Assert.Single(log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void TheTemporaryFileOfACutOffSaveIsRemovedAtStartAndTheFileKept()
    {
        using var host = HeadlessHost.Create();
        File.WriteAllText(PreferenceStore.FilePath, "{\"ints\":{\"level\":3}}");
        // The temporary file breaks off in the middle of a key, as an interrupted save would leave
        // it. It must be dropped unread, while the complete file beside it supplies the value 3.
        File.WriteAllText(PreferenceStore.FilePath + ".tmp", "{\"ints\":{\"le");
        PreferenceStore.Reload();

        Assert.Equal(3, PreferenceStore.GetInt("level"));
        Assert.False(File.Exists(PreferenceStore.FilePath + ".tmp"));
    }

    /// <summary>
    /// Reads the level from the file and not from the store, so it proves what was written. Without
    /// a match it gives -1, a value no test stores.
    /// </summary>
    private static int StoredLevel()
    {
        // The pattern needs one space after the colon, as the store writes it; compact text such
        // as "level":3 would not match.
        var match = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(PreferenceStore.FilePath), "\"level\": (\\d+)");
        return match.Success ? int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : -1;
    }

    // A hundred changes of one key in the update and one of another in the late update, every frame.
    private sealed class ChangesEveryFrame : Component
    {
        private int frames;

        /// <summary>
        /// The loop ends on 100 in each frame, so the file should show only that last value and
        /// none of the ones before.
        /// </summary>
        protected override void OnUpdate()
        {
            for (var i = 1; i <= 100; i++)
            {
                PreferenceStore.SetInt("level", i);
            }
        }

        /// <summary>
        /// The count goes up before it is stored, so the first frame writes 1 and the second 2.
        /// </summary>
        protected override void OnLateUpdate() => PreferenceStore.SetInt("late", ++frames);
    }
}
