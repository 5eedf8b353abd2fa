using System.Numerics;
using Engine;

namespace Quenzar;

/// <summary>What every event carries: the object selected when it was raised.</summary>
public class BaseEventData
{
    public SceneObject? selectedObject { get; set; }
}

/// <summary>A pointer event: where the pointer is and which objects it pressed, drags and hits.</summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>The pointer: mouse buttons -1 to -3, touches 0 and up.</summary>
    public int pointerId { get; set; }

    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }

    public float scrollDelta { get; set; }

    /// <summary>1 for a single click, 2 for the second click of a double click.</summary>
    public int clickCount { get; set; }

    /// <summary>The front-most object under the pointer when the event was raised.</summary>
    public SceneObject? pointerCurrentRaycast { get; set; }

    public SceneObject? pointerPress { get; set; }

    public SceneObject? rawPointerPress { get; set; }

    public SceneObject? pointerDrag { get; set; }
}

public delegate void VoidDataDelegate(PointerEventData data);

public delegate void VoidBaseDataDelegate(BaseEventData data);

public delegate void VoidGameObjectDelegate(SceneObject go);
