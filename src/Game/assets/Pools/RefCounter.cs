namespace Quenzar;

/// <summary>Counts references; <see cref="OnNullRef"/> runs when a release takes the count from 1 to 0.</summary>
public class RefCounter : IRefCounter
{
    public int RefCount { get; private set; }

    public void Retain() => RefCount++;

    /// <summary>A release at 0 makes the count negative and does not call the hook.</summary>
    public void Release()
    {
        RefCount--;
        if (RefCount == 0)
        {
            OnNullRef();
        }
    }

    protected virtual void OnNullRef()
    {
    }
}
