/*
 * Exercises the object pools: GObjectPool for copies of one template, GObjectsPool for several
 * templates by name, and UObjectPool for wrapper objects with life-cycle hooks. Copies go round
 * from Get to Release and back, switching between active under the get root and inactive under the
 * release root. Destruction by the engine shows only after engine.Step, so tests step before they
 * check for it. Reference counting and the shared list pool are tested at the end, with small
 * recording subclasses for the hooks.
 */
using Engine;
using Game.Tests.Framework;
using Quenzar;

namespace Game.Tests.Periphery;

[Collection("Engine")]
public sealed class ObjectPoolsTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    private readonly SceneObject templateParent = new("Templates");
    private readonly SceneObject prefab = new("Coin");
    private readonly SceneObject getRoot = new("InUse");
    private readonly SceneObject releaseRoot = new("Free");

    /// <summary>
    /// Gives the template a parent, because a pool without a get root puts its copies beside the
    /// template.
    /// </summary>
    public ObjectPoolsTests() => prefab.Transform.SetParent(templateParent.Transform);

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AReleasedCopyIsHandedOutAgainActiveAndUnderTheGetRoot()
    {
        var pool = new GObjectPool(prefab, releaseRoot.Transform, getRoot.Transform);

        var copy = pool.Get();
        copy.Transform.LocalPosition = new System.Numerics.Vector3(5, 0, 0);
        pool.Release(copy);
        Assert.False(copy.ActiveSelf);
        Assert.Same(releaseRoot.Transform, copy.Transform.Parent);

        Assert.Same(copy, pool.Get());
        Assert.True(copy.ActiveSelf);
        Assert.Same(getRoot.Transform, copy.Transform.Parent);
        // Reuse does not reset the position set before the release, so a caller that needs a clean
        // copy must set its state itself.
        Assert.Equal(5, copy.Transform.LocalPosition.X);
        // The second Get reused the copy, so the pool still holds one object.
        Assert.Single(pool.Objects);
    }

    [Fact]
    public void WithTwoFreeCopiesTheFirstMadeIsHandedOut()
    {
        var pool = new GObjectPool(prefab);
        var first = pool.Get();
        var second = pool.Get();
        // Released in the opposite order to creation, so that getting the first copy back shows
        // that the choice follows creation order, not release order.
        pool.Release(second);
        pool.Release(first);

        Assert.Same(first, pool.Get());
        Assert.Same(templateParent.Transform, first.Transform.Parent);
    }

    [Fact]
    public void WithoutRootsOrTemplateParentACopyStaysWhereTheEnginePutIt()
    {
        // This template has no parent, and the pool is given no roots, so there is nothing to
        // attach the copy to.
        var loose = new SceneObject("Loose");
        var copy = new GObjectPool(loose).Get();

        Assert.Null(copy.Transform.Parent);
    }

    [Fact]
    public void ReleaseAllThenClearNotActiveDestroysEveryCopy()
    {
        var pool = new GObjectPool(prefab);
        var copies = new[] { pool.Get(), pool.Get() };

        pool.ReleaseAll();
        // Destroys only free copies, so ReleaseAll must run first for the pool to end up empty.
        pool.ClearNotActive();
        engine.Step();

        Assert.Empty(pool.Objects);
        // The array still holds the references; the engine's own == reports a destroyed object as
        // null. Assert.Null or "is null" would test the reference itself and fail.
        Assert.All(copies, copy => Assert.True(copy == null));
    }

    [Fact]
    public void ObjectsAPoolDidNotMakeAreIgnored()
    {
        var pool = new GObjectPool(prefab);
        var stranger = new SceneObject("Stranger");
        var pools = new GObjectsPool();
        // Gives the group an existing pool, so the release below is turned down by a search and
        // not merely because there are no pools.
        pools.Get(prefab);

        pool.Release(stranger);
        pools.Release(stranger);

        Assert.True(stranger.ActiveSelf);
    }

    [Fact]
    public void ACopyDestroyedElsewhereIsNeverHandedOut()
    {
        var pool = new GObjectPool(prefab);
        var copy = pool.Get();
        pool.Release(copy);
        // Destroys a free copy behind the pool's back; the next Get has to pass over the dead
        // entry and supply another object.
        SceneObject.Destroy(copy);
        engine.Step();

        Assert.NotSame(copy, pool.Get());
    }

    [Fact]
    public void TemplatesOfOneNameShareAPoolUntilItIsCleared()
    {
        var pools = new GObjectsPool();
        pools.InitRoot(releaseRoot.Transform, getRoot.Transform);
        var other = new SceneObject("Coin");
        // Same name as the prefab but with a SpriteDrawer, which shows which of the two templates
        // a copy was made from.
        other.AddComponent<SpriteDrawer>();

        var a = pools.Get(prefab);
        var b = pools.Get(other);
        // The pool for "Coin" was built from the first template, so asking with the second still
        // gives a copy without the drawer.
        Assert.Null(b.GetComponent<SpriteDrawer>());
        pools.Release(a);
        Assert.Same(releaseRoot.Transform, a.Transform.Parent);

        // Clearing by either template drops the pool of that name; the next Get builds a new one
        // from the template it is given.
        pools.ClearPool(other);
        Assert.NotNull(pools.Get(other).GetComponent<SpriteDrawer>());
    }

    [Fact]
    public void AWrapperIsInitialisedOnceHandedOutAndBackAndDestroyedOnce()
    {
        var pool = new UObjectPool<RecordingWrapper>(prefab, releaseRoot.Transform);

        var wrapper = pool.Get();
        pool.Release(wrapper);
        Assert.Same(wrapper, pool.Get());
        pool.Release(wrapper);
        pool.Clear();
        engine.Step();

        // Init comes once, before the first get, and is not repeated on reuse; Clear ends with a
        // single destroy.
        Assert.Equal(["init", "get", "release", "get", "release", "destroy"], wrapper.Calls);
        Assert.True(wrapper.gameObject == null);
        Assert.Empty(pool.Objects);
    }

    [Fact]
    public void OnlyThePoolFreesAWrapper()
    {
        var pool = new UObjectPool<RecordingWrapper>(prefab.Transform);
        var held = pool.Get();
        // Switching the scene object off does not free the wrapper. The pool goes by its own
        // record, so the next Get must make a second wrapper and ClearNotActive must keep both.
        held.gameObject!.SetActive(false);

        var next = pool.Get();
        pool.Release(new RecordingWrapper());
        pool.ClearNotActive();

        Assert.NotSame(held, next);
        Assert.Equal(2, pool.Objects.Count);
        Assert.True(held.IsActive);
    }

    /// <summary>
    /// Two retains, then releases taking the count through 1, 0 and -1: the hook runs only on
    /// reaching 0, and the count is not held at 0.
    /// </summary>
    [Fact]
    public void TheLastReleaseCallsTheZeroHookOnceAndAReleaseBelowZeroDoesNot()
    {
        var counter = new RecordingCounter();
        counter.Retain();
        counter.Retain();
        counter.Release();
        Assert.Equal(0, counter.NullRefs);
        counter.Release();
        Assert.Equal(1, counter.NullRefs);
        Assert.Equal(0, counter.RefCount);

        counter.Release();

        Assert.Equal(-1, counter.RefCount);
        Assert.Equal(1, counter.NullRefs);
    }

    [Fact]
    public void AListReleasedWithItemsComesBackEmpty()
    {
        var list = ArrayListPool.Get();
        list.Add(1);
        list.Add("x");
        ArrayListPool.Release(list);

        // Checks only that the list handed out is empty, so it holds whether or not the pool
        // returns the same instance.
        Assert.Empty(ArrayListPool.Get());
    }

    /// <summary>
    /// Writes each hook to a list in the order the pool calls it, so one comparison checks both
    /// order and number of calls.
    /// </summary>
    private sealed class RecordingWrapper : ReusbleUObject
    {
        public List<string> Calls { get; } = new();

        protected override void OnInit() => Calls.Add("init");

        protected override void OnGet() => Calls.Add("get");

        protected override void OnRelease() => Calls.Add("release");

        protected override void OnDestroy() => Calls.Add("destroy");
    }

    /// <summary>
    /// Counts calls of the zero hook, so a repeated call shows as 2 instead of being hidden by a
    /// flag.
    /// </summary>
    private sealed class RecordingCounter : RefCounter
    {
        public int NullRefs { get; private set; }

        protected override void OnNullRef() => NullRefs++;
    }
}
