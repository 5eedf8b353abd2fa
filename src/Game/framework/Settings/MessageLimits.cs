namespace Quenzar;

/// <summary>
/// The bounds of the message pipeline. A deployment may set them in the product settings ("Messages");
/// these defaults fit the protocol: the largest message it carries is the login answer with the game
/// settings inline, which the local server's content makes about 2.5 KB long (measured by a test).
/// </summary>
public sealed class MessageLimits
{
    /// <summary>A received message longer than this closes the socket.</summary>
    public int MaxMessageBytes { get; set; } = 1024 * 1024;

    /// <summary>The socket is not read while more messages than this wait for the main thread.</summary>
    public int MaxWaitingMessages { get; set; } = 256;

    /// <summary>The socket is not read while more bytes than this wait for the main thread.</summary>
    public int MaxWaitingBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>
    /// Milliseconds of one frame the dispatcher may go on delivering past its ten messages while it is behind
    /// (<see cref="CatchUpAfterSeconds"/>); the ten of every frame never wait for it.
    /// </summary>
    public double FrameBudgetMilliseconds { get; set; } = 8;

    /// <summary>
    /// Seconds of real time the oldest waiting message may have waited before the dispatcher counts as behind
    /// and spends the frame budget on more messages; a message queued within this time waits its turn of ten.
    /// </summary>
    public double CatchUpAfterSeconds { get; set; } = 0.25;

    /// <summary>Bytes of a message a log line quotes; the line also gives the full length.</summary>
    public int MaxQuotedBytes { get; set; } = 2048;

    /// <summary>The limits in force; replaced whole by the product settings.</summary>
    public static MessageLimits Current { get; set; } = new();

    /// <summary>Refuses a limit that would stop the pipeline or let it run unbounded.</summary>
    public void Validate(string source)
    {
        if (MaxMessageBytes < 1024 || MaxWaitingMessages < 1 || MaxWaitingBytes < MaxMessageBytes || FrameBudgetMilliseconds <= 0 || CatchUpAfterSeconds < 0 || MaxQuotedBytes < 64)
        {
            throw new InvalidDataException(
                "Message limits out of range in " + source + ": MaxMessageBytes at least 1024, MaxWaitingMessages at least 1, " +
                "MaxWaitingBytes at least MaxMessageBytes, FrameBudgetMilliseconds above 0, CatchUpAfterSeconds not below 0, " +
                "MaxQuotedBytes at least 64");
        }
    }
}
