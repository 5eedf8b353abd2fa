namespace Quenzar;

/// <summary>The map of the texture bundle: asset paths to their names inside it (<see cref="pathMapDict"/>).</summary>
public sealed class ABDecryptMap
{
    public Dictionary<string, string> abDict = new();
    public Dictionary<string, string> pathMapDict = new();
}
