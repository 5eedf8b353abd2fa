/*
 * Pins the behaviour of two helpers: QuibSimpleConfig, which keeps key and value pairs in a text
 * file, and ObjectPool, a last-in, first-out stack of reusable objects.
 */
using Game.Tests.Support;
using LuaHost;
using Xunit;

namespace Game.Tests.LuaHost;

[Collection("Engine")]
public sealed class PoolAndConfigTests : IDisposable
{
    /// <summary>
    /// Ends with a slash because file names are appended to it directly.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quenzar-config-").FullName + "/";

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Blank lines are skipped, a repeated key keeps its last value, and a line with two equals
    /// signs is dropped. Empty parts do not count, so "=v" gives the key v with an empty value.
    /// </summary>
    [Theory]
    [InlineData("a=1\r\n\r\nb=2", "a:1|b:2")]
    [InlineData("k=", "k:")]
    [InlineData("=v", "v:")]
    [InlineData("a=b=c\r\nd=e", "d:e")]
    [InlineData("a=1\r\na=2", "a:2")]
    public void ConfigFilesParseAsWritten(string text, string expected)
    {
        File.WriteAllText(folder + "c.txt", text);
        var config = new QuibSimpleConfig();
        config.SetRootPath(folder);
        config.SetFileName("c.txt");
        Assert.Equal(expected, string.Join("|", config.GetAllData().Select(pair => pair.Key + ":" + pair.Value)));
    }

    [Fact]
    public void SetParamCreatesTheFileAndClearAllThenSaveAllWritesTheEntriesBack()
    {
        var config = new QuibSimpleConfig();
        config.SetConfigPath(folder + "new.txt");
        config.SetParam("a", "1");
        Assert.Equal("a=1", File.ReadAllText(folder + "new.txt"));
        config.SetParam("b", "2");
        // Empties the file but not the entries in memory, which is why SaveAll can write both
        // back.
        config.ClearAll();
        Assert.Equal(string.Empty, File.ReadAllText(folder + "new.txt"));
        config.SaveAll();
        Assert.Equal("a=1\r\nb=2", File.ReadAllText(folder + "new.txt"));
        config.SetSplitInfo("\n", ":");
        config.SaveAll();
        Assert.Equal("2", config.GetParam("b"));
        Assert.Equal(string.Empty, config.GetParamNoLoad("missing"));
    }

    [Fact]
    public void PoolsHandOutTheLastReleasedAndADoubleReleaseIsLogged()
    {
        using var log = new CapturedLog();
        var got = new List<string>();
        var pool = new ObjectPool<string>(got.Add, null);
        var first = "first";
        var second = "second";
        pool.Release(first);
        pool.Release(second);
        pool.Release(second);
        Assert.Contains("Internal error. Trying to destroy object that is already released to pool.", log.Errors);
        Assert.Equal(3, pool.countInactive);
        // The active count is objects created minus objects inactive. The pool created none and
        // holds three, so it gives 0 - 3 = -3.
        Assert.Equal(-3, pool.countActive);
        // The double release is logged but still stacked, so second comes out twice before first.
        Assert.Same(second, pool.Get());
        Assert.Same(second, pool.Get());
        Assert.Same(first, pool.Get());
        Assert.Equal(3, got.Count);
        Assert.Throws<InvalidOperationException>(() => pool.Get());
    }
}
