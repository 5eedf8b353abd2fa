using System.Numerics;

namespace Engine;

/// <summary>Ray and point queries over the enabled volumes and flat areas.</summary>
public static class ScenePicking
{
    /// <summary>The nearest volume the ray meets within the distance on a layer of the mask.</summary>
    public static bool Raycast(WorldRay ray, float maxDistance, int layerMask, out RayHit hit)
    {
        var hits = RaycastAll(ray, maxDistance, layerMask);
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    /// <summary>Every non-trigger volume the ray meets within the distance on a layer of the mask, nearest first.</summary>
    public static List<RayHit> RaycastAll(WorldRay ray, float maxDistance, int layerMask)
    {
        var hits = new List<RayHit>();
        foreach (var volume in BoxVolume.AllEnabled)
        {
            if (!volume.IsTrigger && OnMask(volume.SceneObject.Layer, layerMask) && volume.Intersect(ray, out var distance) && distance <= maxDistance)
            {
                hits.Add(new RayHit(ray.GetPoint(distance), distance, volume));
            }
        }

        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>The first flat area holding the world point on a layer of the mask, or null.</summary>
    public static FlatArea? OverlapPoint(Vector2 point, int layerMask) => OverlapPointAll(point, layerMask).FirstOrDefault();

    /// <summary>Every flat area holding the world point on a layer of the mask, in the order they were enabled.</summary>
    public static IEnumerable<FlatArea> OverlapPointAll(Vector2 point, int layerMask) =>
        FlatArea.AllEnabled.Where(a => OnMask(a.SceneObject.Layer, layerMask) && a.Contains(point));

    /// <summary>Forgets every volume and area; a fresh engine starts with none.</summary>
    internal static void Reset()
    {
        BoxVolume.ClearAll();
        FlatArea.ClearAll();
    }

    public static bool OnMask(int layer, int mask) => (mask & (1 << (layer & 31))) != 0;
}
