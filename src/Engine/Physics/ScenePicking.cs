using System.Numerics;

namespace Engine;

/// <summary>Ray and point queries over the enabled volumes and flat areas.</summary>
public static class ScenePicking
{
    /// <summary>The nearest volume the ray meets within the distance on a layer of the mask.</summary>
    public static bool Raycast(WorldRay ray, float maxDistance, int layerMask, out RayHit hit)
    {
        hit = default;
        var found = false;
        foreach (var volume in BoxVolume.AllEnabled)
        {
            if (volume.IsTrigger || !OnMask(volume.SceneObject.Layer, layerMask) || !volume.Intersect(ray, out var distance) || distance > maxDistance)
            {
                continue;
            }

            if (!found || distance < hit.Distance)
            {
                hit = new RayHit(ray.GetPoint(distance), distance, volume);
                found = true;
            }
        }

        return found;
    }

    /// <summary>The first flat area holding the world point on a layer of the mask, or null.</summary>
    public static FlatArea? OverlapPoint(Vector2 point, int layerMask) =>
        FlatArea.AllEnabled.FirstOrDefault(a => OnMask(a.SceneObject.Layer, layerMask) && a.Contains(point));

    /// <summary>Forgets every volume and area; a fresh engine starts with none.</summary>
    internal static void Reset()
    {
        BoxVolume.ClearAll();
        FlatArea.ClearAll();
    }

    public static bool OnMask(int layer, int mask) => (mask & (1 << (layer & 31))) != 0;
}
