using System.Globalization;
using System.Numerics;

namespace Quenzar;

/// <summary>Random draws, weighted choice, rounding, float comparison, angles and movement.</summary>
public static class MathUtil
{
    public static readonly Vector3 AxisX = Vector3.UnitX;
    public static readonly Vector3 AxisY = Vector3.UnitY;
    public static readonly Vector3 AxisZ = Vector3.UnitZ;
    public static readonly Vector3 XYZ1 = Vector3.One;
    public static readonly Vector2 AxisX2D = Vector2.UnitX;
    public static readonly Vector2 AxisY2D = Vector2.UnitY;

    public const float PI = 3.1415927f;
    public const float ONE_DIV_PI = 0.31830987f;
    public const float COS_15 = 0.9659258f;
    public const float COS_20 = 0.9396926f;
    public const float COS_30 = 0.8660254f;
    public const float COS_35 = 0.81915206f;
    public const float COS_45 = 0.70710677f;

    /// <summary>The float just below 0.5, as cos(60°) comes out in single precision.</summary>
    public const float COS_60 = 0.49999997f;

    public const float COS_75 = 0.25881907f;
    public const float EPSILON = 0.001f;

    private const float RadiansToDegrees = 57.29578f;

    public static int RandomRange(int begin, int end) => MathRandom.Range(begin, end);

    public static float RandomRange(float begin, float end) => MathRandom.Range(begin, end);

    public static float RandomZeroOne() => MathRandom.Value;

    public static bool RandomBool() => MathRandom.Value > 0.5f;

    public static bool RandomPercent(float probability) => RandomRange(0f, 1f) < probability;

    /// <summary>True with the given percentage (0 to 100).</summary>
    public static bool RandomPercent(int probability) => RandomRange(0, 100) < probability;

    public static Vector2 RandomVector2() => MathRandom.InsideUnitCircle();

    public static Vector3 RandomVector3() => MathRandom.InsideUnitSphere();

    /// <summary>-1 for an empty range, 0 for one element without a draw, else a draw in [0, length).</summary>
    public static int RandomIndex(int length) => length switch
    {
        <= 0 => -1,
        1 => 0,
        _ => RandomRange(0, length),
    };

    public static float RandomArray(float[] array) => array[RandomElementIndex(array.Length)];

    public static int RandomArray(int[] array) => array[RandomElementIndex(array.Length)];

    /// <summary>An index chosen by weight, -1 when the weights sum to 0 or less.</summary>
    public static int RandomWeight(float[] weightArray) => WeightedChoice.Pick(weightArray);

    public static int RandomWeight(int[] weightArray) => WeightedChoice.Pick(weightArray);

    public static int RandomWeight(IList<KeyValuePair<int, float>> weights) => RandomWeight<int>(weights);

    /// <summary>A key chosen by weight, the key type's default when none can be chosen.</summary>
    public static T? RandomWeight<T>(IList<KeyValuePair<T, float>> weights) =>
        KeyAt(weights, WeightedChoice.Pick(weights.Select(pair => pair.Value).ToArray()));

    public static int RandomWeight(IList<KeyValuePair<int, int>> weights) => RandomWeight<int>(weights);

    public static T? RandomWeight<T>(IList<KeyValuePair<T, int>> weights) =>
        KeyAt(weights, WeightedChoice.Pick(weights.Select(pair => pair.Value).ToArray()));

    /// <summary>Shuffles the array in place and returns it.</summary>
    public static int[] RandomSortArray(int[] array)
    {
        for (var i = 0; i < array.Length; i++)
        {
            var j = RandomRange(0, array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }

        return array;
    }

    /// <summary>A new list with the items in random order; the input stays as it is.</summary>
    public static List<T> RandomSortList<T>(IList<T> list)
    {
        var result = new List<T>(list.Count);
        foreach (var item in list)
        {
            // Every slot, the end included: otherwise the first item would always end up last.
            result.Insert(RandomRange(0, result.Count + 1), item);
        }

        return result;
    }

    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);

    public static int FloorToInt(float number) => (int)MathF.Floor(number);

    /// <summary>Nearest integer; a half goes to the even one.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Rounds half up at the given number of decimals.</summary>
    public static float RoundChina(float value, int digit)
    {
        var scale = MathF.Pow(10f, digit);
        return MathF.Floor(value * scale + 0.5f) / scale;
    }

    public static int RoundChinaToInt(float value) => (int)RoundChina(value, 0);

