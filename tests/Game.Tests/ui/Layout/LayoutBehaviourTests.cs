/*
 * Tests the components that size, place, scale and switch UI objects: safe area, region box,
 * smooth bar, scale limits, follower, templates, tabs and the questionnaire dialog. Each test
 * builds its own small scene, and the fixture's Step runs the frames in which components start and
 * update. Where a component reads its settings on activation, its object is made inactive,
 * configured and only then activated. UiCamera, BoxWidget and Questionnaire build the setups that
 * several cases share, and AssertRect compares measured rectangles with a tolerance.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Game.Tests.Widgets;

/// <summary>Counts the region-box messages its object receives.</summary>
public sealed class RegionBoxListener : Component
{
    public int Heard { get; private set; }

    /// <summary>
    /// Reached by message name and not by a direct call, so the name has to match the message
    /// ScreenRegionBox sends.
    /// </summary>
    private void OnRegionBoxChange() => Heard++;
}

[Collection("Engine")]
public sealed class LayoutBehaviourTests : IDisposable
{
    /// <summary>
    /// Shared by the box, the follower and the camera mask, so that the camera made for this layer
    /// is the one that sees them.
    /// </summary>
    private const int BoxLayer = 5;

    private readonly WidgetFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The mask holds a single layer: layer 5 gives 1 &lt;&lt; 5 = 32. The size is half the visible
    /// height, so positions seen by this camera scale by 1 / orthographicSize.
    /// </summary>
    private static Camera UiCamera(float orthographicSize, int layer)
    {
        var camera = new SceneObject("box camera").AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        camera.CullingMask = 1 << layer;
        camera.SceneObject.AddComponent<UICamera>();
        return camera;
    }

    private static UIWidget BoxWidget()
    {
        var box = new SceneObject("region box") { Layer = BoxLayer };
        var widget = box.AddComponent<UIWidget>();
        widget.SetDimensions(600, 800);
        return widget;
    }

    [Fact]
    public void TheSafeAreaNarrowsSizesAndRectanglesOnlyWhenAsked()
    {
        ScreenInfo.SetWindow(1080, 2340);
        // The area starts 60 pixels in and is 2200 high, which leaves 2340 - 60 - 2200 = 80 pixels
        // at the other end.
        ScreenInfo.SetSafeArea(new Rect(0, 60, 1080, 2200));
        // Takes over the inset set above; ScreenUtils answers from this stored reading.
        ScreenUtils.UpdateSafeArea();
        var camera = new SceneObject("camera").AddComponent<Camera>();

        Assert.Equal(2200, ScreenUtils.ScreenHeight(true));
        Assert.Equal(2340, ScreenUtils.ScreenHeight(false));
        Assert.Equal(new Vector2(1080, 2200), ScreenUtils.ScreenSize(true));
        Assert.Equal(new Rect(0, 60, 1080, 2200), ScreenUtils.PixelRect(camera, true));
        Assert.Equal(new Rect(0, 0, 1080, 2340), ScreenUtils.PixelRect(camera, false));

        // Read once: a later inset change is not followed until asked.
        ScreenInfo.SetSafeArea(null);
        Assert.Equal(2200, ScreenUtils.ScreenHeight(true));
    }

    [Fact]
    public void TheRegionBoxMeasuresItsWidgetInUnitsOfTheUiCameraAndTellsTheTaggedObjects()
    {
        UiCamera(500, BoxLayer);
        var listener = new SceneObject("world camera") { Tag = ScreenRegionBox.ReceiverTag }.AddComponent<RegionBoxListener>();
        new SceneObject("untagged").AddComponent<RegionBoxListener>();
        using var log = new LogRecorder();
        var widget = BoxWidget();
        widget.SceneObject.AddComponent<ScreenRegionBox>();
        // Carries the tag but has no component that handles the message. Telling it must not log a
        // warning or an error, which the last assertion checks.
        new SceneObject("silent") { Tag = ScreenRegionBox.ReceiverTag };
        ui.Step();

        // The 600 by 800 box divided by the camera size of 500 is 1.2 by 1.6, centred on the
        // origin.
        AssertRect(new Rect(-0.6f, -0.8f, 1.2f, 1.6f), ScreenRegionBox.Rect);
        Assert.Equal(1, listener.Heard);

        // No step follows: changing the widget's size measures the box and sends the message at
        // once.
        widget.SetDimensions(500, 800);
        AssertRect(new Rect(-0.5f, -0.8f, 1f, 1.6f), ScreenRegionBox.Rect);
        Assert.Equal(2, listener.Heard);
        Assert.DoesNotContain(log.Entries, e => e.Kind != LogKind.Info);
    }

    [Fact]
    public void WithoutACameraTheCornersAreTakenAsTheyAreAndWithoutAWidgetTheDefaultStays()
    {
        // This half has to come first, because Rect is static and the box measured below
        // overwrites the default.
        new SceneObject("bare").AddComponent<ScreenRegionBox>();
        ui.Step();
        AssertRect(new Rect(-0.56f, -0.86f, 1.12f, 1.64f), ScreenRegionBox.Rect);

        BoxWidget().SceneObject.AddComponent<ScreenRegionBox>();
        ui.Step();
        // With no camera made for the box's layer there is no division, so a width of 600 simply
        // runs from -300 to 300.
        AssertRect(new Rect(-300, -400, 600, 800), ScreenRegionBox.Rect);
    }

    [Fact]
    public void ASmoothBarAimsAtTheClampedValueMovesOnlyWhileApartAndArrivesExactly()
    {
        var bar = new SceneObject("bar").AddComponent<UIProgressBar>();
        // Set before the smooth bar is added, so it starts level with the bar and has nothing to
        // move.
        bar.Value = 0.2f;
        var smooth = bar.SceneObject.AddComponent<SmoothProgressBar>();
        smooth.lerpSpeed = 5f;
        ui.Step();
        Assert.False(smooth.Enabled);
        Assert.Equal(0.2f, bar.Value);

        smooth.value = 0.2f;
        Assert.False(smooth.Enabled);

        smooth.value = 1.5f;
        // currentValue is the clamped target, not what the bar shows; the bar itself only moves in
        // later steps.
        Assert.Equal(1f, smooth.currentValue);
        Assert.True(smooth.Enabled);
        ui.Step();
        // One frame covers part of the way, so the bar has left 0.2 without having reached 1.
        Assert.InRange(bar.Value, 0.21f, 0.99f);

        ui.Step(600, 1f / 60f);
        // Compared exactly after 10 s of frames. Interpolating by a fraction only comes closer to
        // the target, so the component has to set the end value itself before it stops.
        Assert.Equal(1f, bar.Value);
        Assert.False(smooth.Enabled);
    }

    [Fact]
    public void ASmoothBarWithoutABarDisablesItself()
    {
        var smooth = new SceneObject("no bar").AddComponent<SmoothProgressBar>();
        ui.Step();

        Assert.False(smooth.Enabled);
        Assert.Equal(0f, smooth.value);
    }

    [Theory]
    [InlineData(2f, 0f, 0.5f)]
    [InlineData(0.8f, 0f, 1f)]
    [InlineData(0.8f, 0.9f, 1.125f)]
    [InlineData(0f, 0.9f, 1f)]
    public void ChildrenOfAScaleGroupStayWithinTheLimits(float ownScale, float min, float expected)
    {
        var holder = new SceneObject("group");
        // Kept inactive while the fields are filled, because a group that starts without children
        // disables itself.
        holder.SetActive(false);
        var group = holder.AddComponent<ScaleConstrainGroup>();
        var child = new SceneObject("child").Transform;
        child.SetParent(group.Transform, keepWorld: false);
        group.children = [child];
        group.minScale = new Vector3(min, min, 0);
        holder.SetActive(true);
        ui.Step();

        group.Transform.LocalScale = new Vector3(ownScale, ownScale, 1);
        ui.Step();

        // The child makes up for what the group's own scale exceeds. At 2 it gets 0.5, for a
        // product of 1; at 0.8 with a minimum of 0.9 it gets 0.9 / 0.8 = 1.125. A scale of 0
        // cannot be divided by and leaves the child at 1.
        Assert.Equal(new Vector3(expected, expected, 1), child.LocalScale);
    }

    [Fact]
    public void AScaleGroupWithoutChildrenDisablesItself()
    {
        var group = new SceneObject("group").AddComponent<ScaleConstrainGroup>();
        ui.Step();

        Assert.False(group.Enabled);
    }

    [Fact]
    public void AnObjectHidesBelowTheScaleThresholdAndShowsAgainAtIt()
    {
        var root = new SceneObject("building");
        // Not a child of the scaled object, and the component sits on the root, so hiding the
        // label does not stop the check that shows it again.
        var label = new SceneObject("label");
        var hide = root.AddComponent<HideOnScale>();
        hide.hideObject = label;

        root.Transform.LocalScale = new Vector3(0.49f, 1, 1);
        ui.Step();
        Assert.False(label.ActiveSelf);

        // Exactly 0.5 counts as large enough; 0.49 did not.
        root.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        ui.Step();
        Assert.True(label.ActiveSelf);
    }

    [Fact]
    public void AFollowerSitsOverItsTargetAsTheUiCameraSeesIt()
    {
        var world = new SceneObject("world camera").AddComponent<Camera>();
        world.OrthographicSize = 10;
        world.Transform.Position = new Vector3(0, 0, -10);
        var uiCamera = UiCamera(1, BoxLayer);
        var target = new SceneObject("hero");
        target.Transform.Position = new Vector3(5, -5, 0);
        var follower = new SceneObject("name tag") { Layer = BoxLayer }.AddComponent<UIFollowTarget>();
        follower.SetTarget(target);
        ui.Step();

        // No camera was assigned: the follower found the one that draws its own layer.
        Assert.Same(uiCamera, follower.uiCamera);
        var p = follower.Transform.Position;
        // The hero is at 5 of the world camera's half height of 10, which is 0.5 of the view, and
        // the UI camera's half height is 1.
        Assert.Equal(0.5f, p.X, 4);
        Assert.Equal(-0.5f, p.Y, 4);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void AContainerNamesItsInstancesAsListedOrAfterTheirTemplates()
    {
        var templates = new[] { "coin", "gem", "star" }.Select(n => ObjectTemplate.Parse($$"""{ "name": "{{n}}" }""")).ToArray();
        var holder = new SceneObject("shelf");
        holder.SetActive(false);
        var container = holder.AddComponent<PrefabContainer>();
        container.prefabs = templates;
        // Shorter than the template list on purpose: the second and third instances fall back to
        // the names of their templates.
        container.instanceNames = ["gold"];

        // Activation creates the instances at once, so no step is needed before reading the
        // children.
        holder.SetActive(true);

        Assert.Equal(["gold", "gem", "star"], holder.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void ATabTogglesItsTargetOnlyWhenSelected()
    {
        var page = new SceneObject("page");
        var tab = new SceneObject("tab");
        tab.SetActive(false);
        var toggle = tab.AddComponent<UIToggle>();
        var tabbed = tab.AddComponent<TabToggledObjects>();
        tabbed.target = page;
        // Inverse makes selection switch the target off, so the target ends up in the deactivate
        // list.
        tabbed.inverse = true;
        tab.SetActive(true);

        toggle.Value = true;
        Assert.False(page.ActiveSelf);

        // Switched on by hand, so that the next check shows deselecting the tab does not switch it
        // off again.
        page.SetActive(true);
        toggle.Value = false;
        Assert.True(page.ActiveSelf);
        Assert.Equal([page], tabbed.deactivate);
    }

    [Fact]
    public void ATabTargetIsIgnoredWhenTheListsAreSet()
    {
        var (page, other) = (new SceneObject("page"), new SceneObject("other"));
        other.SetActive(false);
        var tab = new SceneObject("tab");
        tab.SetActive(false);
        var toggle = tab.AddComponent<UIToggle>();
        var tabbed = tab.AddComponent<TabToggledObjects>();
        tabbed.target = page;
        tabbed.activate.Add(other);
        tab.SetActive(true);

        toggle.Value = true;

        // A filled list takes precedence: the single target is cleared and the page is left as it
        // was.
        Assert.Null(tabbed.target);
        Assert.True(page.ActiveSelf);
        Assert.True(other.ActiveSelf);
    }

    [Theory]
    [InlineData(null, "qq", "", QuestPoll.NoGenderToast)]
    [InlineData("male", null, "", QuestPoll.NoWhereToast)]
    [InlineData("male", "other", "", QuestPoll.NoOtherToast)]
    [InlineData(null, null, "", QuestPoll.NoGenderToast)]
    public void AnIncompleteQuestionnaireShowsWhatIsMissingForThreeSecondsAndStays(string? gender, string? where, string other, string toast)
    {
        var poll = Questionnaire(gender, where, other, out var submitted);
        poll.submitClick(poll.btnSubmit);

        Assert.True(poll.toast!.ActiveSelf);
        // Gender is checked before the source, so with both missing the gender message wins. The
        // free text is only required when the source is "other".
        Assert.Equal(toast, poll.txtToast!.Text);
        // 170 frames are about 2.83 s, just under the three seconds; the 20 after them bring it to
        // about 3.17 s.
        ui.Step(170, 1f / 60f);
        Assert.True(poll.toast.ActiveSelf);
        ui.Step(20, 1f / 60f);
        Assert.False(poll.toast.ActiveSelf);
        Assert.False(poll.IsDestroyed);
        Assert.Empty(submitted);
    }

    [Theory]
    [InlineData("female", "qq", "")]
    [InlineData("male", "other", "a forum")]
    public void ACompleteQuestionnaireHandsOverTheAnswersAndCloses(string gender, string where, string other)
    {
        var poll = Questionnaire(gender, where, other, out var submitted);
        poll.submitClick(poll.btnSubmit);
        ui.Step();

        Assert.Equal([(gender, where, other)], submitted);
        Assert.True(poll.IsDestroyed);
    }

    /// <summary>
    /// Compares to four decimals, since dividing by the camera size leaves rounding errors.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Width, actual.Width, 4);
        Assert.Equal(expected.Height, actual.Height, 4);
    }

    /// <summary>
    /// Builds a dialog with two toggle groups whose options are named after the answers. A null
    /// choice matches no answer, so nothing in that group is selected. The returned list fills when
    /// the dialog submits.
    /// </summary>
    private QuestPoll Questionnaire(string? gender, string? where, string other, out List<(string, string, string)> submitted)
    {
        SceneObject Group(string name, string[] answers, string? chosen)
        {
            var group = new SceneObject(name);
            foreach (var answer in answers)
            {
                var option = new SceneObject(answer);
                option.Transform.SetParent(group.Transform, keepWorld: false);
                option.AddComponent<UIToggle>().Value = answer == chosen;
            }

            return group;
        }

        var dialog = new SceneObject("poll");
        dialog.Transform.SetParent(ui.Root.Transform, keepWorld: false);
        var poll = dialog.AddComponent<QuestPoll>();
        poll.toGroupGender = Group("gender", ["male", "female"], gender);
        poll.toGroupWhere = Group("where", ["qq", "other"], where);
        poll.txtOther = ui.Add<UILabel>("other", dialog.Transform);
        poll.txtOther.Text = other;
        poll.toast = new SceneObject("toast");
        poll.toast.SetActive(false);
        poll.txtToast = ui.Add<UILabel>("toast text", dialog.Transform);
        // A lambda cannot capture an out parameter, so the callback adds to this local, and the
        // same list is handed out.
        var answers = new List<(string, string, string)>();
        poll.submitCallback = (g, w, o) => answers.Add((g, w, o));
        submitted = answers;
        // Lets the dialog and its toggles start before a test clicks submit.
        ui.Step();
        return poll;
    }
}
