using System.Numerics;

namespace Engine;

/// <summary>
/// Turns a window's ordered presses, releases and wheel steps into frame snapshots, so that none is lost to
/// the frame's once-a-frame reading of held state: a frame takes the events in order until one would change
/// what the frame already changed (a second pointer button change, or the same key again), and the rest waits
/// for the next frame. A click within one frame is then seen as a press in one frame and a release in the next;
/// a frame whose pointer button changed has the pointer where the change happened.
/// </summary>
public sealed class InputEventQueue
{
    private readonly Queue<InputEvent> pending = new();
    private readonly HashSet<int> buttons = [];
    private readonly HashSet<Key> keys = [];

    /// <summary>Events waiting for a later frame.</summary>
    public int Pending => pending.Count;

    public void Add(in InputEvent input) => pending.Enqueue(input);

    /// <summary>Releases every held key in a later frame: keys let go while the window has no focus send no release to it.</summary>
    public void ReleaseKeys()
    {
        foreach (var key in keys.Except(pending.Where(e => e.Kind == InputEventKind.KeyUp).Select(e => e.Key)).ToArray())
        {
            pending.Enqueue(InputEvent.Released(key));
        }
    }

    /// <summary>
    /// The next frame's input. <paramref name="pointer"/> is where the pointer is now: the frame's position
    /// unless a pointer button changed in it.
    /// </summary>
    public InputSnapshot NextFrame(Vector2 pointer, string typedText)
    {
        var changedKeys = new HashSet<Key>();
        Vector2? buttonChangedAt = null;
        var scroll = Vector2.Zero;
        while (pending.TryPeek(out var next))
        {
            if (next.Kind is InputEventKind.ButtonDown or InputEventKind.ButtonUp)
            {
                if (buttonChangedAt is not null)
                {
                    break;
                }

                if (Apply(buttons, next.Button, next.Kind == InputEventKind.ButtonDown))
                {
                    buttonChangedAt = next.Position;
                }
            }
            else if (next.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp)
            {
                if (changedKeys.Contains(next.Key))
                {
                    break;
                }

                if (Apply(keys, next.Key, next.Kind == InputEventKind.KeyDown))
                {
                    changedKeys.Add(next.Key);
                }
            }
            else
            {
                scroll += next.Scroll;
            }

            pending.Dequeue();
        }

        return new InputSnapshot
        {
            PointerPosition = buttonChangedAt ?? pointer,
            HeldButtons = new HashSet<int>(buttons),
            HeldKeys = new HashSet<Key>(keys),
            ScrollDelta = scroll,
            TypedText = typedText,
        };
    }

    // A press of what is held or a release of what is not (a key's auto-repeat) changes nothing.
    private static bool Apply<T>(HashSet<T> held, T item, bool down) => down ? held.Add(item) : held.Remove(item);
}