    public static int ClampMinMax(int value, int min, int max) => value < min ? min : value > max ? max : value;

    /// <summary>Equal within a millionth of the larger magnitude, or within a few float steps near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static bool IsEqualFloat(float a, float b) => MathF.Abs(a - b) < 0.001f;

    public static bool IsEqualFloatRaw(float a, float b) => MathF.Abs(a - b) < 0.05f;

    public static bool IsEvenNumber(int value) => (value & 1) == 0;

    public static string FloatToF1String(float value) => value.ToString("f1", CultureInfo.InvariantCulture);

    public static float AngleToRadian(float angle) => PI * angle / 180f;

    public static float RadianToAngle(float radian) => radian * 180f / PI;

    public static float Distance(Vector2 v1, Vector2 v2) => Vector2.Distance(v1, v2);

    public static float DistancePow(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    public static float DistancePow(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b);

    /// <summary>The slope angle from one point to another in degrees, -90 to 90; z is ignored.</summary>
    public static float GetAngle(Vector3 form, Vector3 to) =>
        MathF.Atan((to.Y - form.Y) / (to.X - form.X)) * 180f * ONE_DIV_PI;

    /// <summary>The angle between two vectors in degrees, negative when v2 lies further along x than v1.</summary>
    public static float GetAngleByDot(Vector3 v1, Vector3 v2)
    {
        var dot = Vector3.Dot(v1, v2);
        var lengths = new Vector2(v1.X, v1.Y).Length() * new Vector2(v2.X, v2.Y).Length();

        // Rounding can push the cosine just past ±1, where acos has no value.
        var angle = MathF.Acos(Math.Clamp(dot / lengths, -1f, 1f)) * RadiansToDegrees;
        return v2.X > v1.X ? -angle : angle;
    }

    /// <summary>The nearest of ±x and ±z; a tie goes to z.</summary>
    public static Vector3 ApproximateDir(Vector3 dir)
    {
        var a = Vector3.Dot(dir, AxisX);
        var b = Vector3.Dot(dir, AxisZ);
        if (MathF.Abs(a) > MathF.Abs(b))
        {
            return a > 0 ? AxisX : -AxisX;
        }

        return b > 0 ? AxisZ : -AxisZ;
    }

    /// <summary>Returns the length and scales the vector to length 1 when it is longer than 0.</summary>
    public static float Normalize(ref Vector3 vec)
    {
        var length = vec.Length();
        if (length > 0f)
        {
            vec /= length;
        }

        return length;
    }

    public static Vector3 TryToMoveToPosWithSpeed(Vector3 dest, Vector3 cur, float speed, float time) =>
        cur + OffsetToMoveToPosWithSpeed(dest, cur, speed, time);

    /// <summary>The whole way to dest when one step reaches it, else one step of speed × time towards it.</summary>
    public static Vector3 OffsetToMoveToPosWithSpeed(Vector3 dest, Vector3 cur, float speed, float time)
    {
        var offset = dest - cur;
        var step = speed * time;
        return offset.Length() <= step ? offset : Vector3.Normalize(offset) * step;
    }

    public static Vector3 GetBetweenPercentPoint(Vector3 start, Vector3 end, float percent) =>
        start + Direction(start, end) * (Vector3.Distance(start, end) * percent);

    public static Vector3 GetBetweenDistancePoint(Vector3 start, Vector3 end, float distance) =>
        start + Direction(start, end) * distance;

    public static float GetTime(Vector3 startPos, Vector3 endPos, float speed) => Vector3.Distance(startPos, endPos) / speed;

    public static float GetTime(float length1, float length2, float speed) => MathF.Abs(length1 - length2) / speed;

    public static float GetTime(float distance, float speed) => distance / speed;

    private static Vector3 Direction(Vector3 start, Vector3 end) =>
        start == end ? Vector3.Zero : Vector3.Normalize(end - start);

    private static int RandomElementIndex(int length)
    {
        if (length == 0)
        {
            throw new ArgumentException("A random element needs a non-empty array.");
        }

        return length == 1 ? 0 : RandomRange(0, length);
    }

    private static T? KeyAt<T>(IList<KeyValuePair<T, float>> weights, int index) => index < 0 ? default : weights[index].Key;

    private static T? KeyAt<T>(IList<KeyValuePair<T, int>> weights, int index) => index < 0 ? default : weights[index].Key;
}
