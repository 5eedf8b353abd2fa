namespace Quenzar;

/// <summary>The application layer's model events.</summary>
public sealed class ModelDispatcher : BaseDispatcher<ModelDispatcher, uint, object?>
{
}
