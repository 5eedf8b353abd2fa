/*
 * Tests how timelines combine: crossfades, draw order, events, weighted vertices, key curves and
 * the errors for malformed data. xUnit creates the class anew for each test, so the skeleton and
 * animation state built in the constructor start fresh every time. Most tests play "raise", switch
 * to "hold" with CrossfadeToHold, then call Advance to reach a chosen point of the 0.4 s mix. A
 * few bypass the shared state and apply a timeline or curve directly, or play the smaller sample
 * from SkeletonTests.
 */
using Skeletons;

namespace Game.Tests.Widgets;

/// <summary>
/// The runtime's timelines and mixes on the shipped sample ("dancer": a torso, an arm held up by both of its
/// animations, a dressable hat, a sleeve weighted over torso and arm).
/// </summary>
public sealed class SkeletonTimelineTests
{
    private readonly Skeleton skeleton;
    private readonly AnimationState state;

    public SkeletonTimelineTests()
    {
        var folder = Path.Combine(Repository.ContentResources, "Skeletons");
        var atlas = SkeletonJson.ReadAtlas(File.ReadAllText(Path.Combine(folder, "dancer.atlas.json")));
        var data = SkeletonJson.ReadSkeleton(File.ReadAllText(Path.Combine(folder, "dancer.json")), atlas);
        skeleton = new Skeleton(data);
        state = new AnimationState(new AnimationStateData(data));
        // Mix progress in these tests is time since the switch divided by 0.4: 0.1 s is a quarter,
        // 0.2 s half.
        state.Data.SetMix("raise", "hold", 0.4f);
    }

    private Bone Arm => skeleton.FindBone("arm")!;

