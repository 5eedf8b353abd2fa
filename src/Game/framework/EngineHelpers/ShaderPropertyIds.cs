namespace Quenzar;

/// <summary>Shader property names interned to small integer ids; the same name always gives the same id.</summary>
public static class ShaderPropertyIds
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);

    public static int Get(string name)
    {
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = Ids.Count;
                Ids.Add(name, id);
            }

            return id;
        }
    }
}
