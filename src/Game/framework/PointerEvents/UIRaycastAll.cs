using System.Numerics;
using Engine;
using Toolkit;

namespace Quenzar;

/// <summary>
/// Every UI collider under a screen point, in the toolkit's hit order: cameras by depth, then panels by
/// sorting order and depth, then the widget's depth, front-most first; then what the scene raycasters hit.
/// </summary>
internal static class UIRaycastAll
{
    public static List<SceneObject> At(Vector2 screenPoint)
    {
        var hits = new List<SceneObject>();
        foreach (var uiCamera in UICamera.List)
        {
            if (uiCamera.Camera is not { } camera || !camera.PixelRect.Contains(screenPoint))
            {
                continue;
            }

            var world = camera.ScreenToWorld(new Vector3(screenPoint, 0f));
            var mask = uiCamera.EventReceiverMask & camera.CullingMask;
            hits.AddRange(UIBoxCollider.AllEnabled
                .Where(collider => (mask & (1 << (collider.SceneObject.Layer & 31))) != 0 && collider.Contains(world))
                .Where(collider => UIPanel.Find(collider.Transform)?.IsVisible(world) ?? true)
                .OrderByDescending(HitOrder)
                .Select(collider => collider.SceneObject)
                .Where(hit => !hits.Contains(hit)));
        }

        hits.AddRange(SceneRaycaster.HitsAt(screenPoint).Where(hit => !hits.Contains(hit)));
        return hits;
    }

    private static (int SortingOrder, int PanelDepth, int WidgetDepth) HitOrder(UIBoxCollider collider)
    {
        var panel = UIPanel.Find(collider.Transform);
        var widget = collider.SceneObject.GetComponent<UIWidget>() ?? collider.SceneObject.GetComponentInChildren<UIWidget>();
        return (panel?.SortingOrder ?? 0, panel?.Depth ?? 0, widget?.Depth ?? 0);
    }
}
