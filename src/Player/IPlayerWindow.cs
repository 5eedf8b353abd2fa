using Engine;

namespace Player;

/// <summary>What the frame loop runs on: a real window with its devices, or the headless stand-ins.</summary>
internal interface IPlayerWindow : IDisposable
{
    IRenderBackend Render { get; }

    IInputSource Input { get; }

    ISoundBackend Sound { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window has the keyboard focus.</summary>
    bool IsFocused { get; }

    /// <summary>The window is minimised (the desktop's pause).</summary>
    bool IsMinimized { get; }

    /// <summary>Waits out the rest of the frame for the engine's target frame rate (none or below one: no wait).</summary>
    void WaitForNextFrame(int targetFrameRate);
}
