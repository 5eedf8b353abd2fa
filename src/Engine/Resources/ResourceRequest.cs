namespace Engine;

/// <summary>An asynchronous resource load; <see cref="Asset"/> is set (null when missing) once it is done.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public EngineObject? Asset { get; private set; }

    internal void Complete(EngineObject? asset)
    {
        Asset = asset;
        Complete();
    }
}
