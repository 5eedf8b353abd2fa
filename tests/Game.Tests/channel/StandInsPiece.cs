using Engine;
using Game.Tests.Support;
using Lua;
using Platform.Backend;
using Platform.GameServices;
using Platform.Social;
using Platform.Store;

namespace Game.Tests.Channel;

/// <summary>
/// The stand-ins piece of a <see cref="GameTestBed"/> (<c>GameTestBed.With().StandIns()</c>), over its script host:
/// fresh desktop stand-ins of the backend service, the store, the social network and game services, all answering
/// through the main-thread queue; the bed puts the packages in use back afterwards.
/// The scripts' callbacks are made by <c>rec(name)</c>: each call appends "name(arg|arg)" to <see cref="Got"/>.
/// </summary>
internal sealed class StandInsPiece : IDisposable
{
    private const string Recorder = """
        got = {}
        function rec(name)
          return function(...)
            local parts = {}
            for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
            got[#got + 1] = name .. '(' .. table.concat(parts, '|') .. ')'
          end
        end
        """;

    private readonly GameServicesStandIn gameServices = new();
    private readonly GameTestBed bed;

    public StandInsPiece(GameTestBed bed)
    {
        this.bed = bed;
        Store = new DesktopStore(MainThreadQueue.Post, () => StoreNow);
        PlayFabService.PlayFabClient.Current = Backend;
        IAPService.StorePackage.Current = Store;
        GameSocial.SocialSdks.Network = Social;
        Lua.DoString(Recorder, "recorder");
        Log = new CapturedLog();
    }

    public DesktopBackendClient Backend { get; } = new(MainThreadQueue.Post);

    public DesktopStore Store { get; }

    public DesktopSocialNetwork Social { get; } = new(MainThreadQueue.Post);

    /// <summary>The game-services package, which is the active social platform too.</summary>
    public DesktopGameServices Games => gameServices.Package;

    /// <summary>The store's wall clock.</summary>
    public DateTimeOffset StoreNow { get; set; } = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>What the last frame drew, its GUI controls included.</summary>
    public HeadlessBackend RenderBackend => bed.Host.RenderBackend;

    public LuaState Lua => bed.Lua;

    public CapturedLog Log { get; }

    /// <summary>What the recorded callbacks heard, in order.</summary>
    public IReadOnlyList<string> Got
    {
        get
        {
            var count = Convert.ToInt32(Lua.DoString("return #got", "got")[0]);
            return Enumerable.Range(1, count).Select(i => (string)Lua.DoString($"return got[{i}]", "got")[0]!).ToList();
        }
    }

    public object?[] Run(string code) => Lua.DoString(code, "test");

    public LuaFunction Function(string code) => (LuaFunction)Lua.DoString("return " + code, "function")[0]!;

    public void Step(int frames = 1, float secondsPerFrame = 1f / 60f) => bed.Host.Step(frames, secondsPerFrame);

    public void Dispose() => Log.Dispose();
}
