/*
 * Checks the immediate GUI pass, in which the host calls OnGui on components during a step and the
 * backend records the controls they place. GuiProbe places a button and counts presses, and the
 * tests read either the recorded list or that count. The host is created without a frame renderer
 * and the scene has no camera, so the pass depends on neither.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Places one button (top-left origin) and counts its presses; can be told to fail before placing it.</summary>
public sealed class GuiProbe : Component
{
    public Rect Area { get; set; } = new(10, 20, 100, 50);

    public string Text { get; set; } = "probe";

    public bool Fail { get; set; }

    public int Presses { get; private set; }

    protected override void OnGui()
    {
        // Throwing before the button is placed means a failed probe leaves no control in the list.
        if (Fail)
        {
            throw new InvalidOperationException("gui failed");
        }

        if (ImmediateGui.Button(Area, Text))
        {
            Presses++;
        }
    }
}

[Collection("Engine")]
public sealed class GuiPassTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EachFrameRecordsTheControlsOfEnabledComponentsOnly()
    {
        new SceneObject("a").AddComponent<GuiProbe>().Text = "a";
        var b = new SceneObject("b").AddComponent<GuiProbe>();
        b.Text = "b";

        host.Step();
        Assert.Equal(["a", "b"], host.RenderBackend.GuiList.Select(c => c.Text));

        b.Enabled = false;
        host.Step();
        // The list is rebuilt for each frame, so the control of the disabled component disappears
        // without being removed by hand.
        Assert.Equal(["a"], host.RenderBackend.GuiList.Select(c => c.Text));
        Assert.Equal(GuiControlKind.Button, host.RenderBackend.GuiList[0].Kind);
    }

    [Fact]
    public void AFailingPassIsLoggedAndTheOthersStillPaint()
    {
        using var log = new LogRecorder();
        new SceneObject("broken").AddComponent<GuiProbe>().Fail = true;
        new SceneObject("fine").AddComponent<GuiProbe>().Text = "fine";

        host.Step();

        // The broken component was created first, so its exception must be caught per component
        // for the second one to be reached.
        Assert.Equal(["fine"], host.RenderBackend.GuiList.Select(c => c.Text));
        Assert.Contains(log.Messages(LogKind.Exception), line => line.Contains("gui failed", StringComparison.Ordinal));
    }

    // Controls count from the top of the screen, the pointer from the bottom; a press counts in its first frame only.
    [Theory]
    [InlineData(15, 25, 1)]
    [InlineData(109, 69, 1)]
    [InlineData(110, 25, 0)]
    [InlineData(15, 70, 0)]
    [InlineData(15, 15, 0)]
    public void AButtonAnswersAPointerGoingDownInsideIt(float x, float yFromTop, int presses)
    {
        // The default area covers x from 10 up to but not including 110, and y from 20 up to but
        // not including 70. So 109 and 69 hit, while 110 and 70 miss.
        var probe = new SceneObject("probe").AddComponent<GuiProbe>();
        host.Step();
        host.Input.PointerPosition = new Vector2(x, ScreenInfo.Height - yFromTop);
        host.Input.PressButton();
        // The button stays down for all three frames, yet the count may not exceed one.
        host.Step(3);

        Assert.Equal(presses, probe.Presses);
    }
}
