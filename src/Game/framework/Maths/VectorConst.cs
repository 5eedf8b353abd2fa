/*
 * Supplies two shared read-only vectors, a half-and-half pair and an x-flipping scale.
 */
using System.Numerics;

namespace Quenzar;

public static class VectorConst
{
    public static readonly Vector2 HalfV2 = new(0.5f, 0.5f);

    public static readonly Vector3 XMirrorV3 = new(-1f, 1f, 1f);
}
