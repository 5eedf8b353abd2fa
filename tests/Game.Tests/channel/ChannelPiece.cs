using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Channel;

/// <summary>
/// The channel piece of a <see cref="GameTestBed"/> (<c>GameTestBed.With().Channel(side)</c>): the Android side (none
/// unless a test asks for the double), the prefix, a recording clipboard and address opener; the bed puts the settings back.
/// Answers that reached the channel dispatcher are recorded with the thread they arrived on.
/// </summary>
internal sealed class ChannelPiece : IDisposable
{
    public const string Prefix = "tarvenn";

    private readonly List<Answer> answers = [];
    private readonly GameTestBed bed;

    public ChannelPiece(GameTestBed bed, FakeAndroidSide? androidSide)
    {
        this.bed = bed;
        LogUtil.EnableLog(true);
        Platform.Android.AndroidSide.Current = androidSide;
        Side = androidSide;
        AndroidChannelCBApi.ApiPrefix = Prefix;
        DeviceServices.Clipboard = Clipboard;
        DeviceServices.AddressOpener = Opener;
        Log = new CapturedLog();
    }

    public FakeAndroidSide? Side { get; }

    public MemoryClipboard Clipboard { get; } = new();

    public RecordingOpener Opener { get; } = new();

    public CapturedLog Log { get; }

    public ChannelDispatcher Dispatcher => ChannelDispatcher.Instance!;

    public IReadOnlyList<Answer> Answers => answers;

    /// <summary>Records every answer of these ids.</summary>
    public void Listen(params uint[] msgIds)
    {
        foreach (var id in msgIds)
        {
            Dispatcher.AddListener(id, payload => answers.Add(new Answer(id, payload, DeviceConst.IsRunInMainThread)));
        }
    }

    public void Step(int frames = 1) => bed.Host.Step(frames);

    public void Dispose()
    {
        Log.Dispose();
        Quenzar.Channel.Dispose();
        Platform.Android.AndroidSide.Current = null;
    }

    public sealed record Answer(uint MsgId, object? Payload, bool OnMainThread);
}

/// <summary>Keeps the addresses instead of opening them.</summary>
internal sealed class RecordingOpener : IAddressOpener
{
    public List<string> Opened { get; } = [];

    public void Open(string address) => Opened.Add(address);
}
