namespace Quenzar;

/// <summary>The application layer's controller events.</summary>
public sealed class CtrlDispatcher : BaseDispatcher<CtrlDispatcher, uint, object?>
{
}
