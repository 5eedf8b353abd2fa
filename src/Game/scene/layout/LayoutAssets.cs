using System.Numerics;
using Engine;
using Quenzar.SceneKit;

namespace LuaHost;

/// <summary>The engine layers of the layout tool.</summary>
public static class LayoutLayers
{
    /// <summary>"Ground": every collider the pointer picks cells on.</summary>
    public static int Ground { get; set; } = 8;

    /// <summary>"Clickable": the items.</summary>
    public static int Clickable { get; set; } = 9;

    public static int GroundMask => 1 << Ground;
}

/// <summary>
/// Where the layout tool gets its templates: the resource folder by default. <see cref="UseBuiltIn"/>
/// supplies plain ones made in code (a tinted unit tile, a line, an item with its four children, the sample
/// catalogue's boxes) for a resource folder that has none.
/// </summary>
public static class LayoutAssets
{
    public const string TilePath = "CustomModels/Grid/gridTip";
    public const string TopTilePath = "CustomModels/Grid/gridTopTip";
    public const string LinePath = "CustomModels/Grid/line";
    public const string ItemPath = "CustomModels/Item/Item";
    public const string ModelFolder = "BuildingPrefabs/Model/";

    private static Func<string, SceneObject?>? installed;
    private static SceneObject[] installedTemplates = [];

    public static Func<string, SceneObject?> Load { get; set; } = ResourceFolder.Load<SceneObject>;

    /// <summary>Installs the built-in templates once; opening the tool again reuses them while they live.</summary>
    public static void UseBuiltIn()
    {
        if (installed != null && Load == installed && installedTemplates.All(EngineObject.IsAlive))
        {
            return;
        }

        var builtIn = new Dictionary<string, SceneObject>(StringComparer.Ordinal)
        {
            [TilePath] = Tile("gridTip"),
            [TopTilePath] = Tile("gridTopTip"),
            [LinePath] = Line(),
            [ItemPath] = Item(),
        };
        foreach (var sample in SampleCatalogue.Items)
        {
            builtIn[ModelFolder + sample.Model] = SampleCatalogue.Model(sample, Prototype);
        }

        var fallback = Load;
        installedTemplates = [.. builtIn.Values];
        installed = path => builtIn.TryGetValue(path, out var template) ? template : fallback(path);
        Load = installed;
    }

    /// <summary>A unit tile in the x-z plane, centred on its object, with a "_TintColor" material.</summary>
    public static SceneObject Tile(string name)
    {
        var tile = Prototype(name);
        var drawer = tile.AddComponent<MeshDrawer>();
        var quad = Mesh.Quad(1f, 1f, new Color32(255, 255, 255, 255), name);
        quad.Vertices = quad.Vertices.Select(v => new Vector3(v.X, 0f, v.Y)).ToArray();
        drawer.Mesh = quad;
        drawer.Material = new Material(name);
        drawer.Material.SetColor(MaterialProps.TintColorProperty, Color.White);
        return tile;
    }

    public static SceneObject Line()
    {
        var line = Prototype("line");
        var material = new Material("line");
        material.SetColor(MaterialProps.ColorProperty, Color.White);
        line.AddComponent<LineDrawer>().Material = material;
        return line;
    }

    public static SceneObject Item()
    {
        var item = Prototype("Item");
        foreach (var child in new[] { "EnterGrid", "Grid", "Model", "Coord" })
        {
            SceneTree.NewChild(child, item.Transform);
        }

        return item;
    }

    // Templates wait inactive outside the scene's use; copies are activated.
    private static SceneObject Prototype(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        SceneObject.KeepAcrossSceneLoads(obj);
        return obj;
    }
}

/// <summary>A straight line between two local points, drawn as a thin strip.</summary>
public sealed class LineDrawer : MeshDrawer
{
    public const float DefaultWidth = 0.02f;
    private Vector3 start;
    private Vector3 end;

    public Vector3 Start => start;

    public Vector3 End => end;

    /// <summary>The strip's width in world units; it takes effect at the next <see cref="SetPositions"/>.</summary>
    public float Width { get; set; } = DefaultWidth;

    /// <summary>Draws nothing until placed again.</summary>
    public void Clear()
    {
        (start, end) = (Vector3.Zero, Vector3.Zero);
        Mesh = null;
    }

    public void SetPositions(Vector3 from, Vector3 to)
    {
        (start, end) = (from, to);
        var along = to - from;
        var side = Vector3.Cross(along, Vector3.UnitY);
        side = side == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(side) * (Width / 2f);
        var white = new Color32(255, 255, 255, 255);
        Mesh = new Mesh("line")
        {
            Vertices = [from - side, from + side, to + side, to - side],
            Uvs = [Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX],
            Colors = [white, white, white, white],
            Indices = [0, 1, 2, 2, 3, 0],
        };
    }
}

/// <summary>The world bounds of the meshes drawn at and below an object.</summary>
public static class DrawnBounds
{
    public static Bounds? Of(SceneObject obj)
    {
        Bounds? total = null;
        foreach (var drawer in obj.GetComponentsInChildren<MeshDrawer>())
        {
            if (drawer.Mesh is not { Vertices.Length: > 0 } mesh)
            {
                continue;
            }

            foreach (var vertex in mesh.Vertices)
            {
                var world = drawer.Transform.TransformPoint(vertex);
                if (total is { } box)
                {
                    box.Encapsulate(world);
                    total = box;
                }
                else
                {
                    total = new Bounds(world, Vector3.Zero);
                }
            }
        }

        return total;
    }
}
