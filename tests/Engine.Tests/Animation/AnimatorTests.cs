using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>An animator's states, found by name or hash on their layers, played from a normalised time and advanced.</summary>
[Collection("Engine")]
public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>A two-second clip that moves the object's x from 0 to 10 (layer 0's) or its y (layer 1's).</summary>
    private static MotionClip Slide(string name, bool alongY = false) => new(name, 2f)
    {
        Pose = (target, time) =>
        {
            var p = target.Transform.LocalPosition;
            target.Transform.LocalPosition = alongY ? p with { Y = time * 5 } : p with { X = time * 5 };
        },
    };

    private static Animator MakeAnimator()
    {
        var animator = new SceneObject("Door").AddComponent<Animator>();
        animator.Enabled = false;
        animator.AddState(Slide("Open"));
        animator.AddState(Slide("Close"));
        animator.AddState(Slide("Lift", alongY: true), layer: 1);
        return animator;
    }

    [Fact]
    public void AStatePlayedByHashOnALayerPosesTheObjectAtTheNormalisedTime()
    {
        var animator = MakeAnimator();

        animator.Play(Animator.StringToHash("Lift"), 1, 0.5f);
        animator.Play("Open", 0, 0.25f);

        Assert.Equal(new Vector3(2.5f, 5f, 0), animator.Transform.LocalPosition);
        Assert.Equal("Lift", animator.GetCurrentState(1)!.Name);
        Assert.Equal("Open", animator.CurrentState!.Name);
        Assert.Equal(2, animator.LayerCount);
    }

    [Fact]
    public void LayerMinusOneFindsTheLayerThatHoldsTheStateAndAStepMovesEveryLayer()
    {
        var animator = MakeAnimator();
        animator.Play(Animator.StringToHash("Lift"), -1, 0f);
        animator.Play(Animator.StringToHash("Open"), -1, 1f);

        animator.Advance(-1f);

        // The time is not clamped; the pose is.
        Assert.Equal(0.5f, animator.NormalizedTime);
        Assert.Equal(-0.5f, animator.GetNormalizedTime(1));
        Assert.Equal(new Vector3(5f, 0f, 0), animator.Transform.LocalPosition);
    }

    [Fact]
    public void AnEnabledAnimatorAdvancesByTheScaledFrameTime()
    {
        var animator = MakeAnimator();
        animator.Play("Open");
        animator.Enabled = true;

        host.Step(30, 1f / 30f);

        Assert.Equal(0.5f, animator.NormalizedTime, 3);
    }

    [Theory]
    [InlineData("Lift", 0)]
    [InlineData("Open", 1)]
    [InlineData("Open", 2)]
    [InlineData("Missing", -1)]
    public void AStateOrLayerThatDoesNotExistChangesNothingAndWarns(string state, int layer)
    {
        var animator = MakeAnimator();
        animator.Play("Close", 0, 0.5f);
        using var log = new LogRecorder();

        animator.Play(Animator.StringToHash(state), layer, 1f);

        Assert.Equal("Close", animator.CurrentState!.Name);
        Assert.Equal(0.5f, animator.NormalizedTime);
        Assert.Single(log.OfKind(LogKind.Warning));
    }

    // Hashes are stored in scenes and compared across runs, so they are fixed values (32-bit FNV-1a over
    // the name's UTF-16 units, worked out independently), not just equal within one process.
    [Theory]
    [InlineData("", unchecked((int)2166136261u))]
    [InlineData("Open", 1401622761)]
    [InlineData("open", -748763959)]
    [InlineData("Close", -846811965)]
    [InlineData("\u00fc", 2030796987)]
    public void HashesAreFixedValuesThatTellNamesApart(string name, int expected)
    {
        Assert.Equal(expected, Animator.StringToHash(name));
    }
}
