using System.Numerics;
using Engine;

namespace LuaHost;

/// <summary>One item of the sample catalogue: its id, name, footprint and the colour of its box.</summary>
public sealed record SampleItem(int Id, string Desc, int XSize, int ZSize, Color Tint)
{
    /// <summary>The model's bare name, as the catalogue file keeps it.</summary>
    public string Model => "Sample" + Desc;
}

/// <summary>
/// The catalogue the layout tool starts with when there is no catalogue file yet, so that an item can be placed,
/// dragged and saved at once: four plain boxes of their footprint's size, whose models are built in.
/// </summary>
public static class SampleCatalogue
{
    public static readonly IReadOnlyList<SampleItem> Items =
    [
        new(1, "Table", 1, 1, new Color(0.85f, 0.6f, 0.3f, 1f)),
        new(2, "Bench", 2, 1, new Color(0.6f, 0.4f, 0.25f, 1f)),
        new(3, "Counter", 3, 1, new Color(0.9f, 0.9f, 0.95f, 1f)),
        new(4, "Shelf", 2, 2, new Color(0.35f, 0.6f, 0.9f, 1f)),
    ];

    /// <summary>Adds the sample items to the catalogue, their models in the full asset form a read catalogue has.</summary>
    public static void FillInto(ItemMgr catalogue)
    {
        foreach (var sample in Items)
        {
            var info = catalogue.NewItemInfo(sample.Id, sample.Desc);
            (info.XSize, info.ZSize) = (sample.XSize, sample.ZSize);
            info.Model = ItemMgr.ModelPrefix + sample.Model + ItemMgr.ModelSuffix;
        }
    }

    /// <summary>A sample's model: a box over its footprint.</summary>
    public static SceneObject Model(SampleItem sample, Func<string, SceneObject> prototype) =>
        FootprintBox.AddTo(prototype(sample.Model), sample.XSize, sample.ZSize, sample.Tint);
}

/// <summary>A plain box over an item's footprint, a little inside its cells so that the grid shows round it.</summary>
public static class FootprintBox
{
    /// <summary>What an item whose model is not among the resources is drawn as.</summary>
    public static readonly Color PlaceholderTint = new(0.6f, 0.6f, 0.6f, 1f);

    private const float Inset = 0.1f;
    private const float Height = 0.5f;

    public static SceneObject AddTo(SceneObject obj, int xSize, int zSize, Color tint)
    {
        // Drawn after the grid's tiles and lines, which are made later and would otherwise tint it.
        var drawer = obj.AddComponent<MeshDrawer>();
        drawer.SortOrder = 1;
        var box = Mesh.Cube(obj.Name);
        var size = new Vector3(Math.Max(1, xSize) - (2 * Inset), Height, Math.Max(1, zSize) - (2 * Inset));
        box.Vertices = box.Vertices.Select(v => ((v + new Vector3(0.5f)) * size) + new Vector3(Inset, 0f, Inset)).ToArray();
        drawer.Mesh = box;
        drawer.Material = new Material(obj.Name);
        drawer.Material.SetColor(MaterialProps.ColorProperty, tint);
        return obj;
    }
}
