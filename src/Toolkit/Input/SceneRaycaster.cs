using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// On a camera's object, lets pointer events reach scene objects beyond the UI: a point that no UI collider
/// takes goes to what the enabled raycasters hit, cameras from the highest depth down, each raycaster's hits
/// in its own order. Only objects on a layer of both <see cref="EventMask"/> and the camera's culling mask count.
/// </summary>
public abstract class SceneRaycaster : Component
{
    private static readonly List<SceneRaycaster> Registered = [];

    public int EventMask { get; set; } = -1;

    /// <summary>The front-most object the enabled raycasters hit at the screen point; free when there are none, as on most screens.</summary>
    public static SceneObject? FirstHitAt(Vector2 screenPoint) => Registered.Count == 0 ? null : HitsAt(screenPoint).FirstOrDefault();

    /// <summary>Every object the enabled raycasters hit at the screen point, front-most camera first.</summary>
    public static List<SceneObject> HitsAt(Vector2 screenPoint)
    {
        var hits = new List<SceneObject>();
        foreach (var raycaster in Registered.Where(r => r.IsActiveAndEnabled).OrderByDescending(r => r.SceneObject.GetComponent<Camera>()?.Depth ?? float.MinValue))
        {
            if (raycaster.SceneObject.GetComponent<Camera>() is { IsActiveAndEnabled: true } camera && camera.PixelRect.Contains(screenPoint))
            {
                hits.AddRange(raycaster.Raycast(camera, screenPoint, raycaster.EventMask & camera.CullingMask).Where(hit => !hits.Contains(hit)));
            }
        }

        return hits;
    }

    /// <summary>The objects hit through the camera at the screen point on a layer of the mask, front-most first.</summary>
    protected abstract IEnumerable<SceneObject> Raycast(Camera camera, Vector2 screenPoint, int layerMask);

    protected override void OnEnabled()
    {
        if (!Registered.Contains(this))
        {
            Registered.Add(this);
        }
    }

    protected override void OnDisabled() => Registered.Remove(this);

    protected override void OnDestroyed() => Registered.Remove(this);
}

/// <summary>Hits the engine's box volumes that the camera's ray through the point meets, nearest first.</summary>
public sealed class VolumeRaycaster : SceneRaycaster
{
    public float MaxDistance { get; set; } = float.PositiveInfinity;

    protected override IEnumerable<SceneObject> Raycast(Camera camera, Vector2 screenPoint, int layerMask) =>
        ScenePicking.RaycastAll(camera.ScreenRay(screenPoint), MaxDistance, layerMask).Select(hit => hit.Volume.SceneObject);
}

/// <summary>Hits the engine's flat areas (2D boxes on the z = 0 plane) that hold the point under the camera.</summary>
public sealed class AreaRaycaster : SceneRaycaster
{
    protected override IEnumerable<SceneObject> Raycast(Camera camera, Vector2 screenPoint, int layerMask)
    {
        var world = camera.ScreenToWorld(new Vector3(screenPoint, 0f));
        return ScenePicking.OverlapPointAll(new Vector2(world.X, world.Y), layerMask).Select(area => area.SceneObject);
    }
}
