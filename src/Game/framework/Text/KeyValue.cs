namespace Quenzar;

/// <summary>A text key with an untyped value.</summary>
public sealed class KeyValue
{
    public string key = string.Empty;
    public object? value;

    public KeyValue()
    {
    }

    public KeyValue(string key, object? value)
    {
        this.key = key;
        this.value = value;
    }
}
