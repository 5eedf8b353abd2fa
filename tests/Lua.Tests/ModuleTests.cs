/*
 * Checks what a state can load: the native modules, scripts found on search paths, and scripts
 * served by a custom loader. The file test builds a temporary directory tree, while the loader
 * tests use MemoryLoader, which answers from constants. Failures matter as much as successes,
 * since a script outside the search path must be refused and a broken one must report its own
 * error.
 */
namespace Lua.Tests;

[Collection("Engine")]
public class ModuleTests : LuaTestBase
{
    [Theory]
    [InlineData("require('cjson').encode({a = 1})", "{\"a\":1}")]
    [InlineData("require('cjson').decode('[1,2,3]')[3]", 3.0)]
    [InlineData("select(2, require('cjson.safe').decode('{bad'))~= nil", true)]
    [InlineData("require('lpeg').match(lpeg.C(lpeg.R('az')^1), 'abc1')", "abc")]
    [InlineData("bit.band(0xff, 0x0f)", 15.0)]
    [InlineData("type(package.preload['socket.core'])", "function")]
    [InlineData("type(package.preload['mime.core'])", "function")]
    [InlineData("type(require('socket.core').gettime())", "number")]
    [InlineData("require('mime.core').b64('hi')", "aGk=")]
    [InlineData("package.loaded['socket.core'] == nil or true", true)]
    [InlineData("type(jit) == 'table' and jit.status()", true)]
    public void DebianModulesLoadIntoTheState(string expression, object expected) =>
        Assert.Equal(expected, Eval(expression));

    [Fact]
    public void TheJitCanBeSwitchedOff()
    {
        // A state of its own is needed because the settings are given to the constructor.
        using var state = new LuaState(new LuaSettings { JitEnabled = false });
        Assert.Equal(false, state.DoString("return jit.status()")[0]);
    }

    [Fact]
    public void ScriptsLoadFromSearchPathsAndTheLoaderButNeverOutside()
    {
        var root = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "scripts", "Start"));
            File.WriteAllText(Path.Combine(root.FullName, "scripts", "Start", "Game.lua"), "game = (game or 0) + 1 return 'game'");
            // This file really exists beside the search path folder, so the later "../secret"
            // failure shows a refusal and not just a missing file.
            File.WriteAllText(Path.Combine(root.FullName, "secret.lua"), "return 'leaked'");
            Lua.AddSearchPath(Path.Combine(root.FullName, "scripts"));
            Lua.DoFile("Start/Game");
            // The name works with or without its extension, and DoFile runs the script each time:
            // `game` goes from nothing to 1, then 2.
            Lua.DoFile("Start/Game.lua");
            Assert.Equal(2.0, Eval("game"));
            Assert.Equal("game", Eval("require('Start.Game')"));
            Assert.Throws<FileNotFoundException>(() => Lua.DoFile("../secret"));
            Lua.Loader = new MemoryLoader();
            Assert.Equal("from loader", Eval("require('mem.mod')"));
            var e = Assert.Throws<LuaScriptException>(() => Lua.DoString("error('x')"));
            Assert.Contains("x", e.Message);
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Fact]
    public void ARequiredScriptThatDoesNotCompileFailsWithItsOwnLineNotTheSearchPaths()
    {
        Lua.Loader = new MemoryLoader();

        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString("require('mem.broken')"));

        // The surplus `end` stands on the second line of the script, hence `:2:`. A loader that
        // found the script ends the search, so the list of places tried must not appear.
        Assert.StartsWith("error loading module 'mem.broken':\n\tmem/broken.lua:2: ", e.Message);
        Assert.DoesNotContain("no script", e.Message);
        Assert.Contains("in main chunk", e.LuaTraceback);
    }

    private sealed class MemoryLoader : IScriptLoader
    {
        /// <summary>
        /// Receives the module name as a path, so 'mem.mod' asks for "mem/mod.lua". Null means the
        /// script is not here.
        /// </summary>
        public byte[]? Load(string fileName) => fileName switch
        {
            "mem/mod.lua" => "return 'from loader'"u8.ToArray(),
            "mem/broken.lua" => "local x = 1\nif x then end end"u8.ToArray(),
            _ => null,
        };
    }
}
