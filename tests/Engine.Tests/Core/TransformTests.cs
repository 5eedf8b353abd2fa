/*
 * Checks how a Transform keeps its local placement, works out world placement from its parent, and
 * orders and finds objects in the hierarchy. The tests build small trees of scene objects, change
 * them through the setters and SetParent, and read the result back at once, without stepping a
 * frame. World positions are compared with a small tolerance, stored angles exactly.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// The comparison is exact, so angles beyond one turn must survive: 400 has to come back as
    /// 400, not as the equivalent 40. Rebuilding the angles from a quaternion would break this.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-30f, 400f, 720f)]
    [InlineData(90f, 180f, -90f)]
    [InlineData(12.5f, 370f, 0.1f)]
    public void LocalEulerAnglesReadBackExactlyAsSet(float x, float y, float z)
    {
        var transform = new SceneObject("a").Transform;

        transform.LocalEulerAngles = new Vector3(x, y, z);

        Assert.Equal(new Vector3(x, y, z), transform.LocalEulerAngles);
    }

    [Fact]
    public void TheChangeStampRisesWhenThePlacementOrParentChangesOnly()
    {
        var parent = new SceneObject("parent").Transform;
        var transform = new SceneObject("a").Transform;
        // Index 0 holds the stamp before any change and Note appends one entry per step, so
        // stamps[1] belongs to the first move and stamps[7] to the last.
        var stamps = new List<long> { transform.ChangeStamp };
        void Note() => stamps.Add(transform.ChangeStamp);

        transform.LocalPosition = new Vector3(1, 2, 3);
        Note();
        // Writing values the transform already holds must leave the stamp alone, so stamps[2]
        // equals stamps[1].
        transform.LocalPosition = new Vector3(1, 2, 3);
        transform.LocalScale = Vector3.One;
        Note();
        transform.LocalScale = new Vector3(2, 2, 2);
        Note();
        transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Note();
        // The version is static and shared between transforms, so it is read just before the
        // parent change and compared as greater, not against a fixed number.
        var hierarchy = Transform.HierarchyVersion;
        transform.SetParent(parent);
        Note();
        // This shifts the child's world position but not its local values, so the child's stamp
        // stays put. Code that caches world placement cannot rely on the child's stamp alone.
        parent.LocalPosition = new Vector3(9, 9, 9);
        Note();
        // With the parent at (9, 9, 9), reaching world (4, 4, 4) rewrites the local position to
        // (-5, -5, -5), which raises the stamp.
        transform.Position = new Vector3(4, 4, 4);
        Note();

        Assert.Equal(stamps[1], stamps[2]);
        Assert.True(stamps[1] > stamps[0] && stamps[3] > stamps[2] && stamps[4] > stamps[3] && stamps[5] > stamps[4]);
        Assert.Equal(stamps[5], stamps[6]);
        Assert.True(stamps[7] > stamps[6]);
        Assert.True(Transform.HierarchyVersion > hierarchy);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 120f, 270f)]
    public void RotationAndEulerAnglesDescribeTheSameTurn(float x, float y, float z)
    {
        var transform = new SceneObject("a").Transform;
        transform.LocalEulerAngles = new Vector3(x, y, z);
        var rotation = transform.LocalRotation;

        transform.LocalRotation = rotation;
        var readBack = transform.LocalEulerAngles;
        // The angles read back may be another triple for the same turn, so they are applied again
        // and the rotations are compared instead of the numbers.
        transform.LocalEulerAngles = readBack;

        // A quaternion and its negation describe the same rotation, so a dot product near 1 or
        // near -1 passes.
        Assert.True(Quaternion.Dot(rotation, transform.LocalRotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void ChildWorldPositionFollowsParentPlacement()
    {
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(parent);
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);

        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then the turn, then the move: (1, 0, 0) doubles to (2, 0, 0), turns
        // to (0, 2, 0) and lands on (10, 2, 0). The inverse must undo all three.
        AssertClose(new Vector3(10, 2, 0), child.Position);
        AssertClose(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPositionUnlessAsked()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(5, 5, 0);
        var kept = new SceneObject("kept").Transform;
        var moved = new SceneObject("moved").Transform;
        kept.Position = moved.Position = new Vector3(1, 1, 0);

        kept.SetParent(parent);
        // Keeping the world position turns the local one of "kept" into (-4, -4, 0). Here the
        // local (1, 1, 0) is kept instead, so the parent's (5, 5, 0) is added to it.
        moved.SetParent(parent, keepWorld: false);

        AssertClose(new Vector3(1, 1, 0), kept.Position);
        AssertClose(new Vector3(6, 6, 0), moved.Position);
        Assert.DoesNotContain(kept.SceneObject, SceneObject.Roots);
    }

    /// <summary>
    /// A bare name finds an object at any depth here, as "c" does two levels down, while a path has
    /// to match down to its last part or the result is null.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "c")]
    [InlineData("a/b", "b")]
    [InlineData("c", "c")]
    [InlineData("a/x", null)]
    public void FindByNameOrPath(string path, string? expected)
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        b.SetParent(a);
        c.SetParent(b);

        Assert.Equal(expected, SceneObject.Find(path)?.Name);
    }

    [Fact]
    public void FindSkipsInactiveObjectsButTransformFindDoesNot()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        b.SceneObject.SetActive(false);

        Assert.Null(SceneObject.Find("a/b"));
        Assert.Same(b, a.Find("b"));
        Assert.Same(b, a.FindChild("b"));
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        var parent = new SceneObject("p").Transform;
        var first = new SceneObject("1").Transform;
        var second = new SceneObject("2").Transform;
        first.SetParent(parent);
        second.SetParent(parent);

        // Moving the second child to index 0 pushes the first one to index 1.
        second.SetAsFirstSibling();

        Assert.Equal(0, second.SiblingIndex);
        Assert.Same(first, parent.GetChild(1));
    }

    [Fact]
    public void AnObjectCannotGoUnderItsOwnDescendant()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);

        // Allowing this would close a loop in which walking up the parents has no end.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    /// <summary>
    /// The sine and cosine of a quarter turn are not exact in floats, hence a distance limit
    /// instead of equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
