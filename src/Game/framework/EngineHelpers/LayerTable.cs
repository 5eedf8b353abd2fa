namespace Quenzar;

/// <summary>The layer numbers by name that the framework uses; the engine keeps layers as plain numbers.</summary>
public static class LayerTable
{
    private static readonly Dictionary<string, int> Layers = new(StringComparer.Ordinal)
    {
        ["Default"] = 0,
        ["UI"] = 5,
    };

    /// <summary>The layer's number; -1 for a name that is not a layer.</summary>
    public static int NameToLayer(string? name) => name is not null && Layers.TryGetValue(name, out var layer) ? layer : -1;
}
