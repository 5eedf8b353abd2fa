namespace Quenzar;

/// <summary>Focus and resume events, ids of <see cref="MainThreadMsg"/>, delivered in a later frame.</summary>
public sealed class MainThreadDispatcher : BaseMainThreadDispatcher<MainThreadDispatcher, uint, object?>
{
}
