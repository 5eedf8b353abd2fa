/*
 * Checks MathUtil's random picks, rounding, tolerant comparisons and vector helpers. The random
 * functions draw from the static MathRandom.Generator, so the constructor installs a seeded
 * generator to make runs repeatable and Dispose puts the earlier one back. Tests that need a draw
 * at the very top of its range install MaxRandom themselves and rely on the same Dispose to remove
 * it.
 */
using System.Numerics;
using Quenzar;

namespace Game.Tests.Framework.Maths;

[Collection("Engine")]
public sealed class MathUtilTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the generator from before
    /// the seeded one is installed.
    /// </summary>
    private readonly Random previous = MathRandom.Generator;

    public MathUtilTests() => MathRandom.Generator = new Random(1234);

    public void Dispose() => MathRandom.Generator = previous;

    [Fact]
    public void Constants()
    {
        // 0.49999997f is the float just below 0.5; rounding the constant to 0.5f would break both
        // this check and the next.
        Assert.Equal(0.49999997f, MathUtil.COS_60);
        Assert.True(MathUtil.COS_60 < 0.5f);
        Assert.Equal(MathUtil.COS_45, MathF.Cos(MathF.PI / 4), 6);
        Assert.Equal(new Vector3(1, 1, 1), MathUtil.XYZ1);
    }

    [Fact]
    public void RandomWeightSkipsZeroWeightsAndGivesMinusOneForNone()
    {
        for (var i = 0; i < 50; i++)
        {
            // Only index 2 has any weight. The repeats give a draw at the lower edge, which could
            // wrongly pick a zero-weight entry, more chances to show.
            Assert.Equal(2, MathUtil.RandomWeight([0, 0, 1]));
            Assert.Equal(2, MathUtil.RandomWeight([0f, 0f, 1f]));
        }

        Assert.Equal(-1, MathUtil.RandomWeight(Array.Empty<int>()));
        // Zero and negative weights leave nothing to draw from, which gives the same -1 as an
        // empty array; the overload with keys answers null instead.
        Assert.Equal(-1, MathUtil.RandomWeight(new[] { 0f, -1f }));
        Assert.Null(MathUtil.RandomWeight(new List<KeyValuePair<string, int>> { new("a", 0) }));
    }

    [Fact]
    public void RandomWeightADrawOnTheFloatSumStillChoosesAWeightedEntry()
    {
        // A generator whose unit draw is exactly 1 lands the float draw on the sum.
        MathRandom.Generator = new MaxRandom();
        // The weights add up to 0.75 and the draw lands exactly there. The result must be index 1,
        // the last entry with weight, and neither the zero-weight entry at index 2 nor -1.
        Assert.Equal(1, MathUtil.RandomWeight([0.5f, 0.25f, 0f]));
        Assert.Equal("b", MathUtil.RandomWeight(new List<KeyValuePair<string, float>> { new("a", 1f), new("b", 2f) }));
    }

    [Fact]
    public void RandomWeightFollowsTheWeights()
    {
        var counts = new int[2];
        for (var i = 0; i < 4000; i++)
        {
            counts[MathUtil.RandomWeight([1, 3])]++;
        }

        // The expected share is 3 / 4 = 0.75. Over 4000 draws the standard deviation is about
        // 0.007, so the band of 0.05 on either side is wide for chance but narrow for a wrong
        // weighting.
        Assert.InRange(counts[1] / 4000f, 0.7f, 0.8f);
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    public void RandomIndexOfEmptyAndSingleRanges(int length, int index) => Assert.Equal(index, MathUtil.RandomIndex(length));

    [Fact]
    public void RandomRangeIntegersStayBelowTheEndAndFloatsReachBothEnds()
    {
        Assert.Equal(5, MathUtil.RandomRange(5, 5));
        // An end below the start gives the start and doesn't throw, unlike Random.Next.
        Assert.Equal(5, MathUtil.RandomRange(5, 2));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(MathUtil.RandomRange(0, 3), 0, 2));
        MathRandom.Generator = new MaxRandom();
        Assert.Equal(2f, MathUtil.RandomRange(1f, 2f));
    }

    [Fact]
    public void RandomArrayNeedsElements()
    {
        Assert.Equal(7, MathUtil.RandomArray([7]));
        // An empty array throws here, whereas RandomIndex answers -1 for a length of zero.
        Assert.Throws<ArgumentException>(() => MathUtil.RandomArray(Array.Empty<float>()));
    }

    [Fact]
    public void ShufflesKeepTheItemsAndTheInput()
    {
        var input = Enumerable.Range(0, 20).ToList();
        var shuffled = MathUtil.RandomSortList(input);
        // The input is compared after the shuffle, which shows that a copy was shuffled; sorting
        // the result back shows that no item was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), input);
        Assert.Equal(input, shuffled.Order());
        Assert.Equal(input, MathUtil.RandomSortArray(input.ToArray()).Order());
    }

    [Fact]
    public void RandomSortListCanLeaveTheFirstItemAnywhere()
    {
        // Collects the positions where item 0 ends up. All three must occur, so a shuffle that
        // always moves the first item, or never does, fails.
        var lastPositions = Enumerable.Range(0, 200).Select(_ => MathUtil.RandomSortList(new[] { 0, 1, 2 }).IndexOf(0)).ToHashSet();
        Assert.Equal(3, lastPositions.Count);
    }

    [Fact]
    public void RandomPointsLieInsideTheUnitShapes()
    {
        for (var i = 0; i < 100; i++)
        {
            Assert.True(MathUtil.RandomVector2().Length() <= 1f);
            Assert.True(MathUtil.RandomVector3().Length() <= 1f);
        }
    }

    /// <summary>
    /// Halves go towards positive infinity, so -1.5 gives -1 and not -2. The comparison to four
    /// decimals allows for 2.345 having no exact float.
    /// </summary>
    [Theory]
    [InlineData(2.345f, 2, 2.35f)]
    [InlineData(-1.5f, 0, -1f)]
    [InlineData(2.5f, 0, 3f)]
    public void RoundChinaRoundsHalfUp(float value, int digits, float expected) =>
        Assert.Equal(expected, MathUtil.RoundChina(value, digits), 4);

    /// <summary>
    /// Differs from RoundChina on purpose of the rule tested: 2.5 gives 2 here and 3 there.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    public void RoundToIntSendsHalvesToEven(float value, int expected) => Assert.Equal(expected, MathUtil.RoundToInt(value));

    /// <summary>
    /// The limit lies near 0.001: a gap of 0.0009 is equal, while 1.001f - 1f comes out slightly
    /// above 0.001 in float and is not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0009f, true)]
    [InlineData(1f, 1.001f, false)]
    public void IsEqualFloat(float a, float b, bool equal) => Assert.Equal(equal, MathUtil.IsEqualFloat(a, b));

    [Fact]
    public void ApproximatelyIsRelativeToTheMagnitude()
    {
        // A gap of 0.5 at a million is a relative difference of 5e-7 and passes; 0.001 at 1 is a
        // relative 1e-3 and fails.
        Assert.True(MathUtil.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(MathUtil.Approximately(1f, 1.001f));
        Assert.True(MathUtil.Approximately(0f, 0f));
    }

    [Fact]
    public void FloatToF1StringUsesAPointWhateverTheCulture()
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so a conversion that followed the thread's
            // culture would give 1,5.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.5", MathUtil.FloatToF1String(1.49f));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Equal x and z go to the z axis. The second row has no horizontal part at all and still gets
    /// a direction, negative z.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 0, 0, 1)]
    [InlineData(0, 5, 0, 0, 0, -1)]
    [InlineData(-3, 0, 1, -1, 0, 0)]
    public void ApproximateDirPicksTheNearestHorizontalAxisWithTiesToZ(float x, float y, float z, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), MathUtil.ApproximateDir(new Vector3(x, y, z)));

    [Fact]
    public void GetAngleByDotIsSignedByX()
    {
        Assert.Equal(90f, MathUtil.GetAngleByDot(Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, MathUtil.GetAngleByDot(Vector3.UnitY, Vector3.UnitX), 3);
        // Equal vectors must give 0 even if rounding lifts their normalised dot product just above
        // 1, where an arc cosine would be NaN.
        Assert.Equal(0f, MathUtil.GetAngleByDot(new Vector3(3, 4, 0), new Vector3(3, 4, 0)), 3);
    }

    [Fact]
    public void MovementStopsAtTheDestination()
    {
        var dest = new Vector3(10, 0, 0);
        // Speed 4 for 0.5 seconds is a step of 2. From x = 9 only 1 is left, so the position stops
        // at 10, and the offset variant returns the shortened step of 1 instead of the position.
        Assert.Equal(new Vector3(2, 0, 0), MathUtil.TryToMoveToPosWithSpeed(dest, Vector3.Zero, 4, 0.5f));
        Assert.Equal(dest, MathUtil.TryToMoveToPosWithSpeed(dest, new Vector3(9, 0, 0), 4, 0.5f));
        Assert.Equal(new Vector3(1, 0, 0), MathUtil.OffsetToMoveToPosWithSpeed(dest, new Vector3(9, 0, 0), 4, 0.5f));
        Assert.Equal(new Vector3(5, 0, 0), MathUtil.GetBetweenPercentPoint(Vector3.Zero, dest, 0.5f));
        // Two equal points define no direction; the result must be the point itself and not NaN
        // from dividing by a zero length.
        Assert.Equal(Vector3.One, MathUtil.GetBetweenDistancePoint(Vector3.One, Vector3.One, 3));
        Assert.Equal(float.PositiveInfinity, MathUtil.GetTime(5f, 0f));
    }

    [Fact]
    public void NormalizeLeavesTheZeroVector()
    {
        var zero = Vector3.Zero;
        // The return value is the length before normalising, 0 here and 5 for (0, 3, 4) below,
        // while the vector is changed through the reference.
        Assert.Equal(0f, MathUtil.Normalize(ref zero));
        Assert.Equal(Vector3.Zero, zero);
        var v = new Vector3(0, 3, 4);
        Assert.Equal(5f, MathUtil.Normalize(ref v));
        Assert.Equal(1f, v.Length(), 5);
    }

    private sealed class MaxRandom : Random
    {
        /// <summary>
        /// The upper bound is exclusive, so this is the largest value allowed: Next(0, 3) gives 2.
        /// Only this overload is replaced, so the effect depends on MathRandom drawing through it.
        /// </summary>
        public override int Next(int minValue, int maxValue) => maxValue - 1;
    }
}
