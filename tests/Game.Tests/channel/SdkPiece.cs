using Engine;
using Game.Tests.Support;
using Lua;
using LuaHost;
using Platform.Advertising;
using Platform.Android;
using Platform.Backend;
using Platform.GameServices;
using Platform.Push;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Channel;

/// <summary>
/// The SDK piece of a <see cref="GameTestBed"/> (<c>GameTestBed.With().Sdk(device)</c>), over its channel piece and
/// the installed hooks: the desktop unless a device side is asked for, a Lua state whose functions record their
/// calls in the global table "calls"; the bed puts the SDK classes' statics back afterwards.
/// </summary>
internal sealed class SdkPiece : IDisposable
{
    private readonly ChannelPiece host;
    private readonly GameServicesStandIn gameServices = new();
    private LuaState? lua;

    public SdkPiece(ChannelPiece channel)
    {
        host = channel;
        if (host.Side is { } side)
        {
            Device = new SdkDeviceSide(side);
            AndroidSide.Current = Device;
        }

        AdvertisingId = new DesktopAdvertisingIdSource(MainThreadQueue.Post);
        PlatformSdks.AdvertisingId = AdvertisingId;
        PlatformSdks.Push = Push;
        PlayFabService.PlayFabClient.Current = Backend;
    }

    /// <summary>The device's side; null on the desktop.</summary>
    public SdkDeviceSide? Device { get; }

    public FakeAndroidSide? Side => host.Side;

    public CapturedLog Log => host.Log;

    /// <summary>The game-services package, which is the active social platform too.</summary>
    public DesktopGameServices GameServices => gameServices.Package;

    public DesktopAdvertisingIdSource AdvertisingId { get; }

    public DesktopPushMessaging Push { get; } = new();

    public DesktopBackendClient Backend { get; } = new(MainThreadQueue.Post);

    /// <summary>A Lua state with the script API and a function maker: <c>record(name)</c> appends name to "calls".</summary>
    public LuaState Lua
    {
        get
        {
            if (lua is null)
            {
                lua = new LuaState();
                LuaExports.Register(lua);
                lua.DoString(
                    """
                    calls = {}
                    function record(name)
                      return function(...)
                        local parts = { name }
                        for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
                        calls[#calls + 1] = table.concat(parts, ' ')
                      end
                    end
                    """,
                    "bed");
            }

            return lua;
        }
    }

    /// <summary>What the recorded functions were called with, in order ("name arg...").</summary>
    public IReadOnlyList<string> Calls =>
        ((string)Lua.DoString("return table.concat(calls, '|')", "bed")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A script function that records its calls under the name.</summary>
    public LuaFunction Recorder(string name) => (LuaFunction)Lua.DoString($"return record('{name}')", "bed")[0]!;

    /// <summary>A script function that raises a script error.</summary>
    public LuaFunction Failing(string name) => (LuaFunction)Lua.DoString($"return function() calls[#calls + 1] = '{name}' error('{name} failed') end", "bed")[0]!;

    public void Step(int frames = 1) => host.Step(frames);

    public static VelmoraSDKManager AddSdkManager(string name = VelmoraSDKManager.ObjectName) =>
        new SceneObject(name).AddComponent<VelmoraSDKManager>();

    /// <summary>Lines sent to the game server, or refused while it is not connected, for that message.</summary>
    public IEnumerable<string> ServerLines(string message) =>
        Log.Lines.Where(line => line.StartsWith("[WSNetMgr]", StringComparison.Ordinal) && line.Contains(message, StringComparison.Ordinal));

    public void Dispose()
    {
        lua?.Dispose();
    }
}

/// <summary>One call on an object of the device: its method, whether it was static, its arguments.</summary>
internal sealed record DeviceCall(string Method, bool Static, object?[] Args);

/// <summary>
/// An Android object that tells static from instance calls, answers from a table (or everything with
/// null when open), and counts its releases.
/// </summary>
internal sealed class DeviceObject(bool open = false) : IAndroidObject
{
    private readonly Dictionary<string, Func<object?[], object?>> answers = new(StringComparer.Ordinal);

    public List<DeviceCall> Calls { get; } = [];

    public int ReleaseCount { get; private set; }

    public DeviceObject Answer(string method, object? result) => Answer(method, _ => result);

    public DeviceObject Answer(string method, Func<object?[], object?> answer)
    {
        answers[method] = answer;
        return this;
    }

    public void Call(string method, params object?[] args) => Invoke(method, false, args);

    public T Call<T>(string method, params object?[] args) => (T)Invoke(method, false, args)!;

    public void CallStatic(string method, params object?[] args) => Invoke(method, true, args);

    public T CallStatic<T>(string method, params object?[] args) => (T)Invoke(method, true, args)!;

    public void Dispose() => ReleaseCount++;

    private object? Invoke(string method, bool isStatic, object?[] args)
    {
        Calls.Add(new DeviceCall(method, isStatic, args));
        if (answers.TryGetValue(method, out var answer))
        {
            return answer(args);
        }

        return open ? null : throw new InvalidOperationException("No Android method " + method);
    }
}

/// <summary>The channel's Android side with an activity of <see cref="DeviceObject"/> and new objects made on request.</summary>
internal sealed class SdkDeviceSide(FakeAndroidSide inner) : IAndroidSide, IAndroidObjectFactory
{
    public DeviceObject Activity { get; } = new();

    public List<(string ClassName, DeviceObject Made)> Made { get; } = [];

    public FakeAndroidSide Inner => inner;

    public IAndroidClass GetClass(string className) => inner.GetClass(className);

    public IAndroidObject GetCurrentActivity() => Activity;

    public IAndroidObject NewObject(string className, params object?[] args)
    {
        var made = new DeviceObject(open: true);
        Made.Add((className, made));
        return made;
    }

    /// <summary>Google Play services answer the check with that code.</summary>
    public void GoogleServices(int code)
    {
        var availability = new FakeAndroidObject().Answer("isGooglePlayServicesAvailable", code);
        inner.AddClass("com.google.android.gms.common.GoogleApiAvailability").Statics.Answer("getInstance", availability);
    }
}
