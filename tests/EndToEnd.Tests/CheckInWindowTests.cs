using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>
/// The sample's check-in list in a real window, scrolled with the real wheel: each notch moves the list by
/// the scroll view's ScrollWheelFactor (40 UI units, the toolkit's default, which the sample keeps), the way
/// the list itself reports where it came to rest (scripts/UI/CheckInScreen.lua).
/// </summary>
[Collection(RealPointerCollection.Name)]
public sealed class CheckInWindowTests : IDisposable
{
    private const float Notch = 40f;
    private const string Place = "[Sample] check-in list at ";

    private readonly ServedPlayer served = new("checkin-window");

    private GameServerProcess Server => served.Server;

    private string Data => served.Data;

    public void Dispose() => served.Dispose();

    [WindowFact]
    public void EachWheelNotchMovesTheListByTheFactorTowardTheUserDownAndAwayUp()
    {
        using var player = RunningPlayer.Start(
            new Dictionary<string, string> { ["QUENZAR_SAMPLE_DRIVE"] = "checkin:open" }, "--data-dir", Data, "--server", Server.BinarySocketUrl);
        Assert.EndsWith("ready at 0.0", player.Line(player.WaitForLine("[Sample] check-in list ready at", ServedPlayer.StartCap)), StringComparison.Ordinal);
        var window = XPointer.WindowOf(player);

        // The window's middle is the middle of the list, whatever size the window has.
        var (width, height) = window.Size();
        window.MoveTo(width / 2, height / 2);

        var places = new List<float>();
        foreach (var down in new[] { true, true, false })
        {
            var before = player.LineCount;
            window.WheelNotch(down);
            var line = player.Line(player.WaitForLine(Place, ServedPlayer.StepCap, before));
            places.Add(float.Parse(line[(line.IndexOf(Place, StringComparison.Ordinal) + Place.Length)..], CultureInfo.InvariantCulture));
        }

        Assert.Equal(Notch, places[0], 1f);
        Assert.Equal(2 * Notch, places[1], 1f);
        Assert.Equal(Notch, places[2], 1f);
    }
}
