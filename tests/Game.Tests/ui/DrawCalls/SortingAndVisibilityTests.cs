/*
 * Tests how effects are ordered against, clipped to and hidden with the UIPanel they belong to. A
 * test builds scene objects under the shared WidgetFixture, attaches the component under test, and
 * steps the engine so that the component and the panel can do their frame work. It then reads the
 * resulting orders, queues or material values, or asks PanelDrawn whether the panel's meshes
 * reached the backend's draw list. Assertions therefore depend on the steps before them, and
 * several tests step again after a change to see it take effect.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Game.Tests.Widgets;

[Collection("Engine")]
public sealed class SortingAndVisibilityTests : IDisposable
{
    private readonly WidgetFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The order is set before the caller adds an ordering component, so that component finds it as
    /// its starting value.
    /// </summary>
    private static MeshDrawer Renderer(Transform parent, int sortOrder, string name = "effect")
    {
        var holder = new SceneObject(name);
        holder.Transform.SetParent(parent, keepWorld: false);
        var drawer = holder.AddComponent<MeshDrawer>();
        drawer.SortOrder = sortOrder;
        return drawer;
    }

    /// <summary>
    /// Compares by mesh, and one shared mesh is enough. A panel that has no draw calls gives false
    /// as well, so false covers both "not built" and "built but not submitted". Step first, or the
    /// list is that of an earlier frame.
    /// </summary>
    private bool PanelDrawn(UIPanel panel) => ui.Backend.DrawList.Any(c => panel.DrawCalls.Any(d => d.Mesh == c.Mesh));

    [Fact]
    public void AnEffectCountsItsOrderFromThePanelsSortingOrderAndKeepsItAcrossEnables()
    {
        var panel = ui.Add<UIPanel>("panel");
        panel.SortingOrder = 10;
        var effect = Renderer(panel.Transform, 2);
        var handler = effect.SceneObject.AddComponent<UIEffectOrderHandler>();
        ui.Step();

        // The panel's 10 and the effect's own 2 make 12, and the handler places the effect one
        // above that.
        Assert.Equal(13, effect.SortOrder);
        handler.Enabled = false;
        handler.Enabled = true;
        // The handler has to count from the 2 it first found. Counting again from the shifted 13
        // would give 24.
        Assert.Equal(13, effect.SortOrder);
    }

    // The panel's draw calls sit in higher queues than the effect's; the sort order still decides.
    [Theory]
    [InlineData(2, true)]
    [InlineData(-2, false)]
    public void AnEffectDrawsOverOrUnderItsPanelsWidgetsByItsOrderAlone(int baseOrder, bool over)
    {
        var panel = ui.Add<UIPanel>("panel");
        panel.SortingOrder = 10;
        ui.Sprite(WidgetFixture.Atlas(), parent: panel.Transform);
        var effect = Renderer(panel.Transform, baseOrder);
        effect.Mesh = Mesh.Quad(4, 4, new Color32(255, 255, 255, 255), "effect");
        effect.Material = new Material("effect");
        // One below the default queue, so that ordering by queue alone would put the effect under
        // the widgets in both cases.
        effect.RenderQueue = MeshDrawer.DefaultRenderQueue - 1;
        effect.SceneObject.AddComponent<UIEffectOrderHandler>();
        ui.Step(2);

        var drawn = ui.Backend.DrawList.Select(c => c.Mesh).ToList();
        var effectAt = drawn.IndexOf(effect.Mesh);
        var widgetsAt = drawn.FindIndex(m => panel.DrawCalls.Any(d => d.Mesh == m));
        Assert.True(panel.DrawCalls.All(d => d.RenderQueue > effect.RenderQueue));
        // A later place in the list means drawn on top. A base order of 2 gives 13, over the
        // panel's 10, while -2 gives 9, under it.
        Assert.Equal(over, effectAt > widgetsAt);
    }

    [Fact]
    public void AnEffectWithoutAPanelDisablesItsHandler()
    {
        // The parent is a bare object with no UIPanel above it, so there is nothing to count from.
        var effect = Renderer(new SceneObject("world").Transform, 2);
        var handler = effect.SceneObject.AddComponent<UIEffectOrderHandler>();
        ui.Step();

        Assert.False(handler.Enabled);
        Assert.Equal(2, effect.SortOrder);
    }

    [Fact]
    public void ARawMeshCountsFromThePanelsDepthForItsWholeSubtree()
    {
        var panel = ui.Add<UIPanel>("panel");
        panel.Depth = 5;
        var holder = ui.Add<RawMeshOnUI>("mesh", panel.Transform);
        holder.includeChildren = true;
        var child = Renderer(holder.Transform, 3);
        // The child is switched off before the first step, so the order only reaches it if the
        // search includes inactive objects.
        child.SceneObject.SetActive(false);
        ui.Step();

        // Depth 5 plus the child's own 3, plus one. Enabling again must not stack on this result,
        // which would give 15.
        Assert.Equal(9, child.SortOrder);
        holder.Enabled = false;
        holder.Enabled = true;
        Assert.Equal(9, child.SortOrder);
    }

    [Fact]
    public void ASortingGroupIsNumberedByItsSiblingPositionAndSortsItsDrawers()
    {
        var parent = new SceneObject("list").Transform;
        // Ends up holding the last object made, whose sibling index is 2.
        SceneObject? third = null;
        for (var i = 0; i < 3; i++)
        {
            third = new SceneObject("item" + i);
            third.Transform.SetParent(parent, keepWorld: false);
        }

        var auto = third!.AddComponent<AutoSortingOrderGroup>();
        auto.startOrder = 100;
        auto.descending = true;
        var drawer = Renderer(third.Transform, 1);
        ui.Step();

        var group = third.GetComponent<SortingGroup>()!;
        // Descending counts down from the start order: 100 - 2 = 98.
        Assert.Equal(98, group.SortingOrder);
        Assert.Equal("Default", group.SortingLayerName);
        // The drawer was given 1, but read through IDrawSource it reports the order of the group
        // on its object.
        Assert.Equal(98, ((IDrawSource)drawer).SortOrder);
    }

    [Fact]
    public void HidingOnOpenKeepsThePanelsInvisibleForTheDelayThenShowsThemAndStops()
    {
        var panel = ui.Add<UIPanel>("screen");
        var sprite = ui.Sprite(WidgetFixture.Atlas(), "a", panel.Transform);
        var hide = panel.SceneObject.AddComponent<HideDCOnOpen>();
        ui.Step();
        Assert.False(PanelDrawn(panel));

        // A rebuild while hidden stays hidden.
        sprite.Color = Color.Red;
        // 60 frames of 0.045 s are 2.7 s, still inside the component's default delay.
        ui.Step(60, 0.045f);
        Assert.True(hide.applied);
        Assert.False(PanelDrawn(panel));

        // One more second brings the total past 3.7 s, by which time the delay has run out and the
        // component has switched itself off.
        ui.Step(10, 0.1f);
        Assert.False(hide.Enabled);
        Assert.False(hide.applied);
        Assert.True(PanelDrawn(panel));
    }

    [Fact]
    public void HidingOnOpenWithoutADelayHidesForEverUntilReverted()
    {
        var panel = ui.Add<UIPanel>("screen");
        ui.Sprite(WidgetFixture.Atlas(), "a", panel.Transform);
        var hide = panel.SceneObject.AddComponent<HideDCOnOpen>();
        // Zero means no time limit rather than an immediate end: the panel is still hidden after
        // 30 frames of 0.5 s, 15 s in all.
        hide.delay = 0f;
        ui.Step(30, 0.5f);
        Assert.False(PanelDrawn(panel));

        hide.Revert(destroy: true);
        ui.Step();
        Assert.True(PanelDrawn(panel));
        Assert.Null(panel.SceneObject.GetComponent<HideDCOnOpen>());
    }

    [Fact]
    public void HidingAPanelTakesEffectAtTheEndOfTheFrameAndARevertInTheSameFrameKeepsItVisible()
    {
        var panel = ui.Add<UIPanel>("screen");
        ui.Sprite(WidgetFixture.Atlas(), "a", panel.Transform);
        var hide = panel.SceneObject.AddComponent<HidePanelDrawCall>();
        ui.Step();
        Assert.False(PanelDrawn(panel));
        // The component does its work once and disables itself; the panel stays hidden until
        // Revert.
        Assert.False(hide.Enabled);

        hide.Revert();
        ui.Step();
        Assert.True(PanelDrawn(panel));

        // Apply only requests the hiding, which happens at the end of the frame, so a Revert
        // before the step has to cancel the request as well.
        hide.Apply();
        hide.Revert();
        ui.Step();
        Assert.True(PanelDrawn(panel));
        Assert.False(hide.applied);
    }

    [Fact]
    public void PanelsOfAUiOnItsOwnLayerComeBackOnThatLayer()
    {
        var root = UIRoot.Create("Layered UI", 5);
        // The layer is set before the panel is added, so the panel is on layer 5 from its start.
        var panel = new SceneObject("screen") { Layer = 5 }.AddComponent<UIPanel>();
        panel.Transform.SetParent(root.Transform, keepWorld: false);
        var sprite = ui.Sprite(WidgetFixture.Atlas(), "a", panel.Transform);
        sprite.SceneObject.Layer = 5;
        var hide = panel.SceneObject.AddComponent<HidePanelDrawCall>();
        ui.Step();
        Assert.False(PanelDrawn(panel));

        hide.Revert();
        ui.Step();

        Assert.True(PanelDrawn(panel));
        // Assert.All passes on an empty list; the PanelDrawn check before it ensures that there
        // are draw calls to look at.
        Assert.All(panel.DrawCalls, d => Assert.Equal(5, d.Layer));
    }

    [Fact]
    public void AClipMaterialWritesThePanelsClipRectangleToItsEffects()
    {
        // A height of 1000 units spans 2 world units, so one UI unit is 0.002 in the values
        // expected below.
        ui.Root.ManualHeight = 1000;
        var panel = ui.Add<UIPanel>("clipped");
        panel.Clipping = UIClipKind.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 100);
        var effectObject = new SceneObject("sparkles");
        effectObject.Transform.SetParent(panel.Transform, keepWorld: false);
        var effect = effectObject.AddComponent<ParticleSystem>();
        effect.Material = new Material("Particles/Additive");
        var clip = panel.SceneObject.AddComponent<QuibUIClipMaterial>();
        ui.Step();

        // Left, bottom, right, top. The region is 200 by 100 around the centre, so its half sizes
        // are 100 * 0.002 = 0.2 and 50 * 0.002 = 0.1.
        var expected = new Vector4(-0.2f, -0.1f, 0.2f, 0.1f);
        Assert.Equal(expected, clip.CalcClipArea());
        Assert.Equal(QuibUIClipMaterial.ShaderName, effect.Material.Name);
        Assert.Equal(expected, effect.Material.GetVector(QuibUIClipMaterial.AreaProperty));
        Assert.Equal(new Rect(-0.2f, -0.1f, 0.4f, 0.2f), effect.Material.ClipRect);

        panel.ClipOffset = new Vector2(100, 0);
        // An offset of 100 units is 0.2, which moves the left edge from -0.2 to 0. The material is
        // given 50 frames, 0.625 s, to follow.
        ui.Step(50, 0.0125f);
        Assert.Equal(0f, effect.Material.GetVector(QuibUIClipMaterial.AreaProperty).X, 5);
    }

    [Theory]
    [InlineData(false, "Cann't find the right UIPanel")]
    [InlineData(true, "Don't need to clip")]
    public void AClipMaterialOnAPanelThatCannotClipReportsWhyAndSchedulesNothing(bool withPanel, string error)
    {
        using var log = new LogRecorder();
        var holder = new SceneObject("holder");
        if (withPanel)
        {
            // The panel keeps its default clipping, which leaves the component nothing to clip to.
            holder.AddComponent<UIPanel>();
        }

        var clip = holder.AddComponent<QuibUIClipMaterial>();
        ui.Step();

        Assert.Contains(log.Lines, l => l.Contains(error, StringComparison.Ordinal));
        Assert.False(clip.IsCallPending());
    }

    [Fact]
    public void ARenderCoverDrawsJustAfterItsWidgetsDrawCallOnceThereIsOne()
    {
        using var log = new LogRecorder();
        var sprite = ui.Sprite(WidgetFixture.Atlas());
        var effect = Renderer(sprite.Transform, 0);
        effect.RenderQueue = 42;
        effect.SceneObject.AddComponent<RenderCover>();
        // A disabled sprite has no draw call, so the cover must leave the queue at 42 until one
        // exists.
        sprite.Enabled = false;
        ui.Step();
        Assert.Equal(42, effect.RenderQueue);

        sprite.Enabled = true;
        ui.Step(2);
        Assert.Equal(sprite.DrawCall!.RenderQueue + 1, effect.RenderQueue);

        var orphan = Renderer(new SceneObject("world").Transform, 0);
        var cover = orphan.SceneObject.AddComponent<RenderCover>();
        ui.Step();
        Assert.Contains(log.Lines, l => l.Contains(RenderCover.NoWidgetWarning, StringComparison.Ordinal));
        // A null renderer is answered with a warning in the log, not an exception.
        cover.ChangeRendererSetting(null);
        Assert.Contains(log.Lines, l => l.Contains(RenderCover.NullRendererWarning, StringComparison.Ordinal));
    }
}
