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

    /// <summary>A sample's model: a box over its footprint, a little inside the cells so that the grid shows round it.</summary>
    public static SceneObject Model(SampleItem sample, Func<string, SceneObject> prototype)
    {
        const float Inset = 0.1f;
        const float Height = 0.5f;
        var model = prototype(sample.Model);
        var drawer = model.AddComponent<MeshDrawer>();
        var box = Mesh.Cube(sample.Model);
        var size = new Vector3(sample.XSize - (2 * Inset), Height, sample.ZSize - (2 * Inset));
        box.Vertices = box.Vertices.Select(v => ((v + new Vector3(0.5f)) * size) + new Vector3(Inset, 0f, Inset)).ToArray();
        drawer.Mesh = box;
        drawer.Material = new Material(sample.Model);
        drawer.Material.SetColor(MaterialProps.ColorProperty, sample.Tint);
        return model;
    }
}
