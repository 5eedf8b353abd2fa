/*
 * Runs the script host's start-up end to end and judges it by its log and by the files it leaves
 * behind. Each test owns one ScriptHostFixture, and each call to Run is one start that returns its
 * own log lines. The data folder survives between runs of the same fixture, so the order of runs
 * matters: a first run installs, and a later one meets what the earlier one left. Between runs the
 * tests repack, damage or stage files, and AssertInOrder then compares the log with the expected
 * sequence.
 */
using LuaHost;
using ScriptPacking;

namespace Game.Tests.LuaHost;

[Collection("Engine")]
public sealed class ExtractionTests
{
    /// <summary>
    /// Lines logged by the fixture's default scripts, in the order a good start must produce them.
    /// A change to those scripts' log texts has to be repeated here.
    /// </summary>
    private static readonly string[] EntryOrder =
        ["[T] Start/Main.lua", "[T] Main", "[T] Start/Game", "[T] ResourceManagerAsyn.Initialize", "[T] Game.OnInitOK"];

    [Fact]
    public void TheFirstRunExtractsAndStartsTheEntriesInOrderTheSecondRunDoesNotExtract()
    {
        using var fixture = new ScriptHostFixture();
        var initialised = false;
        // Reads the flag while the host is running and keeps it in a local, because the assertion
        // comes only after Run has returned.
        fixture.RunWhileAlive = () => initialised = GameManager.initialize;

        var first = fixture.Run();

        Assert.Contains("OnExtractLuaBundles not Extracted yet", first);
        // The spread puts the script lines behind the unpack line, so a script that starts before
        // extraction has finished fails the test.
        AssertInOrder(first, ["StartUp .....................", "OnExtractLuaBundles not Extracted yet", "解包完成!!!", .. EntryOrder]);
        Assert.True(File.Exists(fixture.DataPath + "installVersionFile.txt"));
        Assert.True(File.Exists(fixture.DataPath + "files.txt"));
        Assert.True(File.Exists(fixture.DataPath + "lua/lua_start.bundle"));
        Assert.False(File.Exists(fixture.DataPath + "lua.zip"));
        Assert.True(initialised);

        var second = fixture.Run();

        Assert.Contains("OnExtractLuaBundles HasExtracted", second);
        Assert.DoesNotContain("OnExtractLuaBundles not Extracted yet", second);
        AssertInOrder(second, EntryOrder);
    }

    [Fact]
    public void ANewPackageVersionWipesTheDataFolderAndExtractsAgain()
    {
        using var fixture = new ScriptHostFixture();
        fixture.Run();
        Directory.CreateDirectory(fixture.DataPath + "download");
        File.WriteAllText(fixture.DataPath + "download/stale.txt", "stale");
        // The copy constructor keeps the other entry scripts and the indexer replaces only
        // Start/Main.lua, so the new log text proves that the repacked archive was used.
        fixture.Pack(new Dictionary<string, string>(ScriptHostFixture.EntryScripts) { ["Start/Main.lua"] = "function Main() Util.Log('[T] new Main') end" });

        var log = fixture.Run();

        Assert.Contains("OnExtractLuaBundles not Extracted yet", log);
        Assert.Contains("[T] new Main", log);
        Assert.False(Directory.Exists(fixture.DataPath + "download"));
    }

    /// <summary>
    /// Each row names a kind of damage and the error it leads to: a corrupt archive fails while
    /// unpacking, a missing one already while copying.
    /// </summary>
    public static TheoryData<string, string> BrokenArchives => new()
    {
        { "corrupt", "[ZipHelper]Cannot unpack " },
        { "missing", "Copy Lua Zip Error: www.erro:" },
    };

    [Theory]
    [MemberData(nameof(BrokenArchives))]
    public void AFailedCopyOrUnpackStartsFromWhatIsInstalledAndRetriesAtTheNextStart(string damage, string expectedError)
    {
        using var fixture = new ScriptHostFixture();
        var archive = Path.Combine(fixture.Streaming, ScriptPacker.ArchiveName);
        var intact = File.ReadAllBytes(archive);
        if (damage == "corrupt")
        {
            // Half of the archive plus 64 zero bytes can still be copied, but the zip directory,
            // which sits at the end of the format, is gone, so the unpack step fails.
            File.WriteAllBytes(archive, [.. intact.Take(intact.Length / 2), .. new byte[64]]);
        }
        else
        {
            File.Delete(archive);
        }

        var broken = fixture.Run();

        Assert.Contains(broken, line => line.StartsWith(expectedError, StringComparison.Ordinal) || line.Contains(expectedError, StringComparison.Ordinal));
        // The version file must be absent after a failure, since the next start extracts again
        // only if the install does not count as done.
        Assert.False(File.Exists(fixture.DataPath + "installVersionFile.txt"));
        Assert.Contains("LuaLoader.AddBundle(url) no exit url:" + fixture.DataPath + "lua/lua_start.bundle", broken);
        Assert.DoesNotContain("[T] Main", broken);

        // Puts back the very same bytes, so the retry comes from the unfinished install and not
        // from a changed package.
        File.WriteAllBytes(archive, intact);
        var retried = fixture.Run();

        Assert.Contains("OnExtractLuaBundles not Extracted yet", retried);
        AssertInOrder(retried, EntryOrder);
        Assert.True(File.Exists(fixture.DataPath + "installVersionFile.txt"));
    }

