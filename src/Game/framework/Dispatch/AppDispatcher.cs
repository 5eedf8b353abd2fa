namespace Quenzar;

/// <summary>Application-wide events, ids of <see cref="AppMsg"/>.</summary>
public sealed class AppDispatcher : BaseDispatcher<AppDispatcher, uint, object?>
{
}
