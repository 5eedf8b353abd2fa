using System.Numerics;

namespace Engine;

/// <summary>What an input source saw during one frame.</summary>
public sealed class InputSnapshot
{
    public static readonly InputSnapshot Empty = new();

    /// <summary>Pointer position in pixels, bottom-left origin.</summary>
    public Vector2 PointerPosition { get; init; }

    /// <summary>Held pointer buttons: 0 left, 1 right, 2 middle.</summary>
    public IReadOnlySet<int> HeldButtons { get; init; } = new HashSet<int>();

    /// <summary>Wheel movement this frame (y up is away from the user).</summary>
    public Vector2 ScrollDelta { get; init; }

    public IReadOnlySet<Key> HeldKeys { get; init; } = new HashSet<Key>();

    /// <summary>Fingers on a touch screen, by finger id; when any are down they are the touches.</summary>
    public IReadOnlyList<Vector2> Fingers { get; init; } = [];

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; init; } = string.Empty;
}
