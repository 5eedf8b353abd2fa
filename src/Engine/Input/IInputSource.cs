namespace Engine;

/// <summary>Where input comes from: the window backend, or scripted input in tests. Read once per frame.</summary>
public interface IInputSource
{
    InputSnapshot Read();
}
