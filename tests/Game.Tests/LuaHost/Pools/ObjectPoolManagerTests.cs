/*
 * Checks ObjectPoolManager's named pools of scene objects, and AppView, which shows update
 * messages sent through AppFacade. Both are components, so each test starts an engine bed first
 * and adds them to a scene object.
 */
using Engine;
using Game.Tests.Support;
using LuaHost;

namespace Game.Tests.LuaHost;

[Collection("Engine")]
public sealed class ObjectPoolManagerTests
{
    [Fact]
    public void ANamedPoolGivesCopiesUpToItsMaximumAndTakesThemBack()
    {
        using var bed = GameTestBed.With().Start();
        using var log = new LogCapture();
        var pools = new SceneObject("GameManager").AddComponent<ObjectPoolManager>();
        // Starts with one copy and allows two, so the third Get below returns null and logs
        // instead of growing the pool.
        pools.CreatePool("coins", 1, 2, new SceneObject("Coin"));

        var first = pools.Get("coins");
        var second = pools.Get("coins");
        var none = pools.Get("coins");
        pools.Release("coins", first!);

        Assert.NotNull(second);
        Assert.Null(none);
        Assert.False(first!.ActiveSelf);
        // Release has only deactivated the object, so the next Get hands out the same instance
        // again.
        Assert.Same(first, pools.Get("coins"));
        Assert.Equal("ObjectPool", second!.Transform.Parent!.SceneObject.Name);
        Assert.Contains(log.Entries, e => e.Message == "No object available in pool. Consider setting fixedSize to false.: coins");
    }

    [Fact]
    public void AnUnknownPoolNameIsLoggedOnGetAndOnRelease()
    {
        using var bed = GameTestBed.With().Start();
        using var log = new LogCapture();
        var pools = new SceneObject("GameManager").AddComponent<ObjectPoolManager>();

        Assert.Null(pools.Get("none"));
        pools.Release("none", new SceneObject("stray"));

        Assert.Contains(log.Entries, e => e.Message == "Invalid pool name specified: none");
        Assert.Contains(log.Entries, e => e.Message == "No pool available with name: none");
    }

    [Fact]
    public void TheDevelopmentViewKeepsTheLastUpdateReport()
    {
        using var bed = GameTestBed.With().Start();
        var view = new SceneObject("GlobalGenerator").AddComponent<AppView>();

        AppFacade.Instance.SendMessageCommand(NotiConst.UPDATE_PROGRESS, "12 kb/s");
        Assert.Equal("12 kb/s", view.Message);
        // Once destroyed, the view must no longer receive messages, so "later" does not replace
        // the text it kept.
        SceneObject.DestroyNow(view.SceneObject);
        AppFacade.Instance.SendMessageCommand(NotiConst.UPDATE_MESSAGE, "later");
        Assert.Equal("12 kb/s", view.Message);
    }
}
