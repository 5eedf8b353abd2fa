/*
 * Covers the helpers that scripts call through Util, the facade that holds managers and routes
 * messages, and the packing and loading of script bundles. File tests place one file inside the
 * application folders and one outside, and expect the outer one to be refused. Facade tests work
 * on the shared AppFacade and Controller instances, so they start a bed first. Bundle tests pack
 * scripts with ScriptHostFixture and read them back through LuaLoader.
 */
using Engine;
using Game.Tests.Support;
using Lua;
using LuaHost;
using ScriptPacking;

namespace Game.Tests.LuaHost;

[Collection("Engine")]
public sealed class UtilAndFacadeTests
{
    [Fact]
    public void Md5FileReadsInsideTheApplicationFoldersAndRefusesOutside()
    {
        using var bed = GameTestBed.With().Assets().Start();
        var inside = Path.Combine(bed.Folders.Persistent, "a.txt");
        var outside = Path.Combine(bed.Folders.Outside, "b.txt");
        File.WriteAllText(inside, "abc");
        File.WriteAllText(outside, "abc");

        // The published MD5 digest of "abc".
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5file(inside));
        // The outside file exists and is readable, so only its location can cause the failure. A
        // missing file inside the folders fails with the same prefix.
        var refused = Assert.Throws<LuaScriptException>(() => Util.md5file(outside));
        Assert.StartsWith("md5file() fail, error:", refused.Message);
        var missing = Assert.Throws<LuaScriptException>(() => Util.md5file(Path.Combine(bed.Folders.Persistent, "none.txt")));
        Assert.StartsWith("md5file() fail, error:", missing.Message);
    }

    [Fact]
    public void ScriptFileOperationsOutsideTheApplicationFoldersAreRefused()
    {
        using var bed = GameTestBed.With().Assets().Start();
        using var log = new CapturedLog();
        using var lua = new LuaState();
        LuaExports.Register(lua);
        var outside = Path.Combine(bed.Folders.Outside, "x.txt");
        lua.SetGlobal("outside", outside);

        // The two refusals differ. WriteAllText only logs, since the chunk goes on to its return,
        // while md5file raises an error that pcall turns into false and a message.
        var results = lua.DoString("IOHelper.WriteAllText(outside, 'x') return pcall(Util.md5file, outside)", "test");

        Assert.False(File.Exists(outside));
        Assert.Equal(false, results[0]);
        Assert.Contains("md5file() fail, error:", (string)results[1]!);
        Assert.Contains(log.Errors, line => line.Contains("outside the application folders", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without an underscore the whole text is the uid; with nothing after the last one it is
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("role_12_345", "345")]
    [InlineData("345", "345")]
    [InlineData("a_", "")]
    public void UidIsTheTextAfterTheLastUnderscore(string text, string uid) => Assert.Equal(uid, Util.Uid(text));

    /// <summary>
    /// The first two values are exact in binary, so they are true midpoints: 12.5 hundredths goes
    /// to the even 12, and 37.5 to the even 38.
    /// </summary>
    [Theory]
    [InlineData(0.125, 0.12f)]
    [InlineData(0.375, 0.38f)]
    [InlineData(2.5, 2.5f)]
    public void FloatRoundsToTwoDecimalsMidpointToEven(double value, float expected) => Assert.Equal(expected, Util.Float(value));

    [Fact]
    public void NumberHelpersKeepTheirBitPatterns()
    {
        // 65537 is 0x10001, and only the low 16 bits are kept.
        Assert.Equal(1, Util.ToUShort(65537));
        // The byte order is reversed, so applying the swap a second time below restores the
        // number.
        Assert.Equal(0x78563412, Util.htonl(0x12345678));
        Assert.Equal(0x12345678, Util.ntohl(Util.htonl(0x12345678)));
        Assert.Equal(0x3412, Util.htonl_short(0x1234));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Util.md5(string.Empty));
    }

    [Fact]
    public void TwoTouchesMovingUpTogetherPan()
    {
        var gesture = TouchGesture.Calc(
            new Touch(0, new(100, 110), new(0, 10), TouchPhase.Moved),
            new Touch(1, new(200, 112), new(0, 12), TouchPhase.Moved));

        // The third component is the mean of the vertical movements, (10 + 12) / 2 = 11; the other
        // two stay 0.
        Assert.Equal(new System.Numerics.Vector3(0, 0, 11), gesture);
    }

    [Fact]
    public void ProfileLabelsGetOneIdEachAndUnknownIdsReadUndifine()
    {
        // The Guid makes the label new to the cache. Adding the text read back under its id must
        // return that same id, not a second one.
        var id = Util.ProfileCacheAddString("label-" + Guid.NewGuid());
        Assert.Equal(id, Util.ProfileCacheAddString(Util.GetProfileCacheString(id)));
        Assert.Equal("Undifine", Util.GetProfileCacheString(-1));
    }

    [Fact]
    public void GoogleServicesAreNotAvailableOnTheDesktop()
    {
        using var log = new CapturedLog();

        Assert.False(Util.IsGoogleServiceAvailable());
        // The logged status is 1 although the call returns false.
        Assert.Contains("IsGoogleServiceAvailable value = 1", log.Lines);
    }

    /// <summary>
    /// Besides a plain name, the cases hold a quote that would end the Lua literal early, a
    /// backslash before a quote, a line break and a control character.
    /// </summary>
    [Theory]
    [InlineData("localhost")]
    [InlineData("x'; os.exit() --")]
    [InlineData("a\\'b\n\"c\u0001")]
    public void TheDebuggerAddressStaysOneLuaText(string address)
    {
        using var lua = new LuaState();

        lua.DoString($"DebugServerIp = '{LuaText.EscapeForSingleQuotes(address)}'", "test");

        // Equality shows both that the chunk parsed as one assignment and that unescaping gave
        // back every character.
        Assert.Equal(address, lua.GetGlobal("DebugServerIp"));
    }

    [Fact]
    public void JsonFromANativeCallbackIsMaskedInTheLogAndHandedOnWhole()
    {
        using var log = new CapturedLog();
        using var lua = new LuaState();
        lua.DoString("function got(t) received = t end", "test");
        const string json = "{\"token\":\"secret-token-1\",\"email\":\"a@b.example\"}";

        using var callback = lua.GetFunction("got")!;
        LuaHelper.OnJsonCallFunc(json, callback);

        // Masking applies to the log text alone; the callback needs the token and address intact.
        Assert.Equal(json, lua.GetGlobal("received"));
        Assert.DoesNotContain(log.Lines, line => line.Contains("secret-token-1", StringComparison.Ordinal) || line.Contains("a@b.example", StringComparison.Ordinal));
        Assert.Contains(log.Lines, line => line.StartsWith("OnJsonCallback data:>>", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFacadeAddsAManagerOnceAndForgetsNothingItDidNotRegister()
    {
        using var bed = GameTestBed.With().Start();
        // The object must bear this name, since the facade attaches its managers to it, as the
        // component checks below show.
        var holder = new SceneObject(ManagerName.Game);
        var first = AppFacade.Instance.AddManager<SoundManager>(ManagerName.Sound);
        var second = AppFacade.Instance.AddManager<SoundManager>(ManagerName.Sound);

        Assert.Same(first, second);
        Assert.Single(holder.GetComponents<SoundManager>());
        Assert.Null(AppFacade.Instance.GetManager<SoundManager>("NoSuchManager"));

        AppFacade.Instance.RemoveManager(ManagerName.Sound);
        // The component is looked for only after a frame, as its destruction may not take effect
        // before then.
        bed.Host.Step();
        Assert.Null(AppFacade.Instance.GetManager<SoundManager>(ManagerName.Sound));
        Assert.Empty(holder.GetComponents<SoundManager>());
    }

    [Fact]
    public void AMessageWithACommandIsNotDeliveredToViewsAndStartUpRunsOnce()
    {
        using var bed = GameTestBed.With().Start();
        var view = new RecordingView();
        // The repeated name must not register the view twice, or "Shown" would be received twice.
        Controller.Instance.RegisterViewCommand(view, ["Shown", "Shown", NotiConst.START_UP]);

        AppFacade.Instance.SendMessageCommand("Shown", "body");
        AppFacade.Instance.StartUp();
        // The first call runs the start-up command, which keeps the message from the view, and the
        // command is then gone. This second call finds no command, so its message is delivered:
        // START_UP appears exactly once in Received.
        AppFacade.Instance.StartUp();

        Assert.Equal(["Shown", NotiConst.START_UP], view.Received);
        Assert.False(AppFacade.Instance.HasCommand(NotiConst.START_UP));
    }

    /// <summary>
    /// Folder names are matched without regard to case, and system/reflection has a bundle of its
    /// own ahead of system. Scripts at the root or in a folder without its own bundle go into
    /// "lua".
    /// </summary>
    [Theory]
    [InlineData("Start/Main.lua", "lua_start")]
    [InlineData("system/reflection/Types.lua", "lua_system_reflection")]
    [InlineData("System/Net.lua", "lua_system")]
    [InlineData("Data/Config.lua", "lua_data")]
    [InlineData("Bindings/Engine.lua", "lua_bindings")]
    [InlineData("Tools.lua", "lua")]
    [InlineData("Other/Tools.lua", "lua")]
    public void AScriptGoesIntoTheBundleOfItsFirstFolder(string path, string bundle) => Assert.Equal(bundle, BundleRule.BundleOf(path));

    [Fact]
    public void TheLoaderReadsPackedBundlesAndLogsAMissingOne()
    {
        using var fixture = new ScriptHostFixture();
        using var log = new CapturedLog();
        var bundle = fixture.BundleBytes(ScriptHostFixture.EntryScripts, "lua_start");
        Directory.CreateDirectory(fixture.DataPath + "lua");
        File.WriteAllBytes(fixture.DataPath + "lua/lua_start.bundle", bundle);
        // The slash is trimmed first, because GetDirectoryName on a path ending in one would
        // return the data folder itself and not its parent.
        AppEnvironment.PersistentDataPath = Path.GetDirectoryName(fixture.DataPath.TrimEnd('/'))!;
        var loader = new LuaLoader();

        // The mixed case must still find the lower-case file, and the key is the file name without
        // folder or extension.
        loader.AddBundle("lua/Lua_Start.bundle");
        // No such file was written, so this call has to log the full path and add no key, without
        // throwing.
        loader.AddBundle("lua/lua_misc.bundle");

        Assert.Equal(["lua_start"], loader.Keys);
        Assert.Equal(ScriptHostFixture.EntryScripts["Start/Main.lua"], System.Text.Encoding.UTF8.GetString(loader.Load("Start/Main.lua")!));
        Assert.Null(loader.Load("Start/Missing.lua"));
        Assert.Contains("LuaLoader.AddBundle(url) no exit url:" + fixture.DataPath + "lua/lua_misc.bundle", log.Lines);
    }

    [Fact]
    public void ThePackerGivesTheSameBytesForTheSameScripts()
    {
        using var fixture = new ScriptHostFixture();

        var first = fixture.BundleBytes(ScriptHostFixture.EntryScripts, "lua_start");
        var second = fixture.BundleBytes(ScriptHostFixture.EntryScripts, "lua_start");

        // The comparison is byte for byte, so anything that varies between runs, such as a time or
        // an unstable order, would fail it.
        Assert.Equal(first, second);
    }

    private sealed class RecordingView : IView
    {
        public List<string> Received { get; } = [];

        /// <summary>
        /// Keeps only the names, in order of arrival, with repeats, so a double delivery shows up.
        /// </summary>
        public void OnMessage(IMessage message) => Received.Add(message.Name);
    }
}
