using System.Numerics;
using Engine;
using Quenzar.SceneKit;

namespace LuaHost;

/// <summary>
/// Drags placed items with the left button: a press on an item clicks it, holding it for
/// <see cref="InputManager.BEGIN_DRAG_TIME"/> seconds starts the drag, moving the pointer moves the item over the
/// ground and a release drops it on the cells it was last checked on (or puts it back). Each step of a drag is
/// logged once: its start, each cell it is checked on, and where it ends.
/// </summary>
public sealed class ItemDragger(InputManager input)
{
    private IClickable? pressedItem;
    private float pressTime;
    private bool dragging;
    private Vector2? checkedCell;

    public bool Dragging => dragging;

    public void Step(WorldRay ray)
    {
        if (EngineInput.GetPointerButtonDown(0))
        {
            pressedItem = ScenePicking.Raycast(ray, InputManager.PickDistance, 1 << LayoutLayers.Clickable, out var hit)
                ? hit.SceneObject.GetComponent<ClickableBehaviour>()
                : null;
            pressTime = 0f;
            pressedItem?.OnClick();
        }
        else if (EngineInput.GetPointerButton(0) && pressedItem != null)
        {
            pressTime += EngineTime.DeltaTime;
            var ground = GroundPoint(ray);
            if (!dragging && pressTime >= InputManager.BEGIN_DRAG_TIME && pressedItem.IsCanDrag() && ground is { } start)
            {
                input.ForceDragObj(pressedItem, start);
                dragging = true;
                checkedCell = null;
                EngineLog.Info($"[LayoutTool] dragging item {Name(pressedItem)}");
            }
            else if (dragging && ground is { } at)
            {
                pressedItem.OnDragUpdate(at);
                InputManager.DragUpdateCallBack?.Invoke(pressedItem);
                ReportCell(pressedItem);
            }
        }
        else if (EngineInput.GetPointerButtonUp(0) && dragging)
        {
            pressedItem?.OnDragEnd();
            input.EndDrag();
            ReportDrop(pressedItem);
            dragging = false;
            pressedItem = null;
        }
    }

    private void ReportCell(IClickable item)
    {
        if (item.GetOtherParam() is not SceneItem scene)
        {
            return;
        }

        var cell = CellOf(scene);
        if (cell != checkedCell)
        {
            checkedCell = cell;
            EngineLog.Info($"[LayoutTool] item {Name(item)} over {ItemPlacer.CellText(cell)}: {(scene.IsDragValidNow ? "fits" : "does not fit")}");
        }
    }

    private static void ReportDrop(IClickable? item)
    {
        if (item?.GetOtherParam() is SceneItem scene)
        {
            EngineLog.Info($"[LayoutTool] item {Name(item)} {(scene.IsDragValidNow ? "dropped on" : "put back on")} {ItemPlacer.CellText(CellOf(scene))}");
        }
    }

    private static Vector2 CellOf(SceneItem item) =>
        new(MathF.Truncate(item.Transform.LocalPosition.X), MathF.Truncate(item.Transform.LocalPosition.Z));

    private static string Name(IClickable item) => (item.GetOtherParam() as SceneItem)?.GetPlaceInfo()?.UID.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?";

    private static Vector2? GroundPoint(WorldRay ray) =>
        ScenePicking.Raycast(ray, InputManager.PickDistance, LayoutLayers.GroundMask, out var hit) ? new Vector2(hit.Point.X, hit.Point.Z) : null;
}
