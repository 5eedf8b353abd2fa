namespace Quenzar;

/// <summary>A wait-screen request: how long the screen stays, and what runs when the time is up.</summary>
public sealed class WaitTimeActionClass
{
    public float waitTime;
    public Action? action;

    public WaitTimeActionClass()
    {
    }

    public WaitTimeActionClass(float waitTime, Action? action)
    {
        this.waitTime = waitTime;
        this.action = action;
    }
}
