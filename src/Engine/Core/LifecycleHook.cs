namespace Engine;

/// <summary>The component callbacks the engine delivers.</summary>
internal enum LifecycleHook
{
    Create,
    Enable,
    Start,
    Update,
    LateUpdate,
    Gui,
    Disable,
    Destroy,
    Quit,
}
