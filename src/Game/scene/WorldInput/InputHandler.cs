using System.Numerics;
using Engine;
using Toolkit;

/// <summary>
/// Hands the engine's start and late update on under other names, so that the input handlers' own steps
/// can be called OnStart and OnUpdate.
/// </summary>
public abstract class InputHandlerHooks : Component
{
    protected sealed override void OnStart() => StartHandler();

    protected sealed override void OnLateUpdate() => AfterUpdates();

    private protected abstract void StartHandler();

    private protected abstract void AfterUpdates();
}

/// <summary>
/// Base of the world input handlers. Once per frame, after the updates, the first handler to run its late
/// step hands the input to the current handler and, unless it blocks the others, to every other handler
/// that does not block either; a handler takes input only over its own part of the scene.
/// </summary>
public abstract class InputHandler : InputHandlerHooks
{
    static InputHandler() => Quenzar.GlobalState.Register(typeof(InputHandler), Quenzar.GlobalStateStage.Statics, ForgetHandlers);

    public static readonly List<InputHandler> list = [];
    public static InputHandler? current;
    public static int updateFrame = -1;
    public static readonly WorldPlane plane2D = WorldPlane.Z0;

    public Camera? camera;
    public bool blockOthers = true;
    public int raycastLayerMask = -1;
    public Transform? raycastRoot;
    public RayHit raycastHit;
    protected bool started;

    public static InputHandler? Current => current;

    /// <summary>The layer the toolkit's UI objects are on ("UI").</summary>
    public static int UILayer { get; set; } = 5;

    public static void UpdateAll()
    {
        if (current == null)
        {
            return;
        }

        var first = current;
        if (first.InputIsValid())
        {
            first.HandleInput();
        }

        if (first.blockOthers)
        {
            return;
        }

        foreach (var handler in list.ToArray())
        {
            if (handler != first && !handler.blockOthers && handler.InputIsValid())
            {
                handler.HandleInput();
            }
        }
    }

    /// <summary>Whether what lies under the screen point belongs to this handler's part of the scene.</summary>
    public bool Raycast(Vector2 screenPosition)
    {
        if (camera == null)
        {
            return false;
        }

        var ray = camera.ScreenRay(screenPosition);
        if (ScenePicking.Raycast(ray, float.PositiveInfinity, raycastLayerMask, out raycastHit))
        {
            return IsUnderRoot(raycastHit.SceneObject);
        }

        if (!plane2D.Raycast(ray, out var enter))
        {
            return false;
        }

        var point = ray.GetPoint(enter);
        var area = ScenePicking.OverlapPoint(new Vector2(point.X, point.Y), raycastLayerMask);
        return area != null && IsUnderRoot(area.SceneObject);
    }

    public virtual bool InputIsValid()
    {
        if (raycastRoot == null)
        {
            return true;
        }

        var hovered = UICamera.HoveredObject;
        if (hovered != null && hovered != UICamera.FallThrough)
        {
            return IsUnderRoot(hovered);
        }

        return Raycast(EngineInput.PointerPosition);
    }

    public abstract void HandleInput();

    /// <summary>The handler's own start, after the camera is chosen.</summary>
    public new virtual void OnStart()
    {
    }

    /// <summary>The handler's own step each frame, after the dispatch (the engine's update is not used).</summary>
    public new virtual void OnUpdate()
    {
    }

    protected bool IsUnderRoot(SceneObject obj) => raycastRoot != null && obj.Transform.IsChildOf(raycastRoot);

    protected sealed override void OnEnabled()
    {
        if (started)
        {
            Join();
        }
    }

    protected sealed override void OnDisabled()
    {
        list.Remove(this);
        if (current == this)
        {
            current = list.Count > 0 ? list[^1] : null;
        }
    }

    private protected sealed override void StartHandler()
    {
        if (camera == null)
        {
            camera = SceneObject.Layer == UILayer ? UICamera.Main?.Camera : Camera.Main;
        }

        OnStart();
        started = true;
        Join();
    }

    private protected sealed override void AfterUpdates()
    {
        if (updateFrame != EngineTime.FrameCount)
        {
            UpdateAll();
            updateFrame = EngineTime.FrameCount;
        }

        OnUpdate();
    }

    private static void ForgetHandlers()
    {
        list.Clear();
        current = null;
        updateFrame = -1;
    }

    private void Join()
    {
        list.Remove(this);
        list.Add(this);
        current = this;
    }
}
