/*
 * Tests the story side of the scene: clip events that reach a script or pause playback, texture
 * offsets, effect values copied to materials, markers laid along segments, and billboards. Most
 * tests build their objects directly, call the component and read its state, and step the bed
 * where a result needs a frame. StoryController and QuibBillboard keep static state, which Dispose
 * puts back. Playback tests share the Story helper, and marker tests share Template.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Lua;
using Toolkit;
using Xunit;

namespace Game.Tests.Scene;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because these tests
/// change static members also used by other classes in it.
/// </summary>
[Collection("Engine")]
public sealed class StoryTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();

    public void Dispose()
    {
        // Restores step-through mode, which the pause test relies on without setting it itself.
        StoryController.IsTest = true;
        StoryController.SetEventCallBack(null);
        QuibBillboard.mainCamTf = null;
        bed.Dispose();
    }

    /// <summary>
    /// Builds a ten-second clip whose pose puts the local X at the clip time. A test can therefore
    /// read from the position whether the clip was really sampled at a given moment: X = 8 means
    /// second 8.
    /// </summary>
    private static (StoryController Story, ClipPlayer Player) Story(params ClipEvent[] events)
    {
        var obj = new SceneObject("Story");
        var player = obj.AddComponent<ClipPlayer>();
        var clip = new MotionClip("scene1", 10f) { Pose = (o, t) => o.Transform.LocalPosition = new Vector3(t, 0, 0) };
        clip.Events.AddRange(events);
        player.AddClip(clip);
        return (obj.AddComponent<StoryController>(), player);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the input is seen in both states. A
    /// click thus also moves time on by two frames of 1/60 second.
    /// </summary>
    private void Click()
    {
        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        bed.Scene.Input.ReleaseButton();
        bed.Scene.Step();
    }

    [Fact]
    public void OutsideStepThroughModeEveryClickEventReachesTheScriptCallback()
    {
        StoryController.IsTest = false;
        using var lua = new LuaState();
        lua.DoString("heard = '' function onEvent(p) heard = heard .. '[' .. p .. ']' end", "test");
        // The brackets added by the script make an empty parameter visible. "door" fires at second
        // 1, before a callback is set at 1.5, and is lost; the events at 2 and 3 are heard, giving
        // "[][end]".
        var (_, player) = Story(new ClipEvent(1f, "ClickEvent", "door"), new ClipEvent(2f, "ClickEvent", ""), new ClipEvent(3f, "ClickEvent", "end"));
        player.Play("scene1");
        bed.Scene.Run(1.5f);
        StoryController.SetEventCallBack(lua.GetFunction("onEvent"));
        bed.Scene.Run(2f);

        Assert.Equal("[][end]", lua.GetGlobal("heard"));
    }

    [Fact]
    public void ANewCallbackReleasesTheOldOne()
    {
        using var lua = new LuaState();
        lua.DoString("function a() end function b() end", "test");
        var a = lua.GetFunction("a")!;
        StoryController.SetEventCallBack(a);
        StoryController.SetEventCallBack(lua.GetFunction("b"));
        // Setting a new callback invalidates the Lua function held before, so the caller must not
        // go on using it.
        Assert.False(a.IsValid);
    }

    [Fact]
    public void StepThroughModePausesOnEmptyEventsAndClicksStepToTheNextEvent()
    {
        var (story, player) = Story(new ClipEvent(2f, "ClickEvent", ""), new ClipEvent(5f, "ClickEvent", "x"), new ClipEvent(8f, "ClickEvent", ""));
        var state = player["scene1"]!;
        player.Play("scene1");

        // Three seconds are run, but the empty event at 2 stops the clip there by setting its
        // speed to 0.
        bed.Scene.Run(3f);
        Assert.True(story.IsWaitingForClick);
        Assert.Equal(0f, state.Speed);
        Assert.Equal(2f, state.Time, 1);

        Click();
        Assert.False(story.IsWaitingForClick);
        Assert.Equal(1f, state.Speed);
        // The first click only resumes playback, yet the index already stands at 2. The next click
        // therefore goes to the third event, at second 8, and passes over the one at 5.
        Assert.Equal(2, story.NextEventIndex);

        Click();
        Assert.Equal(8f, state.Time, 1);
        Assert.Equal(3, story.NextEventIndex);
        Assert.True(story.IsJumpToEvent);
        // The pose is applied by the jump itself, before another frame is stepped.
        Assert.Equal(8f, story.Transform.LocalPosition.X, 1);
        bed.Scene.Step();
        Assert.True(story.IsWaitingForClick, "the event jumped to has an empty parameter: it pauses");

        Click();
        Assert.False(story.IsWaitingForClick);
        // No event is left after the third, so the index stays at 3, the number of events, when
        // the last pause is ended.
        Assert.Equal(3, story.NextEventIndex);
        // Disabling the component resets the index and both flags.
        story.Enabled = false;
        Assert.Equal(0, story.NextEventIndex);
        Assert.False(story.IsWaitingForClick || story.IsJumpToEvent);
    }

    [Fact]
    public void UnknownTexturesHaveNoOffsetAndALaterRecordWins()
    {
        var offsets = new SceneObject("Offsets").AddComponent<StoryTexOffset>();
        // "bg" occurs twice with 1 and 3; the lookup gives 3. An unknown or null name gives 0
        // instead of failing.
        offsets.records = [new() { texName = "bg", offsetY = 1f }, new() { texName = "sky", offsetY = 2f }, new() { texName = "bg", offsetY = 3f }];
        Assert.Equal(3f, offsets.GetOffset("bg"));
        Assert.Equal(2f, offsets.GetOffset("sky"));
        Assert.Equal(0f, offsets.GetOffset("none"));
        Assert.Equal(0f, offsets.GetOffset(null));
    }

    [Fact]
    public void CheckAddRecordsTheLocalHeightUnderTheMainTexturesName()
    {
        var obj = new SceneObject("Page");
        obj.AddComponent<UITexture>().MainTexture = new Texture(2, 2, "page1");
        var offsets = obj.AddComponent<StoryTexOffset>();
        offsets.records = [new() { texName = "page1", offsetY = 9f }];
        obj.Transform.LocalPosition = new Vector3(0, 4.5f, 0);
        // The page already has a record with 9, which is replaced by the local Y of 4.5 instead of
        // gaining a second entry. A new texture name further down adds a record after it.
        offsets.CheckAdd();
        Assert.Equal(4.5f, Assert.Single(offsets.records).offsetY);

        obj.GetComponent<UITexture>()!.MainTexture = new Texture(2, 2, "page2");
        offsets.CheckAdd();
        Assert.Equal(["page1", "page2"], offsets.records.Select(r => r.texName));
    }

    [Fact]
    public void TheEffectControllersCopyTheirValuesIntoTheWidgetsMaterial()
    {
        var cross = new SceneObject("Cross");
        var material = new Material("fx");
        material.SetFloat("_A", 0.25f);
        var texture = cross.AddComponent<UITexture>();
        (texture.Material, texture.Depth) = (material, 4);
        var effect = cross.AddComponent<StoryCrossSceneEffContrller>();
        // The component takes its starting value from the material, so the material must be on the
        // widget before the component is added.
        Assert.Equal(0.25f, effect.A);

        (effect.B, effect.D) = (0.5f, 2f);
        effect.ApplySetting();
        // _A keeps the value read at the start, _B and _D get the new ones, and _C, which nobody
        // set, is 0.
        Assert.Equal((0.25f, 0.5f, 0f, 2f), (material.GetFloat("_A"), material.GetFloat("_B"), material.GetFloat("_C"), material.GetFloat("_D")));
        Assert.Equal(4, texture.Depth);

        var hole = new SceneObject("Hole");
        var holeMaterial = new Material("hole");
        holeMaterial.SetFloat("_HoleRadius", 0.1f);
        holeMaterial.SetColor("_Color", Color.Black);
        hole.AddComponent<UITexture>().Material = holeMaterial;
        var holeEffect = hole.AddComponent<StoryHoleEffContrller>();
        // The hole effect's values are read after one frame has been stepped.
        bed.Scene.Step();
        Assert.Equal(0.1f, holeEffect.holeRadius);
        Assert.Equal(Color.Black, holeEffect.color);
        (holeEffect.blurLen, holeEffect.factor) = (0.7f, 3f);
        holeEffect.ApplySetting();
        // The blur length is stored under the property name "_BlueLen", spelled exactly so; the
        // radius is unchanged from the material's own value.
        Assert.Equal((0.7f, 3f, 0.1f), (holeMaterial.GetFloat("_BlueLen"), holeMaterial.GetFloat("_Factor"), holeMaterial.GetFloat("_HoleRadius")));
    }

    /// <summary>
    /// The template is inactive, while the markers made from it are expected to be active, so Add
    /// has to switch them on.
    /// </summary>
    private static SceneObject Template()
    {
        var marker = new SceneObject("Marker");
        marker.SetActive(false);
        return marker;
    }

    /// <summary>
    /// Markers start at the first end and go towards the second, in either direction. An end is
    /// included when a step lands on it: 0 to 3 gives four markers, but 0 to 2.5 stops at 2. Equal
    /// ends give none.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, new[] { 0f, 1f, 2f, 3f })]
    [InlineData(3f, 0f, new[] { 3f, 2f, 1f, 0f })]
    [InlineData(0f, 2.5f, new[] { 0f, 1f, 2f })]
    [InlineData(1f, 1f, new float[0])]
    public void MarkersLieAtTheGapAlongAHorizontalSegment(float from, float to, float[] xs)
    {
        var parent = new SceneObject("Root").Transform;
        var segment = new SegmentInfo { start = new Vector2(from, 7), end = new Vector2(to, 7) };
        segment.Add(Template(), parent, 1f);

        Assert.Equal(xs, segment.m_objs!.Select(m => m.Transform.LocalPosition.X));
        Assert.All(segment.m_objs!, m =>
        {
            Assert.True(m.ActiveSelf);
            Assert.Same(parent, m.Transform.Parent);
            // The segment is two-dimensional: its second coordinate becomes Z, and the height is a
            // constant 0.01.
            Assert.Equal((0.01f, 7f), (m.Transform.LocalPosition.Y, m.Transform.LocalPosition.Z));
            Assert.Equal(new Vector3(-90, 0, 0), m.Transform.LocalEulerAngles);
        });
    }

    /// <summary>
    /// Steps of zero, a negative size or NaN would never arrive at the end, so the result must be
    /// an empty list, not null and not an endless loop.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void AGapThatNeverLeavesTheSegmentLaysNoMarkers(float gap)
    {
        var segment = new SegmentInfo { start = Vector2.Zero, end = new Vector2(0, 4) };
        segment.Add(Template(), new SceneObject("Root").Transform, gap);
        Assert.Empty(segment.m_objs!);
    }

    [Fact]
    public void AVerticalSegmentRunsAlongZAndAddsItsMarkersOnce()
    {
        var parent = new SceneObject("Root").Transform;
        var segment = new SegmentInfo { start = new Vector2(2, 0), end = new Vector2(2, 4) };
        segment.Add(Template(), parent, 2f);
        // The second call must add nothing, leaving three markers instead of six.
        segment.Add(Template(), parent, 2f);
        Assert.Equal([0f, 2f, 4f], segment.m_objs!.Select(m => m.Transform.LocalPosition.Z));
        Assert.All(segment.m_objs!, m => Assert.Equal(2f, m.Transform.LocalPosition.X));
        Assert.Equal(3, parent.ChildCount);

        segment.Remove();
        Assert.Null(segment.m_objs);
        // Remove drops the list at once, but the marker objects are still children until later, as
        // no frame has been stepped.
        Assert.Equal(3, parent.ChildCount);
    }

    [Fact]
    public void RebuildingTwiceLeavesOneSetOfMarkers()
    {
        var renderer = new SceneObject("Markers").AddComponent<MultiSegmentRenderer>();
        var root = new SceneObject("root");
        root.Transform.SetParent(renderer.Transform);
        (renderer.tpl, renderer.Gap) = (Template(), 1f);
        renderer.segmentList = [new SegmentInfo { start = Vector2.Zero, end = new Vector2(2, 0) }, new SegmentInfo { start = new Vector2(5, 0), end = new Vector2(5, 1) }];

        renderer.Rebuild();
        renderer.Rebuild();
        // Markers of the first build still count as children right after removal, so a frame is
        // stepped before counting. The segments give 3 markers (0, 1, 2) and 2 markers (0, 1),
        // five together.
        bed.Scene.Step();

        Assert.Equal(5, root.Transform.ChildCount);
        Assert.Equal(5, renderer.segmentList.Sum(s => s.m_objs!.Count));
    }

    [Fact]
    public void ABillboardFacesTheWayTheCameraFaces()
    {
        var camera = new SceneObject("Cam");
        camera.Transform.EulerAngles = new Vector3(30, 45, 0);
        var board = new SceneObject("Board").AddComponent<QuibBillboard>();
        board.Transform.Position = new Vector3(5, 1, 2);
        bed.Scene.Step();
        // Without a camera transform the board keeps its rotation.
        Assert.Equal(Quaternion.Identity, board.Transform.Rotation);

        QuibBillboard.mainCamTf = camera.Transform;
        bed.Scene.Step();
        // A dot product of 1 between unit vectors means equal direction. Checking up as well as
        // forward rules out a roll around the view axis.
        Assert.Equal(1f, Vector3.Dot(camera.Transform.Forward(), board.Transform.Forward()), 4);
        Assert.Equal(1f, Vector3.Dot(camera.Transform.Up(), board.Transform.Up()), 4);

        board.IsUsing = false;
        camera.Transform.EulerAngles = Vector3.Zero;
        board.ForceUpdate();
        bed.Scene.Step();
        // A board that still followed would now face along Z with a dot product of 1. Keeping the
        // old 30 and 45 degree turn gives about 0.61, even after ForceUpdate.
        Assert.True(Vector3.Dot(Vector3.UnitZ, board.Transform.Forward()) < 0.99f, "a billboard not in use keeps its rotation");
    }
}
