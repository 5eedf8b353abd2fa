/*
 * Exercises the static helpers of EngineUtil on small object trees built in each test: copying,
 * destroying, searching, sorting and tag checks. A stepped engine is created per test and disposed
 * after it; its Step ends a frame, which is when pending destruction takes effect. Tests on
 * destruction therefore compare before and after a step, while the others read their result at
 * once.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Framework.Helpers;

[Collection("Engine")]
public sealed class EngineUtilTests : IDisposable
{
    private readonly SteppedEngine engine = new();

    public void Dispose() => engine.Dispose();

    private sealed class Marker : Component
    {
        public string Note = string.Empty;
    }

    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var child = new SceneObject(name);
        // Attached without keeping the world position, then switched on or off, so an inactive
        // child is already in the tree.
        child.SetParent(parent, worldPositionStays: false);
        child.SetActive(active);
        return child;
    }

    [Fact]
    public void InstantiateNamesTheCopyAndKeepsItsLocalPlacementUnderTheParent()
    {
        var original = new SceneObject("Hero");
        original.Transform.LocalPosition = new Vector3(1, 2, 3);
        var parent = new SceneObject("Parent");
        // The offset tells the two placements apart: keeping the world position would give the
        // copy a local x of 1 - 10 = -9 instead of 1.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var copy = EngineUtil.Instantiate(original, parent.Transform);

        Assert.Equal("Hero(Clone)", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Null(EngineUtil.Instantiate(original).Transform.Parent);
    }

    [Fact]
    public void InstantiateOfAComponentGivesTheCopysMatchingComponent()
    {
        var original = new SceneObject("Holder");
        original.AddComponent<Marker>().Note = "first";
        // Two components of one type on the same object: the copy must be matched to the second,
        // not to the first Marker found, and the notes tell them apart.
        var second = original.AddComponent<Marker>();
        second.Note = "second";

        var copy = EngineUtil.Instantiate(second);

        Assert.NotSame(second, copy);
        Assert.Equal("Holder(Clone)", copy.SceneObject.Name);
        Assert.Equal("second", copy.Note);
        // A sprite is neither a scene object nor a component, and such input is refused with an
        // exception.
        Assert.Throws<NotSupportedException>(() => EngineUtil.Instantiate(Sprite.Whole(new Texture(1, 1))));
    }

    [Fact]
    public void DestroyIgnoresNullAndDestroyedObjects()
    {
        var target = new SceneObject("gone");
        EngineUtil.Destroy(null);
        EngineUtil.Destroy(target);
        // The == operator of engine objects reports a destroyed object as null although the
        // reference stays set. Destruction is deferred, so it is still false before the step.
        Assert.False(target == null);
        engine.Step();
        Assert.True(target == null);
        // Capture starts once the target is gone, so an error logged by either repeated Destroy,
        // at once or delayed, would fail the test.
        using var log = new CapturedLog();
        EngineUtil.Destroy(target);
        EngineUtil.Destroy(target, 2f);
        engine.Step();
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ADelayedDestroyHappensInTheFirstFrameWhoseClockReachedTheDelay()
    {
        var target = new SceneObject("later");
        EngineUtil.Destroy(target, 1f);
        // The clock stands at 0.75, short of 1; the next step brings it to 1.5, the first frame
        // past the delay.
        engine.Step(0.75f);
        Assert.False(target == null);
        engine.Step(0.75f);
        Assert.True(target == null);
    }

    [Fact]
    public void GetComponentOrAddAddsOnlyWhenMissing()
    {
        var go = new SceneObject("go");
        var added = EngineUtil.GetComponentOrAdd<Marker>(go);
        // Asking through the Transform must reach the same object and find the component already
        // there, so no second one is added.
        Assert.Same(added, EngineUtil.GetComponentOrAdd<Marker>(go.Transform));
        Assert.Same(added, go.GetSoleComponent<Marker>());
        Assert.Single(go.GetComponents<Marker>());
    }

    [Fact]
    public void RecursionFindChecksTheObjectItselfFirstThenEachSubtreeInChildOrder()
    {
        var root = new SceneObject("x");
        var a = Child(root, "a");
        // Sits deeper than the other "target" but under the earlier child, so a depth-first search
        // meets it first; a breadth-first one would return the direct child.
        var deep = Child(a, "target");
        Child(root, "target");
        Assert.Same(root, EngineUtil.RecursionFind(root, "x"));
        Assert.Same(deep, EngineUtil.RecursionFind(root, "target"));
        Assert.Null(EngineUtil.RecursionFind(root, "missing"));
    }

    [Fact]
    public void RecursionFindTransformsStopsGoingDeeperOnceEveryNameIsHeldButStillComparesLaterSiblings()
    {
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var ab = Child(a, "b");
        var b = Child(root, "b");
        Child(b, "a");
        var found = new List<Transform>();
        // Trace: a matches, and b is still missing, so its children are searched and ab matches.
        // Both names are now held, yet the sibling b is still compared and added, while its own
        // child a is not visited.
        EngineUtil.RecursionFindTransforms(new[] { "a", "b" }, root.Transform, found);
        Assert.Equal(new[] { a.Transform, ab.Transform, b.Transform }, found);
    }

    [Fact]
    public void SetSortingOrderReachesTheObjectAndItsActiveDescendantsOnly()
    {
        var root = new SceneObject("root");
        var own = root.AddComponent<MeshDrawer>();
        var active = Child(root, "active").AddComponent<MeshDrawer>();
        var hidden = Child(root, "hidden", active: false);
        // Active by its own flag, but its parent is not; the order stays 0 because the walk does
        // not pass through an inactive object.
        var underHidden = Child(hidden, "under").AddComponent<MeshDrawer>();
        EngineUtil.SetSortingOrder(root, 7);
        Assert.Equal(new[] { 7, 7, 0 }, new[] { own.SortOrder, active.SortOrder, underHidden.SortOrder });
    }

    [Fact]
    public void CreateSpriteGameObjectNamesTheObjectAfterTheSprite()
    {
        var sprite = new Sprite(new Texture(4, 4), new Rect(0, 0, 4, 4), "coin");
        var drawer = EngineUtil.CreateSpriteGameObject(sprite, 3);
        Assert.Equal("coin", drawer.SceneObject.Name);
        Assert.Same(sprite, drawer.Sprite);
        Assert.Equal(3, drawer.SortOrder);
    }

    [Fact]
    public void CompareTagUsesTheObjectsTag()
    {
        var go = new SceneObject("go") { Tag = "Player" };
        Assert.True(EngineUtil.CompareTag(go, "Player"));
        // Tags are compared with regard to case.
        Assert.False(EngineUtil.CompareTag(go, "player"));
    }
}
