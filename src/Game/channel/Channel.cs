using QuenzarPlugin;

namespace Quenzar;

/// <summary>
/// The platform channel's start-up steps that the framework calls. The channel itself (its current
/// instance and the native side) belongs to the channel layer, which sets <see cref="CurrentIsDebug"/>.
/// </summary>
public static class Channel
{
    /// <summary>The current channel's debug flag; the desktop channel is a debug channel until the channel layer says otherwise.</summary>
    public static Func<bool> CurrentIsDebug { get; set; } = static () => true;

    /// <summary>The channel type and the debug version follow the current channel's debug flag.</summary>
    public static void SetAppConst()
    {
        var isDebug = CurrentIsDebug();
        AppInfoConst.ChannelType = isDebug ? ChannelType.LocalDebug : ChannelType.NetRelease;
        AppConst.IsDebugVersion = isDebug;
    }
}