    private void Advance(float seconds)
    {
        state.Update(seconds);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    /// <summary>
    /// Leaves the state just switched, with the mix at zero and the pose still that of raise at 0.3
    /// s, as nothing is applied after the switch.
    /// </summary>
    private void CrossfadeToHold()
    {
        state.SetAnimation(0, "raise", loop: true);
        Advance(0.3f);
        state.SetAnimation(0, "hold", loop: true);
    }

    [Fact]
    public void ABoneBothAnimationsHoldStaysPutThroughTheCrossfade()
    {
        CrossfadeToHold();

        // Five steps of 0.1 s cover the 0.4 s mix and one step beyond. Checking after each one
        // catches a dip towards the setup pose in the middle, which would happen if the old
        // animation faded out while the new one faded in.
        foreach (var _ in Enumerable.Range(0, 5))
        {
            Advance(0.1f);
            Assert.Equal(90f, Arm.Rotation, 3);
        }

        Assert.Null(state.GetCurrent(0)!.MixingFrom);
    }

    [Fact]
    public void APropertyOnlyTheNewAnimationKeysBlendsFromTheSetupPoseAndRepeatsTheSameWhenReapplied()
    {
        CrossfadeToHold();
        Advance(0.2f);

        var body = skeleton.FindSlot("body")!;
        // Hold takes blue from the setup value 1 to 0, so half way through the mix it is 0.5.
        Assert.Equal(new Engine.Color(1f, 1f, 0.5f, 1f), body.Color);
        // Applied again without moving time. Blending from the slot's current colour would give
        // 0.25 here; starting from the setup pose gives 0.5 again.
        state.Apply(skeleton);
        Assert.Equal(new Engine.Color(1f, 1f, 0.5f, 1f), body.Color);

        Advance(0.2f);
        Assert.Equal(new Engine.Color(1f, 1f, 0f, 1f), body.Color);
    }

    [Fact]
    public void AnAttachmentTheGameSetStaysWhileAnimationsPlayAndMix()
    {
        SpineTools.SetSlotAttachment(skeleton, "hat", "default", "crown");
        // No track is playing yet, so this covers an empty state; the crossfade and the time after
        // it cover mixing and plain playback.
        Advance(0.5f);
        CrossfadeToHold();
        Advance(1.7f);

        Assert.Equal("crown", skeleton.FindSlot("hat")!.Attachment!.Name);
    }

    [Fact]
    public void AnAttachmentKeyReplacesADressedAttachmentEachTimeItIsPassed()
    {
        var (data, _) = SkeletonTests.Sample();
        var sample = new Skeleton(data);
        var play = new AnimationState(new AnimationStateData(data));
        play.SetAnimation(0, "wave", loop: true);
        var hand = sample.FindSlot("hand")!;
        // World transforms are left out because only the slot's attachment is read.
        void Step(float seconds)
        {
            play.Update(seconds);
            play.Apply(sample);
        }

        // The fist key lies between 0.25 and 0.75 s of each lap. The steps end at 0.25, 0.75, 1.25
        // and 1.75 s, so the second and fourth pass it, and the third passes the start of a new
        // lap.
        Step(0.25f);
        SpineTools.SetSlotAttachment(sample, "hand", "default", "fist");
        Step(0.5f);
        Assert.Equal("fist", hand.Attachment!.Name);
        // Dressed after the key has been passed; the fist must return only when the next lap
        // reaches that key again.
        SpineTools.SetSlotAttachment(sample, "hand", "default", "hand");
        Step(0.5f);
        Assert.Equal("hand", hand.Attachment!.Name);
        Step(0.5f);
        Assert.Equal("fist", hand.Attachment!.Name);
    }

    [Fact]
    public void TheDrawOrderKeyHoldsUntilTheMixPassesHalfThenTheSetupOrderReturns()
    {
        // Reads the live draw order on each call, so the same helper serves before and during the
        // mix.
        string[] Order() => skeleton.DrawOrder.Select(s => s.Name).ToArray();
        CrossfadeToHold();
        Assert.Equal(["arm", "body", "sleeve", "hat"], Order());

        // The mix is at 0.1 / 0.4 = 0.25, so raise's order still holds; after 0.2 s more it is at
        // 0.75, past half, and the setup order is back. An order cannot be blended, so it switches
        // at once.
        Advance(0.1f);
        Assert.Equal(["arm", "body", "sleeve", "hat"], Order());
        Advance(0.2f);
        Assert.Equal(["body", "sleeve", "arm", "hat"], Order());
    }

    [Fact]
    public void EventsFireOncePerPassedKeyAcrossLoopsWithTheirValues()
    {
        var fired = new List<(float Time, int Int, string? Text)>();
        state.SetAnimation(0, "raise", loop: true)!.EventFired += (_, e) => fired.Add((e.Time, e.Int, e.String));

        // Nine steps of 0.25 s make 2.25 s, and one step ends exactly on the key at 0.5 s. The key
        // must fire there once, not again in the step that starts from it.
        foreach (var _ in Enumerable.Range(0, 9))
        {
            Advance(0.25f);
        }

        // The recorded time is the key's own, so it is 0.5 on both laps and not the running track
        // time.
        Assert.Equal([(0.5f, 1, "raise"), (0.5f, 1, "raise")], fired);
    }

    [Fact]
    public void AWeightedVertexFollowsEachOfItsBonesByItsShare()
    {
        var sleeve = (MeshAttachment)skeleton.FindSlot("sleeve")!.Attachment!;
        // Taken before any animation is applied, as the setup position to compare with.
        var setup = sleeve.ComputeWorldVertices(skeleton.FindSlot("sleeve")!);
        Assert.Equal(0.15f, setup[3].X, 4);
        Assert.Equal(1.55f, setup[3].Y, 4);

        state.SetAnimation(0, "hold", loop: true);
        // Advancing by zero applies the first frame of hold and refreshes the bones without moving
        // time; the vertices are computed from those world transforms.
        Advance(0f);
        var raised = sleeve.ComputeWorldVertices(skeleton.FindSlot("sleeve")!);
        // Each bone places the vertex by its own transform and the results are summed by weight,
        // so vertex 3 moves only from (0.15, 1.55) to (0.1, 1.6).
        Assert.Equal(0.1f, raised[3].X, 4);
        Assert.Equal(1.6f, raised[3].Y, 4);
        Assert.Equal(-0.1f, raised[2].X, 4);
        Assert.Equal(1.8f, raised[2].Y, 4);
    }

    /// <summary>
    /// Linear returns t unchanged and stepped stays at 0 before the next key. The Bezier control
    /// points (0.25, 0) and (0.75, 1) are symmetric, so the middle maps to 0.5 and the ends stay
    /// fixed.
    /// </summary>
    [Theory]
    [InlineData(CurveKind.Linear, 0.25f, 0.25f)]
    [InlineData(CurveKind.Stepped, 0.9f, 0f)]
    [InlineData(CurveKind.Bezier, 0.5f, 0.5f)]
    [InlineData(CurveKind.Bezier, 0f, 0f)]
    [InlineData(CurveKind.Bezier, 1f, 1f)]
    public void KeyCurvesEaseBetweenKeys(CurveKind kind, float t, float expected) =>
        Assert.Equal(expected, new KeyCurve(kind, 0.25f, 0f, 0.75f, 1f).Ease(t), 3);

    [Fact]
    public void ABezierKeyEasesInAndSteppedKeysHoldUntilTheNext()
    {
        // Each key's curve shapes the stretch up to the next key, so the first entry decides the
        // easing here. The 2 is the arm's bone index.
        var curved = new RotateTimeline(2, [0f, 1f], [0f, 100f], [new KeyCurve(CurveKind.Bezier, 0.5f, 0f, 1f, 1f), KeyCurve.Linear]);
        var stepped = new RotateTimeline(2, [0f, 1f], [0f, 100f], [KeyCurve.Stepped, KeyCurve.Linear]);
        var entry = new TrackEntry(0, new Animation("t", [curved], 1f), loop: false);

        curved.Apply(skeleton, new TimelinePass(-1f, 0.5f, false, 1f, MixBlend.Setup, entry));
        // With control points (0.5, 0) and (1, 1) the eased value at half time is about 0.28, so
        // roughly 28 degrees where linear would give 50.
        Assert.InRange(Arm.Rotation, 1f, 40f);
        // At 0.99 the first value still holds in full; the jump to 100 comes only once the time
        // reaches the second key.
        stepped.Apply(skeleton, new TimelinePass(-1f, 0.99f, false, 1f, MixBlend.Setup, entry));
        Assert.Equal(0f, Arm.Rotation, 3);
        stepped.Apply(skeleton, new TimelinePass(-1f, 1f, false, 1f, MixBlend.Setup, entry));
        Assert.Equal(100f, Arm.Rotation, 3);
    }

    /// <summary>
    /// A weighted vertex is a bone count followed by bone, x, y and weight for each, so [1, 5, ...]
    /// names bone 5 of a one-bone skeleton, and [2, ...] promises two bones but lists one. Moving
    /// the only slot by 1 leaves the draw order. The other cases cover an undefined event, an
    /// unknown curve name, a curve point at 2, keys timed 1 then 0, and a colour that is not hex.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": { "default": { "s": { "m": { "type": "mesh", "vertices": [1, 5, 0, 0, 1], "uvs": [0, 0], "triangles": [] } } } } }""", "on an unknown bone 5")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": { "default": { "s": { "m": { "type": "mesh", "vertices": [2, 0, 0, 0, 1], "uvs": [0, 0], "triangles": [] } } } } }""", "malformed weighted vertex 0")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "animations": { "x": { "drawOrder": [ { "offsets": [ { "slot": "s", "offset": 1 } ] } ] } } }""", "outside the draw order")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "events": [ { "time": 0, "name": "none" } ] } } }""", "raises an unknown event \"none\"")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": 0, "curve": "bouncy" } ] } } } } }""", "is not \"stepped\"")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": 0, "curve": [2, 0, 0, 1] } ] } } } } }""", "outside 0..1")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0 } ] } } } } }""", "keys out of time order")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "color": "red" } ] }""", "\"red\" is not rrggbbaa")]
    public void MalformedTimelinesAndWeightsAreRefusedSayingWhatIsWrong(string json, string reason) =>
        Assert.Contains(reason, Assert.Throws<FormatException>(() => SkeletonJson.ReadSkeleton(json, null)).Message);
}
