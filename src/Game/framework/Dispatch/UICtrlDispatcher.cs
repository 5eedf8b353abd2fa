namespace Quenzar;

/// <summary>The application layer's UI-controller events.</summary>
public sealed class UICtrlDispatcher : BaseDispatcher<UICtrlDispatcher, uint, object?>
{
}
