using System.Numerics;
using Engine;
using Toolkit;

namespace Quenzar;

/// <summary>
/// Pointer-event helpers over the UI toolkit: the UI raycaster on cameras, simulated clicks, passing an event
/// on to the objects below, and what lies under the first touch.
/// </summary>
public static class EventUtil
{
    /// <summary>The camera's UI raycaster (its <see cref="UICamera"/>), added when missing.</summary>
    public static UICamera GetUIRaycaster(Camera camera) => EngineUtil.GetComponentOrAdd<UICamera>(camera);

    /// <summary>The camera's raycaster of the engine's box volumes, added when missing.</summary>
    public static VolumeRaycaster Get3DRaycaster(Camera camera) => EngineUtil.GetComponentOrAdd<VolumeRaycaster>(camera);

    /// <summary>The camera's raycaster of the engine's flat (2D) areas, added when missing.</summary>
    public static AreaRaycaster Get2DRaycaster(Camera camera) => EngineUtil.GetComponentOrAdd<AreaRaycaster>(camera);

    public static void SetUIRaycasterEnabled(Camera camera, bool enabled) => SetEnabled(GetUIRaycaster(camera), enabled);

    public static void Set3DRaycasterEnabled(Camera camera, bool enabled) => SetEnabled(Get3DRaycaster(camera), enabled);

    public static void Set2DRaycasterEnabled(Camera camera, bool enabled) => SetEnabled(Get2DRaycaster(camera), enabled);

    /// <summary>Has every adapter on the object handle the event; false when none is there to handle it.</summary>
    public static bool Execute(SceneObject target, PointerEventKind kind, BaseEventData data)
    {
        if (target == null || !target.ActiveInHierarchy)
        {
            return false;
        }

        var handled = false;
        foreach (var receiver in target.GetComponents<PointerEventReceiver>())
        {
            if (receiver.IsActiveAndEnabled)
            {
                receiver.Handle(kind, data);
                handled = true;
            }
        }

        return handled;
    }

    /// <summary>A pointer click on the object, as if the pointer had pressed and released it.</summary>
    public static void ExecuteClickEvent(SceneObject go) =>
        Execute(go, PointerEventKind.PointerClick, new PointerEventData { clickCount = 1, pointerPress = go, rawPointerPress = go });

    public static void PenetrateExecuteClick(PointerEventData data, PointerEventKind kind, bool isPenetrateOnce) =>
        Penetrate(data, kind, isPenetrateOnce, (passed, hit) => passed.pointerPress = hit);

    public static void PenetrateExecuteDrag(PointerEventData data, PointerEventKind kind, bool isPenetrateOnce) =>
        Penetrate(data, kind, isPenetrateOnce, (passed, hit) => passed.pointerDrag = hit);

    /// <summary>Every object hit at the screen position, front-most first.</summary>
    public static List<SceneObject> GetPosRaycastResults(Vector2 position) => UIRaycastAll.At(position);

    /// <summary>The object of the first hit under the first touch, or none (also when nothing touches).</summary>
    public static SceneObject? GetTopRaycastResult() =>
        EngineInput.TouchCount == 0 ? null : GetPosRaycastResults(EngineInput.GetTouch(0).Position).FirstOrDefault();

    /// <summary>Whether the first touch is over an object that takes pointer events.</summary>
    public static bool IsPointerOnEventObj() => GetTopRaycastResult() is not null;

    /// <summary>Whether anything is hit under the first touch.</summary>
    public static bool HasRaycastResult() => IsPointerOnEventObj();

    private static void SetEnabled(Component raycaster, bool enabled)
    {
        if (raycaster.Enabled != enabled)
        {
            raycaster.Enabled = enabled;
        }
    }

    // The passed-on event carries only its targets: position, delta, button and click count stay unset.
    private static void Penetrate(PointerEventData data, PointerEventKind kind, bool isPenetrateOnce, Action<PointerEventData, SceneObject> target)
    {
        var noted = data.pointerCurrentRaycast;
        foreach (var hit in GetPosRaycastResults(data.position))
        {
            if (hit == noted)
            {
                continue;
            }

            var passed = new PointerEventData { rawPointerPress = hit };
            target(passed, hit);
            Execute(hit, kind, passed);
            if (isPenetrateOnce)
            {
                return;
            }
        }
    }
}
