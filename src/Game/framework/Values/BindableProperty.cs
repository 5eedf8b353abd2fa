namespace Quenzar;

/// <summary>A value that reports each real change to one handler with the old and the new value.</summary>
public sealed class BindableProperty<T>
{
    public delegate void ValueChangedHandler(T oldValue, T newValue);

    private readonly ValueChangedHandler? onValueChanged;
    private T m_value;

    public BindableProperty(T value, ValueChangedHandler? onValueChanged)
    {
        m_value = value;
        this.onValueChanged = onValueChanged;
    }

    public T Value
    {
        get => m_value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(m_value, value))
            {
                return;
            }

            var old = m_value;
            m_value = value;
            ValueChanged(old, value);
        }
    }

    /// <summary>Stores the value without telling anyone.</summary>
    public void SetValue(T t) => m_value = t;

    /// <summary>Pushes the present value to the handler as both old and new.</summary>
    public void UpdateCurrValue() => ValueChanged(m_value, m_value);

    public void ValueChanged(T oldValue, T newValue) => onValueChanged?.Invoke(oldValue, newValue);

    public override string ToString() => m_value?.ToString() ?? "null";
}
