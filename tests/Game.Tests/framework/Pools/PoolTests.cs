/*
 * Exercises the object pool and the shared list and dictionary pools by taking objects out,
 * handing them back and watching what comes out next. The object pool tests build their own pool,
 * so their counts start from nothing. The list and dictionary pools are reached through static
 * calls, so that test depends on what it has just released itself.
 */
using Quenzar;

namespace Game.Tests;

[Collection("Engine")]
public class PoolTests
{
    private sealed class Item
    {
    }

    [Fact]
    public void GetReusesTheLastReleasedObjectFirstAndCountsWhatItMade()
    {
        var pool = new ObjectPool<Item>();
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);

        // The pool works last in, first out: b went back after a, so b comes out first.
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        // Four calls to Get made two objects, because the last two reused released ones; both are
        // out again, so both count as active.
        Assert.Equal(2, pool.countAll);
        Assert.Equal(2, pool.countActive);
    }

    [Fact]
    public void ADoubleReleaseIsLoggedAndNeverHandsOneObjectToTwoTakers()
    {
        using var log = new LogCapture();
        var pool = new ObjectPool<Item>();
        var a = pool.Get();
        var other = pool.Get();
        pool.Release(a);
        pool.Release(other);
        // By now a lies beneath other in the pool, so comparing with the most recently released
        // object would not catch this release.
        pool.Release(a);

        Assert.Single(log.Errors, ObjectPool<Item>.DoubleReleaseError);
        var first = pool.Get();
        var second = pool.Get();
        var third = pool.Get();
        Assert.NotSame(first, second);
        // The pool holds two objects, so the third Get has to make one. Comparing by reference
        // counts instances.
        Assert.Equal(3, new HashSet<Item>([first, second, third], ReferenceEqualityComparer.Instance).Count);
    }

    [Fact]
    public void ActionsRunOnGetAndRelease()
    {
        var log = new List<string>();
        var pool = new ObjectPool<Item>(_ => log.Add("get"), _ => log.Add("release"));
        pool.Release(pool.Get());

        Assert.Equal(["get", "release"], log);
    }

    [Fact]
    public void ClearKeepsCountAllSoDroppedObjectsCountAsActive()
    {
        var pool = new ObjectPool<Item>();
        pool.Release(pool.Get());
        pool.Clear();

        Assert.Equal(1, pool.countAll);
        // Active is what was made less what is waiting: 1 - 0 = 1, although the object was dropped
        // and not taken.
        Assert.Equal(1, pool.countActive);
        Assert.Equal(0, pool.countInactive);
    }

    [Fact]
    public void ReleasedListsAndDictionariesComeBackEmptyAndPoolsAreSeparatePerType()
    {
        var list = ListPool<Item>.Get();
        list.AddRange([new Item(), new Item(), new Item()]);
        ListPool<Item>.Release(list);
        var again = ListPool<Item>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        ListPool<Item>.Release(again);
        Assert.NotSame(list, ListPool<string>.Get());

        var dic = DictionaryPool<string, Item>.Get();
        dic["a"] = new Item();
        DictionaryPool<string, Item>.Release(dic);
        Assert.Empty(DictionaryPool<string, Item>.Get());
    }
}
