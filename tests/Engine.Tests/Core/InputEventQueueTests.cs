/*
 * Checks how a queue of input events is cut into frames. A test adds events in the order a window
 * would report them, then calls NextFrame with the current pointer position and typed text, and
 * compares the held buttons, held keys, scroll and text of the frames that come out. Changes that
 * can share a frame do so; a second change of the same key waits for the next one, so a quick tap
 * stays visible. Pending must be back at zero once the expected frames were taken.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Frames built from a window's ordered presses and releases: none is lost, none is reordered.</summary>
public sealed class InputEventQueueTests
{
    private static readonly Vector2 Here = new(10, 20);
    private static readonly Vector2 There = new(300, 400);
    /// <summary>
    /// Differs from both event positions, so a frame that reports it took the live pointer and not
    /// a queued event.
    /// </summary>
    private static readonly Vector2 Now = new(55, 66);

    [Fact]
    public void APressAndReleaseBetweenTwoFramesAreADownFrameThenAnUpFrameWhereTheyHappened()
    {
        var queue = new InputEventQueue();
        queue.Add(InputEvent.Down(0, Here));
        queue.Add(InputEvent.Up(0, Here));

        var down = queue.NextFrame(Now, "");
        var up = queue.NextFrame(Now, "");
        // With the queue empty, the frame falls back to the position passed in: the pointer reads
        // Here, Here, then Now.
        var after = queue.NextFrame(Now, "");

        Assert.Equal([0], down.HeldButtons);
        Assert.Equal(Here, down.PointerPosition);
        Assert.Empty(up.HeldButtons);
        Assert.Equal(Here, up.PointerPosition);
        Assert.Equal(Now, after.PointerPosition);
        Assert.Equal(0, queue.Pending);
    }

    /// <summary>
    /// In the shift case, both presses fit in frame one; the release of A is its second change and
    /// opens frame two, which also takes the release of shift, giving "A,LeftShift" and then "-".
    /// </summary>
    public static TheoryData<string, InputEvent[], string[]> Sequences => new()
    {
        // Each frame's held keys after the events, in frames, "-" for none.
        { "a tap of a key", [InputEvent.Pressed(Key.S), InputEvent.Released(Key.S)], ["S", "-"] },
        { "two keys pressed together share a frame", [InputEvent.Pressed(Key.LeftShift), InputEvent.Pressed(Key.A)], ["A,LeftShift"] },
        { "shift held over a tap of A", [InputEvent.Pressed(Key.LeftShift), InputEvent.Pressed(Key.A), InputEvent.Released(Key.A), InputEvent.Released(Key.LeftShift)], ["A,LeftShift", "-"] },
        { "a key's repeats change nothing", [InputEvent.Pressed(Key.Left), InputEvent.Pressed(Key.Left), InputEvent.Pressed(Key.Left)], ["Left"] },
        { "a double tap", [InputEvent.Pressed(Key.N), InputEvent.Released(Key.N), InputEvent.Pressed(Key.N), InputEvent.Released(Key.N)], ["N", "-", "N", "-"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void KeysChangeInTheirOrderOneChangeOfAKeyAFrame(string what, InputEvent[] events, string[] frames)
    {
        var queue = new InputEventQueue();
        foreach (var e in events)
        {
            queue.Add(e);
        }

        // The key names are sorted ordinally, so the comparison does not depend on the order in
        // which HeldKeys yields them.
        var held = frames.Select(_ => queue.NextFrame(Now, "").HeldKeys).Select(keys => keys.Count == 0 ? "-" : string.Join(",", keys.Select(k => k.ToString()).Order(StringComparer.Ordinal)));

        Assert.True(frames.SequenceEqual(held), $"{what}: {string.Join(" | ", held)}");
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void ADragBetweenTwoFramesIsAPressWhereItStartedAndAReleaseWhereItEnded()
    {
        var queue = new InputEventQueue();
        queue.Add(InputEvent.Down(0, Here));
        queue.Add(InputEvent.Up(0, There));
        // Button 1 goes down where button 0 came up, yet it gets a third frame of its own and does
        // not share the release's.
        queue.Add(InputEvent.Down(1, There));

        var frames = Enumerable.Range(0, 3).Select(_ => queue.NextFrame(Now, "")).ToArray();

        Assert.Equal([(Here, "0"), (There, ""), (There, "1")], frames.Select(f => (f.PointerPosition, string.Join(",", f.HeldButtons))));
    }

    [Fact]
    public void WheelStepsAddUpInTheirFrameAndTypedTextStaysWithTheFrameItCameIn()
    {
        var queue = new InputEventQueue();
        queue.Add(InputEvent.Wheel(Vector2.UnitY));
        queue.Add(InputEvent.Pressed(Key.LeftControl));
        queue.Add(InputEvent.Wheel(Vector2.UnitY));
        // The steps sum to (0,1) + (0,1) + (-1,0) = (-1,2); the key press between them does not
        // split the frame.
        queue.Add(InputEvent.Wheel(-Vector2.UnitX));

        var frame = queue.NextFrame(Now, "ab");
        var next = queue.NextFrame(Now, "");

        Assert.Equal(new Vector2(-1, 2), frame.ScrollDelta);
        Assert.Contains(Key.LeftControl, frame.HeldKeys);
        Assert.Equal("ab", frame.TypedText);
        Assert.Equal(Vector2.Zero, next.ScrollDelta);
        Assert.Equal("", next.TypedText);
    }

    [Fact]
    public void KeysHeldWhenTheFocusLeftAreReleasedOnceInTheNextFrame()
    {
        var queue = new InputEventQueue();
        queue.Add(InputEvent.Pressed(Key.LeftShift));
        queue.Add(InputEvent.Pressed(Key.D));
        queue.NextFrame(Now, "");
        queue.Add(InputEvent.Released(Key.D));

        // The release of D is still queued here. Both keys must be up after a single frame, with
        // no leftover release that would need a second one.
        queue.ReleaseKeys();

        Assert.Empty(queue.NextFrame(Now, "").HeldKeys);
        Assert.Equal(0, queue.Pending);
    }
}
