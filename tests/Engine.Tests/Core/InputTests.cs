/*
 * Checks what game code reads from EngineInput after a headless device was changed and the engine
 * stepped, and how a route table is judged for network reachability. Device changes made through
 * Host.Input become visible at the next Host.Step, so each test alternates the two and reads
 * phases in between. Touches can come from the pressed pointer, from real fingers, or from the
 * wheel with Ctrl held. The route tests need no engine and pass text or a path straight to
 * RouteTable.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void PointerIsTouchZeroThroughItsPhases()
    {
        var phases = new List<TouchPhase>();
        Host.Input.PointerPosition = new Vector2(10, 20);
        Host.Input.PressButton();
        Host.Step();
        Assert.True(EngineInput.GetPointerButtonDown(0));
        phases.Add(EngineInput.GetTouch(0).Phase);
        Host.Step();
        phases.Add(EngineInput.GetTouch(0).Phase);
        // A shift from x 10 to 15 while held turns the touch from Stationary to Moved, with a
        // delta of (5, 0).
        Host.Input.PointerPosition = new Vector2(15, 20);
        Host.Step();
        phases.Add(EngineInput.GetTouch(0).Phase);
        Assert.Equal(new Vector2(5, 0), EngineInput.GetTouch(0).DeltaPosition);
        Host.Input.ReleaseButton();
        Host.Step();
        phases.Add(EngineInput.GetTouch(0).Phase);
        Assert.True(EngineInput.GetPointerButtonUp(0));
        // An ended touch is reported for one frame; this further step is what brings the count to
        // zero.
        Host.Step();

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal(0, EngineInput.TouchCount);
    }

    [Fact]
    public void FingersOnTheScreenAreTheTouchesThroughTheirPhases()
    {
        Host.Input.PointerPosition = new Vector2(5, 5);
        // The pointer stays pressed for the whole test. While fingers are down it adds no touch of
        // its own, so the count is three and not four.
        Host.Input.PressButton();
        Host.Input.Fingers.AddRange([new Vector2(10, 10), new Vector2(50, 10), new Vector2(90, 10)]);
        Host.Step();
        Assert.Equal(3, EngineInput.TouchCount);
        Assert.Equal(new Touch(2, new Vector2(90, 10), Vector2.Zero, TouchPhase.Began), EngineInput.GetTouch(2));

        Host.Input.Fingers[1] = new Vector2(55, 10);
        // The lifted finger stays in the list for one more frame as Ended, at its last position
        // and with a zero delta, while finger 1 reports its move of 5.
        Host.Input.Fingers.RemoveAt(2);
        Host.Step();
        Assert.Equal(
            [new Touch(0, new Vector2(10, 10), Vector2.Zero, TouchPhase.Stationary), new Touch(1, new Vector2(55, 10), new Vector2(5, 0), TouchPhase.Moved), new Touch(2, new Vector2(90, 10), Vector2.Zero, TouchPhase.Ended)],
            Enumerable.Range(0, EngineInput.TouchCount).Select(EngineInput.GetTouch));

        Host.Input.Fingers.Clear();
        Host.Step();
        Assert.All(Enumerable.Range(0, EngineInput.TouchCount).Select(EngineInput.GetTouch), t => Assert.Equal(TouchPhase.Ended, t.Phase));
        // After the frame of ended fingers, the pointer that is still pressed takes over as the
        // only touch, at (5, 5).
        Host.Step();
        Assert.Equal(1, EngineInput.TouchCount);
        Assert.Equal(new Vector2(5, 5), EngineInput.GetTouch(0).Position);
    }

    [Fact]
    public void CtrlWithTheWheelSimulatesATwoFingerPinch()
    {
        Host.Input.PointerPosition = new Vector2(100, 100);
        Host.Input.PressKey(Key.LeftControl);
        Host.Input.Scroll(new Vector2(0, 1));
        Host.Step();
        Assert.Equal(2, EngineInput.TouchCount);
        var before = Vector2.Distance(EngineInput.GetTouch(0).Position, EngineInput.GetTouch(1).Position);
        // The wheel step is used up by the pinch, so game code must not see it as scrolling too.
        Assert.Equal(Vector2.Zero, EngineInput.ScrollDelta);

        Host.Input.Scroll(new Vector2(0, 2));
        Host.Step();
        var after = Vector2.Distance(EngineInput.GetTouch(0).Position, EngineInput.GetTouch(1).Position);
        Assert.Equal(TouchPhase.Moved, EngineInput.GetTouch(1).Phase);

        // Letting go of Ctrl ends both simulated touches: one frame as Ended, then none.
        Host.Input.ReleaseKey(Key.LeftControl);
        Host.Step();
        Assert.Equal(TouchPhase.Ended, EngineInput.GetTouch(0).Phase);
        Host.Step();

        Assert.True(after > before);
        Assert.Equal(0, EngineInput.TouchCount);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Home)]
    public void KeysReportDownHeldAndUp(Key key)
    {
        Host.Input.PressKey(key);
        Host.Step();
        var down = (EngineInput.GetKeyDown(key), EngineInput.GetKey(key));
        // Without a new press, the second frame keeps GetKey true but drops GetKeyDown, which
        // holds for the first frame only.
        Host.Step();
        var held = (EngineInput.GetKeyDown(key), EngineInput.GetKey(key));
        Host.Input.ReleaseKey(key);
        Host.Step();

        Assert.Equal((true, true), down);
        Assert.Equal((false, true), held);
        Assert.True(EngineInput.GetKeyUp(key));
    }
}

public sealed class PlatformFactsTests
{
    /// <summary>
    /// Column line of the Linux route table. Rows are appended to it, so the empty case is a table
    /// with a heading and no routes.
    /// </summary>
    private const string Header = "Iface\tDestination\tGateway \tFlags\tRefCnt\tUse\tMetric\tMask\t\tMTU\tWindow\tIRTT\n";

    /// <summary>
    /// A route counts when its destination is all zeros and the lowest flag bit, "up", is set. 0003
    /// has that bit; 0002 is a default route that is not up; the third row is up but leads only to
    /// a subnet.
    /// </summary>
    [Theory]
    [InlineData("eth0\t00000000\t0102A8C0\t0003\t0\t0\t100\t00000000\t0\t0\t0\n", true)]
    [InlineData("eth0\t00000000\t0102A8C0\t0002\t0\t0\t100\t00000000\t0\t0\t0\n", false)]
    [InlineData("eth0\t0002A8C0\t00000000\t0001\t0\t0\t100\t00FFFFFF\t0\t0\t0\n", false)]
    [InlineData("", false)]
    public void NetworkIsReachableWhenADefaultRouteIsUp(string routes, bool expected) =>
        Assert.Equal(expected, RouteTable.HasDefaultRouteIn(Header + routes));

    /// <summary>
    /// The fresh GUID names a file that does not exist; the answer must be false and not an
    /// exception.
    /// </summary>
    [Fact]
    public void AMissingRouteTableMeansUnreachable() =>
        Assert.False(RouteTable.HasDefaultRoute(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))));
}
