using System.Numerics;
using Engine;

namespace LuaHost;

/// <summary>Runs a per-frame step under another name, so that a subclass may name a member after the engine hook.</summary>
public abstract class FrameStepBase : Base
{
    protected abstract void FrameStep();

    protected override void OnUpdate() => FrameStep();
}

/// <summary>The layout tool's input hub: runs the outside input loop each frame and picks ground cells.</summary>
public class InputManager : FrameStepBase
{
    public const float BEGIN_DRAG_TIME = 1f;
    public const float PickDistance = 500f;

    public static InputManager? Inst;
    /// <summary>The outside input loop, called once per frame.</summary>
    public static new Action? OnUpdate;
    public static Action<IClickable?, IClickable?>? ClickObjCallback;
    public static Action<IClickable?>? DragUpdateCallBack;

    private bool m_isDragingItem;
    private bool m_isPressed;
    private IClickable? m_lastDragingObj;
    private IClickable? m_lastClickObj;
    private Camera? m_mainCamera;

    public bool IsDragingItem => m_isDragingItem;

    public bool IsPressed => m_isPressed;

    public IClickable? LastDragingObj => m_lastDragingObj;

    public IClickable? LastClickObj => m_lastClickObj;

    /// <summary>The ground cell under the pointer; (0, 0) over empty space.</summary>
    public Vector2 PickingGrid
    {
        get
        {
            m_mainCamera ??= Camera.Main;
            return GroundPicking.Cell(m_mainCamera, PickDistance) ?? Vector2.Zero;
        }
    }

    public IClickable? PickingObject => null;

    public void ForceDragObj(IClickable? obj, Vector2 startDragPos)
    {
        if (obj == null)
        {
            return;
        }

        if (m_lastClickObj != null && m_lastClickObj != obj)
        {
            m_lastClickObj.OnCancleClick();
        }

        m_isPressed = true;
        m_isDragingItem = true;
        m_lastDragingObj = obj;
        m_lastClickObj = obj;
        obj.OnClick();
        obj.OnDragStart(startDragPos);
    }

    /// <summary>Forgets the drag the input loop ended.</summary>
    public void EndDrag()
    {
        m_isPressed = false;
        m_isDragingItem = false;
        m_lastDragingObj = null;
    }

    protected override void OnCreate() => Inst = this;

    protected override void FrameStep() => OnUpdate?.Invoke();
}

/// <summary>The tool camera: orbits its target at a distance.</summary>
public enum CameraMode
{
    FocusPoint = 0,
}

public class CameraManager : Base
{
    public static CameraManager? Inst;

    public float Distance;
    public float RotateX;
    public float RotateY;
    public Transform? Target;
    private CameraMode m_curMode;

    public CameraMode CurMode
    {
        get => m_curMode;
        set => m_curMode = value;
    }

    public Transform? GetTarget() => Target;

    protected override void OnCreate()
    {
        m_curMode = CameraMode.FocusPoint;
        Inst = this;
    }

    protected override void OnUpdate()
    {
        if (m_curMode != CameraMode.FocusPoint || Target == null)
        {
            return;
        }

        var center = Target.Position;
        Transform.Position = center - Vector3.UnitZ * Distance;
        Transform.LookAt(center, Vector3.UnitY);
        Transform.RotateAround(center, Vector3.UnitX, RotateX);
        Transform.RotateAround(center, Vector3.UnitY, RotateY);
    }
}

/// <summary>Cells on the ground under the pointer.</summary>
public static class GroundPicking
{
    /// <summary>The ground cell under the pointer within the distance, or null.</summary>
    public static Vector2? Cell(Camera? camera, float maxDistance)
    {
        if (camera == null)
        {
            return null;
        }

        var ray = camera.ScreenRay(EngineInput.PointerPosition);
        if (!ScenePicking.Raycast(ray, maxDistance, LayoutLayers.GroundMask, out var hit))
        {
            return null;
        }

        return new Vector2(MathF.Truncate(hit.Point.X), MathF.Truncate(hit.Point.Z));
    }
}
