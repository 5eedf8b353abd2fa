using Engine;
using Platform.Android;
using QuenzarPlugin;

namespace Quenzar;

/// <summary>
/// The active platform channel and the build channel type. The platform picks the channel: a device's
/// Android side gets the Android channel; the desktop, which has none, gets the base channel's bodies.
/// </summary>
public static class Channel
{
    private static SceneObject? ChannelRoot;

    /// <summary>The active channel; null before <see cref="Init"/> and after <see cref="Dispose"/>.</summary>
    public static BaseChannel? Current { get; private set; }

    public static ChannelType CurrType { get; private set; } = ChannelType.LocalDebug;

    /// <summary>Called by the application's enable step, and again after a restart.</summary>
    public static void Init()
    {
        Dispose();
        RetirePreviousRoot();
        var root = new SceneObject(AppObjConst.Channel);
        AppObjConst.ChannelGo = root;
        SceneObject.KeepAcrossSceneLoads(root);
        ChannelRoot = root;
        Current = AndroidSide.IsPresent ? new AndroidChannel() : new BaseChannel();
        Current.Init(root);
        SetAppConst();
    }

    /// <summary>Forgets the channel; its object and callback component stay.</summary>
    public static void Dispose() => Current = null;

    public static int GetChannelId() => (int)CurrType;

    /// <summary>A debug channel is the local debug type; any other is the release type.</summary>
    public static void SetCurrChannelType() => CurrType = CurrentDebug() ? ChannelType.LocalDebug : ChannelType.NetRelease;

    /// <summary>The channel type and the debug version follow the channel's debug flag.</summary>
    public static void SetAppConst()
    {
        SetCurrChannelType();
        AppInfoConst.ChannelType = CurrType;
        AppConst.IsDebugVersion = CurrentDebug();
    }

    public static void InitChannelSetting()
    {
    }

    // Before Init the desktop's own answer stands in, so the start-up's constants never depend on the order.
    private static bool CurrentDebug() => Current?.debug ?? true;

    // A second Init without a restart would leave two "[Channel]" objects, and the old one would take the
    // native answers; it is taken out of the message route at once and destroyed at the end of the frame.
    private static void RetirePreviousRoot()
    {
        if (ChannelRoot != null)
        {
            ChannelRoot.SetActive(false);
            SceneObject.Destroy(ChannelRoot);
        }

        ChannelRoot = null;
    }
}
