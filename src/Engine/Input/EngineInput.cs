using System.Numerics;

namespace Engine;

/// <summary>
/// This frame's input, read once per frame from the input source. Fingers on a touch screen are the
/// touches; without them the pointer is touch 0 while its first button is held, and holding left Ctrl
/// with the wheel simulates a two-finger pinch.
/// </summary>
public static class EngineInput
{
    private static readonly PinchSimulator Pinch = new();
    private static InputSnapshot current = InputSnapshot.Empty;
    private static InputSnapshot previous = InputSnapshot.Empty;
    private static Touch[] touches = [];

    /// <summary>Pixels, bottom-left origin.</summary>
    public static Vector2 PointerPosition => current.PointerPosition;

    /// <summary>The wheel this frame; zero while the wheel drives a pinch.</summary>
    public static Vector2 ScrollDelta => current.HeldKeys.Contains(PinchSimulator.Modifier) ? Vector2.Zero : current.ScrollDelta;

    public static string TypedText => current.TypedText;

    public static int TouchCount => touches.Length;

    public static bool GetPointerButton(int button) => current.HeldButtons.Contains(button);

    public static bool GetPointerButtonDown(int button) => current.HeldButtons.Contains(button) && !previous.HeldButtons.Contains(button);

    public static bool GetPointerButtonUp(int button) => !current.HeldButtons.Contains(button) && previous.HeldButtons.Contains(button);

    public static bool GetKey(Key key) => current.HeldKeys.Contains(key);

    public static bool GetKeyDown(Key key) => current.HeldKeys.Contains(key) && !previous.HeldKeys.Contains(key);

    public static bool GetKeyUp(Key key) => !current.HeldKeys.Contains(key) && previous.HeldKeys.Contains(key);

    public static Touch GetTouch(int index) => touches[index];

    internal static void BeginFrame(IInputSource source)
    {
        previous = current;
        current = source.Read();
        var pinch = Pinch.Update(current);
        touches = current.Fingers.Count > 0 || previous.Fingers.Count > 0 ? FingerTouches() : pinch.Length > 0 ? pinch : PointerTouch();
    }

    internal static void Reset()
    {
        current = previous = InputSnapshot.Empty;
        touches = [];
        Pinch.Reset();
    }

    // Fingers lifted since the last frame end here, where they were.
    private static Touch[] FingerTouches() =>
        Enumerable.Range(0, Math.Max(current.Fingers.Count, previous.Fingers.Count)).Select(id =>
        {
            var wasDown = id < previous.Fingers.Count;
            if (id >= current.Fingers.Count)
            {
                return new Touch(id, previous.Fingers[id], Vector2.Zero, TouchPhase.Ended);
            }

            var position = current.Fingers[id];
            var delta = wasDown ? position - previous.Fingers[id] : Vector2.Zero;
            var phase = !wasDown ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            return new Touch(id, position, delta, phase);
        }).ToArray();

    private static Touch[] PointerTouch()
    {
        var held = GetPointerButton(0);
        var wasHeld = previous.HeldButtons.Contains(0);
        if (!held && !wasHeld)
        {
            return [];
        }

        var delta = wasHeld ? current.PointerPosition - previous.PointerPosition : Vector2.Zero;
        var phase = !held ? TouchPhase.Ended
            : !wasHeld ? TouchPhase.Began
            : delta == Vector2.Zero ? TouchPhase.Stationary
            : TouchPhase.Moved;
        return [new Touch(0, current.PointerPosition, delta, phase)];
    }
}
