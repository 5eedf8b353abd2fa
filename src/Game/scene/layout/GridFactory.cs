/*
 * Supplies the grid views with tiles and tinted materials. Init loads one template per GridType
 * and opens an empty material cache and tile pool for it; until that succeeds, NewOne and
 * GetMatByColor return null and ReturnToPool does nothing. Tiles go round from NewOne to a caller
 * and back through ReturnToPool, while materials are made on first request and then shared. Reset
 * empties all of this, so Init has to run again before the factory gives out anything.
 */
using Engine;

namespace LuaHost;

public enum GridColor
{
    White = 0,
    Green = 1,
    Red = 2,
    Blue = 3,
}

public enum GridType
{
    Normal = 0,
    Top = 1,
}

/// <summary>The tints of tiles ("_TintColor") and lines ("_Color").</summary>
public static class GridTints
{
    public const float G_ALPHA = 0.26f;

    /// <summary>
    /// White and blue tiles are opaque, green and red translucent; the last arm takes Blue and also
    /// any undefined value.
    /// </summary>
    public static Color Tile(GridColor color) => color switch
    {
        GridColor.White => new Color(1, 1, 1, 1),
        GridColor.Green => new Color(0, 1, 0, G_ALPHA),
        GridColor.Red => new Color(1, 0, 0, G_ALPHA),
        _ => new Color(0, 0, 1, 1),
    };

    /// <summary>
    /// Unlike tiles, lines use the same alpha for all colours.
    /// </summary>
    public static Color Line(GridColor color) => color switch
    {
        GridColor.White => new Color(1, 1, 1, G_ALPHA),
        GridColor.Green => new Color(0, 1, 0, G_ALPHA),
        GridColor.Red => new Color(1, 0, 0, G_ALPHA),
        _ => new Color(0, 0, 1, G_ALPHA),
    };
}

/// <summary>Tile templates, tinted materials shared per colour and kind, and a pool of tiles under "GridPool".</summary>
public class GridFactory : Singleton<GridFactory>
{
    // The layout tool's singletons are never replaced: a reset forgets what the factory holds instead.
    static GridFactory() => Quenzar.GlobalState.Register(typeof(GridFactory), Quenzar.GlobalStateStage.Managers, static () => Instance.Reset());

    public const float G_WIDTH = 1.0f;
    public const float G_HEIGHT = 1.0f;
    public static float G_ALPHA = GridTints.G_ALPHA;

    private bool m_isInit;
    private readonly Dictionary<GridType, SceneObject> m_tplDic = [];
    private readonly Dictionary<GridType, Material> m_matTplDic = [];
    private readonly Dictionary<GridType, Dictionary<GridColor, Material>> m_matAllDic = [];
    private readonly Dictionary<GridType, List<SceneObject>> m_allPool = [];
    private Transform? m_poolParent;

    public Transform PoolParent
    {
        get
        {
            if (m_poolParent == null)
            {
                var pool = new SceneObject("GridPool");
                m_poolParent = pool.Transform;
            }

            return m_poolParent;
        }
    }

    /// <summary>
    /// Init fills both kinds or neither, so a count of 2 means that both templates loaded.
    /// </summary>
    public bool IsReady => m_tplDic.Count == 2;

    public void Init()
    {
        if (m_isInit)
        {
            return;
        }

        // Set before loading, so a failed load logs its error once and is not tried again until
        // Reset clears the flag.
        m_isInit = true;
        var normal = LayoutAssets.Load(LayoutAssets.TilePath);
        var top = LayoutAssets.Load(LayoutAssets.TopTilePath);
        if (normal == null || top == null)
        {
            EngineLog.Error("GridRenderer Tpl is not Init");
            return;
        }

        foreach (var (type, template) in new[] { (GridType.Normal, normal), (GridType.Top, top) })
        {
            m_tplDic[type] = template;
            // Inactive children are searched too, because templates may be kept inactive, as the
            // built-in ones are.
            m_matTplDic[type] = template.GetComponentInChildren<MeshDrawer>(includeInactive: true)?.Material ?? new Material(type.ToString());
            m_matAllDic[type] = [];
            m_allPool[type] = [];
        }
    }

    private void Reset()
    {
        m_isInit = false;
        m_tplDic.Clear();
        m_matTplDic.Clear();
        m_matAllDic.Clear();
        m_allPool.Clear();
        m_poolParent = null;
    }

    /// <summary>
    /// Returns the cached instance for the pair, so changing it affects later callers with the same
    /// colour and kind; GridPlane copies it before setting a texture scale.
    /// </summary>
    public Material? GetMatByColor(GridColor c, GridType type)
    {
        if (!m_matAllDic.TryGetValue(type, out var cache))
        {
            return null;
        }

        if (!cache.TryGetValue(c, out var material))
        {
            material = new Material(m_matTplDic[type]) { Name = c.ToString() + type };
            material.SetColor(MaterialProps.TintColorProperty, GridTints.Tile(c));
            cache[c] = material;
        }

        return material;
    }

    /// <summary>
    /// A reused tile keeps the scale, position and material of its last use, so the caller must set
    /// what it needs.
    /// </summary>
    public SceneObject? NewOne(GridType type)
    {
        if (!m_allPool.TryGetValue(type, out var pool))
        {
            return null;
        }

        if (pool.Count > 0)
        {
            var reused = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            reused.SetActive(true);
            return reused;
        }

        var tile = SceneObject.Clone(m_tplDic[type]);
        tile.SetActive(true);
        return tile;
    }

    /// <summary>
    /// Pass the kind the tile was taken as, and return it only once: a second entry in the pool
    /// would let NewOne hand the same object to two owners.
    /// </summary>
    public void ReturnToPool(SceneObject? tile, GridType type)
    {
        if (tile == null || !m_allPool.TryGetValue(type, out var pool))
        {
            return;
        }

        pool.Add(tile);
        tile.Transform.SetParent(PoolParent, keepWorld: false);
        tile.SetActive(false);
    }

    /// <summary>A tile of kind Normal under a parent at a cell's centre, with the material for the colour and kind.</summary>
    internal MeshDrawer? PlaceTile(Transform parent, int x, int z, GridColor color, GridType materialKind)
    {
        // The object comes from the Normal pool even when materialKind is Top, so it has to go
        // back as Normal.
        var tile = NewOne(GridType.Normal);
        if (tile == null)
        {
            return null;
        }

        tile.Transform.SetParent(parent, keepWorld: false);
        tile.Transform.LocalScale = System.Numerics.Vector3.One;
        // The tile is centred on its object, so half a cell is added: cell (3, 4) puts it at (3.5,
        // 0, 4.5), covering x 3 to 4 and z 4 to 5.
        tile.Transform.LocalPosition = new System.Numerics.Vector3(x + 0.5f, 0f, z + 0.5f);
        var drawer = tile.GetComponent<MeshDrawer>();
        if (drawer != null)
        {
            drawer.Material = GetMatByColor(color, materialKind);
        }

        return drawer;
    }
}
