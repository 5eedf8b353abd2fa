using System.Numerics;

namespace Engine;

/// <summary>Input that tests drive: held state stays until changed; scrolls and typed text last one frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<int> buttons = new();
    private readonly HashSet<Key> keys = new();
    private Vector2 scroll;
    private string typed = string.Empty;
    private InputSnapshot? last;

    public Vector2 PointerPosition { get; set; }

    /// <summary>Fingers held on the screen (finger id = index); empty when none touch.</summary>
    public List<Vector2> Fingers { get; } = [];

    public void PressButton(int button = 0) => buttons.Add(button);

    public void ReleaseButton(int button = 0) => buttons.Remove(button);

    public void PressKey(Key key) => keys.Add(key);

    public void ReleaseKey(Key key) => keys.Remove(key);

    public void Scroll(Vector2 delta) => scroll += delta;

    public void Type(string text) => typed += text;

    /// <summary>This frame's input; while nothing changed, the last frame's snapshot again (snapshots never change).</summary>
    public InputSnapshot Read()
    {
        if (last is { } unchanged && Unchanged(unchanged))
        {
            return unchanged;
        }

        var snapshot = last = new InputSnapshot
        {
            PointerPosition = PointerPosition,
            HeldButtons = new HashSet<int>(buttons),
            HeldKeys = new HashSet<Key>(keys),
            ScrollDelta = scroll,
            Fingers = [.. Fingers],
            TypedText = typed,
        };
        scroll = Vector2.Zero;
        typed = string.Empty;
        return snapshot;
    }

    private bool Unchanged(InputSnapshot snapshot) =>
        scroll == Vector2.Zero && typed.Length == 0 && snapshot.ScrollDelta == Vector2.Zero && snapshot.TypedText.Length == 0
        && snapshot.PointerPosition == PointerPosition && buttons.SetEquals(snapshot.HeldButtons) && keys.SetEquals(snapshot.HeldKeys)
        && snapshot.Fingers.Count == Fingers.Count && (Fingers.Count == 0 || Fingers.SequenceEqual(snapshot.Fingers));
}
