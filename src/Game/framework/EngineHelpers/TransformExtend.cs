/*
 * Sets a single axis of a transform's position, scale or Euler angles, or a widget's alpha, in one
 * call. Vector3 is a struct, so each transform setter reads the whole value, replaces one axis in
 * a copy with a with-expression and assigns the copy back through the property. The local Euler
 * setters first pass their angle through NormalizeAngle, while the world ones assign it as given.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Quenzar;

/// <summary>Changes one axis of a placement and keeps the others.</summary>
public static class TransformExtend
{
    public static void SetPostionX(this Transform tran, float x) => tran.Position = tran.Position with { X = x };

    public static void SetPostionY(this Transform tran, float y) => tran.Position = tran.Position with { Y = y };

    public static void SetPostionZ(this Transform tran, float z) => tran.Position = tran.Position with { Z = z };

    public static void SetLocalPostionX(this Transform tran, float x) => tran.LocalPosition = tran.LocalPosition with { X = x };

    public static void SetLocalPostionY(this Transform tran, float y) => tran.LocalPosition = tran.LocalPosition with { Y = y };

    public static void SetLocalPostionZ(this Transform tran, float z) => tran.LocalPosition = tran.LocalPosition with { Z = z };

    public static void SetLocalScaleX(this Transform tran, float x) => tran.LocalScale = tran.LocalScale with { X = x };

    public static void SetLocalScaleY(this Transform tran, float y) => tran.LocalScale = tran.LocalScale with { Y = y };

    public static void SetLocalScaleZ(this Transform tran, float z) => tran.LocalScale = tran.LocalScale with { Z = z };

    /// <summary>
    /// Only the new angle is normalized, so -90 is assigned as 270; the other two axes go back as
    /// they were read.
    /// </summary>
    public static void SetLocalEulerAngleX(this Transform tran, float x) => tran.LocalEulerAngles = tran.LocalEulerAngles with { X = NormalizeAngle(x) };

    public static void SetLocalEulerAngleY(this Transform tran, float y) => tran.LocalEulerAngles = tran.LocalEulerAngles with { Y = NormalizeAngle(y) };

    public static void SetLocalEulerAngleZ(this Transform tran, float z) => tran.LocalEulerAngles = tran.LocalEulerAngles with { Z = NormalizeAngle(z) };

    /// <summary>
    /// No normalization here: -90 is assigned as -90.
    /// </summary>
    public static void SetEulerAngleX(this Transform tran, float x) => tran.EulerAngles = tran.EulerAngles with { X = x };

    public static void SetEulerAngleY(this Transform tran, float y) => tran.EulerAngles = tran.EulerAngles with { Y = y };

    public static void SetEulerAngleZ(this Transform tran, float z) => tran.EulerAngles = tran.EulerAngles with { Z = z };

    /// <summary>Into [0, 360]; 360 itself stays 360.</summary>
    public static float NormalizeAngle(float angle)
    {
        // Adding or subtracting 360 leaves an infinity unchanged, so without this exit the loops
        // below would never end.
        if (!float.IsFinite(angle))
        {
            return angle;
        }

        // Whole turns are added until the angle is no longer negative: -450 becomes -90, then 270.
        while (angle < 0f)
        {
            angle += 360f;
        }

        // The strict comparison stops at 360, so 720 ends as 360 and not 0, while 725 goes through
        // 365 to 5.
        while (angle > 360f)
        {
            angle -= 360f;
        }

        return angle;
    }

    /// <summary>Sets a widget's alpha and keeps its red, green and blue; the toolkit's widgets are this program's UI graphics.</summary>
    public static void SetColorAlpha(this UIWidget graphic, float a) => graphic.Color = graphic.Color with { A = a };

    /// <summary>
    /// Shared with ComponentChainExtend, whose single-number LocalScale builds its vector here.
    /// </summary>
    internal static Vector3 Uniform(float xyz) => new(xyz, xyz, xyz);
}
