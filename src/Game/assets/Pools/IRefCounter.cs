namespace Quenzar;

/// <summary>A reference count with a hook when the last reference goes.</summary>
public interface IRefCounter
{
    int RefCount { get; }

    void Retain();

    void Release();
}
