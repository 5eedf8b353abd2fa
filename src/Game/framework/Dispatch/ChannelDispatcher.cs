namespace Quenzar;

/// <summary>The platform channel's native callbacks, ids of <see cref="ChannelRawMsg"/> and the application's channel message.</summary>
public sealed class ChannelDispatcher : BaseMainThreadDispatcher<ChannelDispatcher, uint, object?>
{
}
