using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// The state of one pointer the UI camera follows: a mouse button (ids -1 left, -2 right, -3 middle) or a
/// touch (its finger id, 0 and up). Positions and deltas are screen pixels, bottom-left origin.
/// </summary>
public sealed class MouseOrTouch(int touchId)
{
    public int TouchId { get; } = touchId;

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>Movement since the press.</summary>
    public Vector2 TotalDelta { get; internal set; }

    /// <summary>The object pressed, and the one under the pointer now.</summary>
    public SceneObject? Pressed { get; internal set; }

    public SceneObject? Current { get; internal set; }

    /// <summary>The object being dragged once the drag started.</summary>
    public SceneObject? Dragged { get; internal set; }

    public bool DragStarted { get; internal set; }

    public bool IsMouse => TouchId < 0;

    internal SceneObject? LastClicked { get; set; }

    internal float LastClickTime { get; set; } = float.NegativeInfinity;
}
