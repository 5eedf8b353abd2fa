namespace LuaHost;

/// <summary>A listener's handler type does not match the event id's handlers.</summary>
public class EventException : Exception
{
    public EventException(string message)
        : base(message)
    {
    }

    public EventException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
