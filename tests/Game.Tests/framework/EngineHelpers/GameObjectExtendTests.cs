/*
 * Covers the extension methods on scene objects, transforms, components and widgets that set one
 * aspect of an object and should leave the rest alone. Each test builds its own objects on a
 * stepped engine that is disposed afterwards. Setters are checked at once; only removal of
 * children needs a step, as destruction waits for the end of the frame.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Framework.Helpers;

[Collection("Engine")]
public sealed class GameObjectExtendTests : IDisposable
{
    private readonly SteppedEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// With the parent at x = 10 and the object at x = 1, keeping local values leaves 1, and
    /// keeping the world position gives 1 - 10 = -9.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -9f)]
    public void SetParentKeepsLocalOrWorldPlacement(bool worldPositionStays, float localX)
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var go = new SceneObject("go");
        go.Transform.Position = new Vector3(1, 0, 0);
        go.SetParent(parent, worldPositionStays);
        Assert.Equal(localX, go.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void SetLayerReachesActiveDescendantsAndAnUnknownNameChangesNothing()
    {
        var root = new SceneObject("root");
        var active = new SceneObject("active");
        active.SetParent(root, false);
        var hidden = new SceneObject("hidden");
        hidden.SetParent(root, false);
        hidden.SetActive(false);
        root.SetLayer("UI");
        // The name "UI" resolves to layer 5; the inactive child is passed over and keeps 0.
        Assert.Equal(new[] { 5, 5, 0 }, new[] { root.Layer, active.Layer, hidden.Layer });

        // Capture begins after the valid call, so the single error counted belongs to the unknown
        // name.
        using var log = new CapturedLog();
        root.SetLayer("Nowhere");
        Assert.Equal(5, root.Layer);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void DestroyAllChildRemovesTheDirectChildrenAtTheEndOfTheFrame()
    {
        var root = new SceneObject("root");
        new SceneObject("a").SetParent(root, false);
        new SceneObject("b").SetParent(root, false);
        root.DestroyAllChild();
        // The children are only marked so far and still count as attached, so code that reads
        // ChildCount in the same frame sees the old number.
        Assert.Equal(2, root.Transform.ChildCount);
        engine.Step();
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.False(root == null);
    }

    /// <summary>
    /// Both ends of the range can be stored: 360 stays 360 and 720 comes down to 360, while -360
    /// comes up to 0 and -30 to 330.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(720f, 360f)]
    [InlineData(360f, 360f)]
    [InlineData(-360f, 0f)]
    [InlineData(45f, 45f)]
    public void LocalEulerAnglesAreBroughtIntoZeroTo360(float angle, float stored)
    {
        var tran = new SceneObject("t").Transform;
        tran.SetLocalEulerAngleZ(angle);
        tran.SetLocalEulerAngleX(angle);
        Assert.Equal(new Vector3(stored, 0, stored), tran.LocalEulerAngles);
    }

    [Fact]
    public void AxisSettersKeepTheOtherAxesAndWorldAnglesPassUnchanged()
    {
        var tran = new SceneObject("t").Transform;
        tran.LocalPosition = new Vector3(1, 2, 3);
        tran.SetLocalPostionY(5);
        // Sets the world z; the object has no parent, so the local z reads -1 as well.
        tran.SetPostionZ(-1);
        tran.SetLocalScaleX(2);
        Assert.Equal(new Vector3(1, 5, -1), tran.LocalPosition);
        Assert.Equal(new Vector3(2, 1, 1), tran.LocalScale);

        tran.SetEulerAngleZ(-30f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -30f * MathF.PI / 180f);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; near 1 means equal orientation.
        Assert.True(Math.Abs(Quaternion.Dot(expected, tran.Rotation)) > 0.9999f);
    }

    [Fact]
    public void ChainSettersReturnTheComponentAndOrderSiblings()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a").AddComponent<MeshDrawer>().DOSetParent(root.Transform, false);
        var b = new SceneObject("b").AddComponent<MeshDrawer>().DOSetParent(root.Transform, false);
        // Assert.Same proves that the chain hands back b itself and not a copy, which is what lets
        // the calls be strung together.
        Assert.Same(b, b.DOSetAsFirstSibling().LocalScale(2f).LocalPosition(Vector3.UnitX));
        Assert.Equal(new[] { "b", "a" }, root.Transform.Children.Select(c => c.SceneObject.Name));
        // Putting a at index 0 pushes b back to 1, undoing the order set above.
        a.DOSetSiblingIndex(0);
        Assert.Equal(new[] { "a", "b" }, root.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(new Vector3(2, 2, 2), b.Transform.LocalScale);
        Assert.Equal(Vector3.UnitX, b.Transform.LocalPosition);
    }

    [Fact]
    public void SetColorAlphaKeepsTheWidgetsRedGreenAndBlue()
    {
        var widget = new SceneObject("w").AddComponent<Toolkit.UIWidget>();
        widget.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        // Only the fourth value may change; the three others differ from one another, so a mix-up
        // between them would show.
        widget.SetColorAlpha(0.5f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), widget.Color);
    }
}
