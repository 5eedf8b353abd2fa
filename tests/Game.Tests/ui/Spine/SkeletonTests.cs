/*
 * Checks the skeleton runtime from loading JSON, through playing and mixing animations, to
 * building a mesh. Sample reads a fixture skeleton and atlas, Posed pairs a fresh skeleton with an
 * animation state over the same data, and Advance moves time, applies the pose and refreshes world
 * transforms. The times passed to Advance add up within a test, so later expectations depend on
 * the calls before them.
 */
using System.Numerics;
using Engine;
using Skeletons;

namespace Game.Tests.Widgets;

/// <summary>The skeleton runtime on the hand-made sample: pose and mesh at a time, with mixing.</summary>
public sealed class SkeletonTests
{
    private static string Fixture(string name) => File.ReadAllText(Path.Combine(Repository.Root(), "tests", "Game.Tests", "ui", "Spine", "Fixtures", name));

    /// <summary>
    /// Internal because SkeletonTimelineTests loads the same sample. The page gets a bare material
    /// in place of one with a loaded texture.
    /// </summary>
    internal static (SkeletonData Data, Atlas Atlas) Sample()
    {
        var atlas = SkeletonJson.ReadAtlas(Fixture("sample.atlas.json"));
        atlas.Pages[0].RendererObject = new Material("sample");
        return (SkeletonJson.ReadSkeleton(Fixture("sample.json"), atlas), atlas);
    }

    private static (Skeleton Skeleton, AnimationState State) Posed()
    {
        var data = Sample().Data;
        return (new Skeleton(data), new AnimationState(new AnimationStateData(data)));
    }

