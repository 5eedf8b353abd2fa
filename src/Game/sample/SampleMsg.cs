namespace QuenzarSample;

/// <summary>
/// The sample game's controller messages, raised on <see cref="Quenzar.CtrlDispatcher"/> in a range of their
/// own; the scripts hear them with <c>AppEvents.AddCtrlListener</c>.
/// </summary>
public static class SampleMsg
{
    public const uint BASE = 900000;

    /// <summary>A check-in went through; the payload is the day claimed.</summary>
    public const uint CheckIn_Claimed = 900001;

    /// <summary>A check-in was refused; the payload is the server's error text, or <see cref="CheckInCtrl.NotSent"/>.</summary>
    public const uint CheckIn_Refused = 900002;
}
