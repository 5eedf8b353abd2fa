/*
 * Parks the main camera at (100, 100, 0) and the UI camera at (10000, 10000, 0), far apart in x
 * and y, with depths 0 and 10.
 */
using System.Numerics;

namespace Quenzar;

/// <summary>Depths and parking positions of the main and UI cameras.</summary>
public static class CameraConst
{
    public const int MainDepth = 0;
    public const int UICameraDepth = 10;
    public const float CameraZPos = 0;
    public const float CameraPosValue = 100;
    public const float UICameraPosValue = 10000;

    public static readonly Vector3 MainCameraPos = new(CameraPosValue, CameraPosValue, CameraZPos);
    public static readonly Vector3 UICameraPos = new(UICameraPosValue, UICameraPosValue, CameraZPos);
}
