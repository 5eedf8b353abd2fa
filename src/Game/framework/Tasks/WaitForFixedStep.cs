namespace Quenzar;

/// <summary>Yielded to wait for the next fixed step; the task runner resumes it in the next frame.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();

    private WaitForFixedStep()
    {
    }
}
