namespace Quenzar;

/// <summary>The graphics API the game draws with.</summary>
public enum GraphicsDeviceType
{
    /// <summary>No graphics device: the headless backend.</summary>
    Null = 0,
    OpenGLES2 = 1,
    OpenGLES3 = 2,
    OpenGLCore = 3,
}