    /// <summary>
    /// The order matters: Update moves the tracks, Apply writes local values for the new time, and
    /// only UpdateWorldTransform carries these into WorldX, WorldY and the matrix.
    /// </summary>
    private static void Advance(Skeleton skeleton, AnimationState state, float seconds)
    {
        state.Update(seconds);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    [Fact]
    public void TheSampleLoadsBonesParentsFirstAndAttachmentsWithTheirRegions()
    {
        var (data, atlas) = Sample();

        Assert.Equal("sample", data.Name);
        // A parent comes before its children in this list.
        Assert.Equal(["root", "body", "arm"], data.Bones.Select(b => b.Name));
        Assert.Equal(data.Bones[1], data.Bones[2].Parent);
        // The first argument is a slot index, here that of the hand's slot.
        var hand = (MeshAttachment)data.DefaultSkin!.GetAttachment(1, "hand")!;
        Assert.Equal(atlas.FindRegion("hand"), hand.RendererObject);
        Assert.Equal(1f, data.FindAnimation("wave")!.Duration);
    }

    /// <summary>
    /// Each JSON breaks one rule: a second bone without a parent, a slot on a missing bone, a
    /// triangle that uses vertices 1 and 2 of a mesh with only one, and text that is not JSON. The
    /// message must name the culprit.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b" } ] }""", "bone \"b\" has no parent")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "slot \"s\" names an unknown bone")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": { "default": { "s": { "m": { "type": "mesh", "vertices": [0, 0], "uvs": [0, 0], "triangles": [0, 1, 2] } } } } }""", "mesh \"m\" has mismatched vertices")]
    [InlineData("not json", "not a JSON object")]
    public void MalformedSkeletonsAreRefusedSayingWhatIsWrong(string json, string reason) =>
        Assert.Contains(reason, Assert.Throws<FormatException>(() => SkeletonJson.ReadSkeleton(json, null)).Message);

    [Fact]
    public void APoseAtAGivenTimeInterpolatesKeysAndSwitchesAttachments()
    {
        var (skeleton, state) = Posed();
        state.SetAnimation(0, "wave", loop: false);

        Advance(skeleton, state, 0.25f);
        var arm = skeleton.FindBone("arm")!;
        // The arm turns evenly at 90 degrees per second, so 0.25 s gives 22.5 and, after the next
        // call, 0.75 s gives 67.5.
        Assert.Equal(22.5f, arm.Rotation, 3);
        Assert.IsType<MeshAttachment>(skeleton.FindSlot("hand")!.Attachment);

        Advance(skeleton, state, 0.5f);
        Assert.Equal(67.5f, arm.Rotation, 3);
        // An attachment is not blended: a key between 0.25 and 0.75 s swaps the mesh for the fist
        // outright.
        Assert.Equal("fist", skeleton.FindSlot("hand")!.Attachment!.Name);

        // World: the arm's origin is at body (0, 0.5) + (0.25, 0.25); its x axis is turned by 67.5 degrees.
        Assert.Equal(0.25f, arm.WorldX, 4);
        Assert.Equal(0.75f, arm.WorldY, 4);
        Assert.Equal(MathF.Cos(67.5f * MathF.PI / 180f), arm.A, 4);
    }

    [Fact]
    public void ALoopingTrackWrapsAndReportsEachCompletion()
    {
        var (skeleton, state) = Posed();
        var entry = state.SetAnimation(0, "wave", loop: true)!;
        var completions = 0;
        entry.Complete += _ => completions++;

        Advance(skeleton, state, 1.25f);
        // The animation lasts 1 s, so 1.25 s is 0.25 s into the second lap, with the same 22.5
        // degrees. At 2.25 s the second lap has ended too, giving two completions.
        Assert.Equal(22.5f, skeleton.FindBone("arm")!.Rotation, 3);
        Advance(skeleton, state, 1f);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void ANewAnimationMixesInOverTheMixDuration()
    {
        var (skeleton, state) = Posed();
        // Set before the switch, so that the new entry has a mix time to use.
        state.Data.SetMix("wave", "idle", 0.5f);
        state.SetAnimation(0, "wave", loop: false);
        Advance(skeleton, state, 1f);
        var idle = state.SetAnimation(0, "idle", loop: true)!;

        Advance(skeleton, state, 0.25f);
        // A quarter of a second into a 0.5 s mix is half way.
        Assert.Equal(0.5f, idle.MixAlpha, 4);
        // The old animation holds the arm at 90 degrees; halfway mixed towards idle's setup rotation of 0.
        Assert.Equal(45f, skeleton.FindBone("arm")!.Rotation, 3);
        // Idle at 0.25 s lifts the body by 0.025 from its setup height of 0.5, and the half mix
        // lets half of that through.
        Assert.Equal(0.5f + (0.025f * 0.5f), skeleton.FindBone("body")!.Y, 4);

        Advance(skeleton, state, 0.5f);
        // At 0.75 s the mix is over, so the old entry is released and no longer affects the arm.
        Assert.Null(idle.MixingFrom);
        Assert.Equal(0f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void AQueuedAnimationStartsAfterTheOneBeforeEnds()
    {
        var (skeleton, state) = Posed();
        state.SetAnimation(0, "wave", loop: false);
        // A delay of 0 means starting when the previous animation ends, here at 1 s.
        state.AddAnimation(0, "idle", loop: true, delay: 0f);

        Advance(skeleton, state, 0.5f);
        Assert.Equal("wave", state.GetCurrent(0)!.Animation.Name);
        Advance(skeleton, state, 0.75f);
        Assert.Equal("idle", state.GetCurrent(0)!.Animation.Name);
        // The total is 1.25 s, and the 0.25 s past the end of wave is carried into idle and not
        // lost.
        Assert.Equal(0.25f, state.GetCurrent(0)!.TrackTime, 4);
    }

    [Fact]
    public void TheMeshHoldsTheShownAttachmentsInDrawOrder()
    {
        var (skeleton, _) = Posed();
        var mesh = new Mesh();

        // Nothing has been advanced, so this is the setup pose, and a new skeleton must be ready
        // to build from at once.
        SkeletonMesh.Build(skeleton, mesh);

        // Torso quad (4 vertices, 6 indices) then the hand's one triangle.
        Assert.Equal(7, mesh.Vertices.Length);
        Assert.Equal(9, mesh.Indices.Length);
        Assert.Equal(new Vector3(0.25f, 0f, 0), mesh.Vertices[0]);
        Assert.Equal(new Vector3(-0.25f, 1f, 0), mesh.Vertices[2]);
        // The hand's indexes are shifted by the four torso vertices before it; unshifted, they
        // would draw torso corners.
        Assert.Equal([4, 5, 6], mesh.Indices[6..]);
        // The arm's origin is at (0.25, 0.75) and unrotated here, so this vertex lies 0.25 to its
        // right.
        Assert.Equal(new Vector3(0.5f, 0.75f, 0), mesh.Vertices[5]);
    }
}
