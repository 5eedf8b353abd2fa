namespace Quenzar;

/// <summary>An old and a new value: the payload of a preference change.</summary>
public sealed class ChangeValue<T>
{
    public T oldValue = default!;
    public T newValue = default!;

    public ChangeValue()
    {
    }

    public ChangeValue(T oldValue, T newValue)
    {
        this.oldValue = oldValue;
        this.newValue = newValue;
    }
}
