/*
 * Exercises StringCache, which exchanges texts for integer ids, once directly and once through the
 * functions registered in a Lua state. The cache is static and outlives a single test, so the
 * tests use ids relative to one another instead of fixed numbers.
 */
using Lua;
using LuaHost;
using Quenzar;

namespace Game.Tests.Periphery;

[Collection("Engine")]
public sealed class StringCacheTests
{
    [Fact]
    public void IdsFollowOneAnotherKnownTextsKeepTheirsAndRemovedIdsAreNeverGivenAgain()
    {
        // A fresh Guid makes sure the text is not already cached, which would return an older id
        // and break the check on consecutive ids.
        var a = "a-" + Guid.NewGuid();
        var b = "b-" + Guid.NewGuid();

        var idA = StringCache.Add(a);
        var idB = StringCache.Add(b);
        Assert.Equal(idA + 1, idB);
        Assert.Equal(idA, StringCache.Add(a));
        Assert.Equal(b, StringCache.Get(idB));

        StringCache.Remove(idA);

        Assert.Equal(string.Empty, StringCache.Get(idA));
        // Were idA 7 and idB 8, adding the removed text again would give 9, not 7.
        Assert.Equal(idB + 1, StringCache.Add(a));
    }

    [Fact]
    public void UnknownIdsReadEmptyAndRemoveQuietlyAndANullTextIsRefused()
    {
        StringCache.Remove(-5);

        Assert.Equal(string.Empty, StringCache.Get(-5));
        Assert.Throws<ArgumentNullException>(() => StringCache.Add(null!));
    }
}

[Collection("Engine")]
public sealed class StringCacheScriptTests
{
    [Fact]
    public void ScriptsReachAddGetAndRemove()
    {
        using var lua = new LuaState();
        LuaExports.Register(lua);

        // The second Get runs after Remove, so the script returns the text first and an empty
        // string next.
        var results = lua.DoString(
            "local cache = StringCache.New() local id = StringCache.Add('from-script') local text = StringCache.Get(id) StringCache.Remove(id) return text, StringCache.Get(id), cache ~= nil",
            "test");

        Assert.Equal("from-script", results[0]);
        Assert.Equal(string.Empty, results[1]);
        Assert.Equal(true, results[2]);
    }
}