    [Fact]
    public void AStagedFileThatPassedItsCheckIsAppliedBeforeTheScriptsStart()
    {
        using var fixture = new ScriptHostFixture();
        // Installs first, so that the next start takes the HasExtracted path and meets the staged
        // file with a complete data folder.
        fixture.Run();
        var staged = fixture.BundleBytes(
            new Dictionary<string, string>(ScriptHostFixture.EntryScripts) { ["Start/Main.lua"] = "function Main() Util.Log('[T] staged Main') end" },
            "lua_start");
        Stage(fixture, "lua/lua_start.bundle", staged, ScriptPacker.Md5(staged));

        var log = fixture.Run();

        Assert.Contains("OnExtractLuaBundles HasExtracted", log);
        Assert.Contains("[T] staged Main", log);
        Assert.Equal(staged, File.ReadAllBytes(fixture.DataPath + "lua/lua_start.bundle"));
        Assert.False(Directory.Exists(fixture.DataPath + "download"));
    }

    [Fact]
    public void AStagedFileThatFailsItsCheckIsDeletedAndNeverApplied()
    {
        using var fixture = new ScriptHostFixture();
        fixture.Run();
        var installed = File.ReadAllBytes(fixture.DataPath + "lua/lua_start.bundle");
        var tampered = fixture.BundleBytes(new Dictionary<string, string> { ["Start/Main.lua"] = "function Main() Util.Log('[T] tampered') end" }, "lua_start");
        // The digest has the right length but is not that of the bundle, so only the comparison
        // can reject it.
        Stage(fixture, "lua/lua_start.bundle", tampered, new string('0', 32));
        // Stage has written a list with a single line, so this second file has no entry to be
        // checked against.
        File.WriteAllText(fixture.DataPath + "download/unlisted.txt", "not in any list");

        var log = fixture.Run();

        Assert.Contains("[LuaHost]Staged file lua/lua_start.bundle failed its check and is deleted", log);
        Assert.Contains("[LuaHost]Staged file unlisted.txt failed its check and is deleted", log);
        Assert.DoesNotContain("[T] tampered", log);
        Assert.Contains("[T] Main", log);
        Assert.Equal(installed, File.ReadAllBytes(fixture.DataPath + "lua/lua_start.bundle"));
        Assert.False(File.Exists(fixture.DataPath + "unlisted.txt"));
        Assert.False(Directory.Exists(fixture.DataPath + "download"));
    }

    [Fact]
    public void AMissingFunctionIsNotCalledAndAScriptErrorDoesNotStopTheStart()
    {
        // Main.lua fails while it loads and so never defines Main, and Game.lua defines no
        // functions. The start must report both gaps and still go on to the next script.
        using var fixture = new ScriptHostFixture(new Dictionary<string, string>
        {
            ["Start/Main.lua"] = "error('broken main')",
            ["Start/Game.lua"] = "Util.Log('[T] Start/Game')",
        });

        var log = fixture.Run();

        Assert.Contains(log, line => line.Contains("broken main", StringComparison.Ordinal));
        Assert.Contains("[Lua] function not found: Main", log);
        Assert.Contains("[T] Start/Game", log);
        Assert.Contains("[Lua] function not found: ResourceManagerAsyn.Initialize", log);
    }

    /// <summary>
    /// Puts the file under download and writes its path, digest and size as the list's one line.
    /// The list is overwritten on each call, so a second call would drop the first file's entry.
    /// </summary>
    private static void Stage(ScriptHostFixture fixture, string path, byte[] bytes, string md5)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(fixture.DataPath + "download/" + path)!);
        File.WriteAllBytes(fixture.DataPath + "download/" + path, bytes);
        File.WriteAllText(fixture.DataPath + "tmp_files.txt", $"{path}|{md5}|{bytes.Length}\n");
    }

    private static void AssertInOrder(IReadOnlyList<string> log, IReadOnlyList<string> expected)
    {
        // IndexOf gives the first occurrence, or -1 for a missing line. Missing lines are reported
        // first. Then positions such as 4, 9, 7 fail because sorted they are 4, 7, 9; other lines
        // may stand in between.
        var positions = expected.Select(line => log.ToList().IndexOf(line)).ToList();
        Assert.True(positions.All(p => p >= 0), "missing: " + string.Join(", ", expected.Where((_, i) => positions[i] < 0)));
        Assert.Equal(positions.Order(), positions);
    }
}
