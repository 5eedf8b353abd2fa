namespace Engine;

/// <summary>
/// Turns a window's polled focus and minimised state into the engine's focus and pause notices, in the order
/// a phone gives them: focus is lost before the pause and gained after the resume. The first state seen is
/// the starting point, so only changes are told.
/// </summary>
public sealed class WindowStateReport
{
    private bool? focused;
    private bool? minimised;

    public void Observe(bool isFocused, bool isMinimised)
    {
        var focusChanged = focused is { } wasFocused && wasFocused != isFocused;
        var minimisedChanged = minimised is { } wasMinimised && wasMinimised != isMinimised;
        focused = isFocused;
        minimised = isMinimised;
        if (focusChanged && !isFocused)
        {
            EngineRuntime.SetFocus(false);
        }

        if (minimisedChanged)
        {
            EngineRuntime.SetPaused(isMinimised);
        }

        if (focusChanged && isFocused)
        {
            EngineRuntime.SetFocus(true);
        }
    }
}
