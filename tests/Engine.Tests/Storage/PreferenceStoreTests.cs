/*
 * Tests PreferenceStore without a running host, so nothing is written until a test calls Save.
 * Reload makes the store forget its entries and take them from the file again, which is how a test
 * proves that something was saved. The store is static, so the constructor points the data path at
 * a temporary folder and reloads, and Dispose reloads before it puts the old path back.
 */
namespace Engine.Tests.Storage;

[Collection("Engine")]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TemporaryFolder folder = new();
    private readonly string previousDataPath = AppEnvironment.PersistentDataPath;
    private readonly LogRecorder log = new();

    public PreferenceStoreTests()
    {
        AppEnvironment.PersistentDataPath = folder.Path;
        PreferenceStore.Reload();
    }

    public void Dispose()
    {
        log.Dispose();
        PreferenceStore.Reload();
        AppEnvironment.PersistentDataPath = previousDataPath;
        folder.Dispose();
    }

    [Fact]
    public void SavedEntriesReloadWithTheirTypesAndLeaveNoTemporaryFile()
    {
        PreferenceStore.SetInt("coins", 42);
        PreferenceStore.SetFloat("volume", 0.25f);
        PreferenceStore.SetString("name", "Zoë \"quoted\"");
        PreferenceStore.Save();

        // Only the finished file may remain; a leftover prefs.json.tmp would make a second entry
        // in the list.
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        PreferenceStore.Reload();
        Assert.Equal(42, PreferenceStore.GetInt("coins"));
        Assert.Equal(0.25f, PreferenceStore.GetFloat("volume"));
        Assert.Equal("Zoë \"quoted\"", PreferenceStore.GetString("name"));
    }

    [Fact]
    public void SaveReplacesTheWholeFile()
    {
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.SetInt("b", 2);
        PreferenceStore.Save();
        // The key was already in the file, so it disappears only if Save writes the full set of
        // entries and does not merge into the old content.
        PreferenceStore.DeleteKey("a");
        PreferenceStore.Save();

        PreferenceStore.Reload();
        Assert.False(PreferenceStore.HasKey("a"));
        Assert.Equal(2, PreferenceStore.GetInt("b"));
    }

    [Fact]
    public void AKeyHoldsOneKindAtATime()
    {
        PreferenceStore.SetInt("k", 7);
        PreferenceStore.SetString("k", "seven");

        // Storing a string under the key removes its int, so GetInt returns the given default.
        Assert.Equal(-1, PreferenceStore.GetInt("k", -1));
        Assert.Equal("seven", PreferenceStore.GetString("k"));
        PreferenceStore.DeleteKey("k");
        Assert.False(PreferenceStore.HasKey("k"));
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreAndTheFile()
    {
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.Save();
        PreferenceStore.DeleteAll();
        PreferenceStore.Save();

        PreferenceStore.Reload();
        Assert.False(PreferenceStore.HasKey("a"));
    }

    /// <summary>
    /// The cases run from unparsable text to valid JSON of the wrong shape: a list as the root, a
    /// text among the ints, a list as a section, and a null string. One bad entry is enough to set
    /// the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"not a number\"}}")]
    [InlineData("{\"ints\": [1]}")]
    [InlineData("{\"strings\": {\"a\": null}}")]
    public void ACorruptFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        folder.Write("prefs.json", content);

        // The constructor's Reload ran before this file existed, so the file is read at this first
        // access, which also moves it aside.
        Assert.False(PreferenceStore.HasKey("a"));

        Assert.False(File.Exists(folder.File("prefs.json")));
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json.corrupt")));
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("corrupt preference file"));

        // The store goes on working and its next save writes a sound file.
        PreferenceStore.SetInt("a", 5);
        PreferenceStore.Save();
        PreferenceStore.Reload();
        Assert.Equal(5, PreferenceStore.GetInt("a"));
    }

    [Fact]
    public void AFailedSaveKeepsTheOldFileAndTheEntries()
    {
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.Save();
        PreferenceStore.SetInt("a", 2);

        // A folder where the temporary file should go makes the write fail.
        Directory.CreateDirectory(folder.File("prefs.json.tmp"));
        PreferenceStore.Save();

        Assert.Contains(log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("cannot save"));
        // After the failed save memory and disk differ: the store holds 2 while the file still
        // holds 1.
        Assert.Equal(2, PreferenceStore.GetInt("a"));
        Assert.Contains("\"a\": 1", File.ReadAllText(folder.File("prefs.json")));

        Directory.Delete(folder.File("prefs.json.tmp"));
        // The same entries are saved without being set again, so a failed save must not mark them
        // as written.
        PreferenceStore.Save();
        PreferenceStore.Reload();
        Assert.Equal(2, PreferenceStore.GetInt("a"));
    }

    [Fact]
    public void WritesFromManyThreadsAreAllKept()
    {
        Parallel.For(0, 200, i => PreferenceStore.SetInt($"key{i}", i));
        PreferenceStore.Save();
        PreferenceStore.Reload();

        // Each index has its own key, so a lost write shows as the default. That default is -1
        // because key0 really holds 0.
        Assert.All(Enumerable.Range(0, 200), i => Assert.Equal(i, PreferenceStore.GetInt($"key{i}", -1)));
    }
}
