namespace Engine;

/// <summary>The engine's source of real time, in seconds from an arbitrary start.</summary>
public interface IClock
{
    double Now { get; }
}
