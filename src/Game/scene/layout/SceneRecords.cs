/*
 * Defines the records the layout tool edits and the footprint logic of placed items. SerializeUtil
 * stores SceneInfo and ItemInfo under their public field names, so renaming a field changes what
 * existing files load. A PlaceItemInfo caches its own turned copy of the configuration ItemMgr
 * holds for its ItemUID. TryRotate starts a preview on a second copy, which ApplyRotate keeps and
 * DropRotate discards.
 */
using System.Numerics;

namespace LuaHost;

/// <summary>One instance per type, made on first use and never replaced.</summary>
public class Singleton<T>
    where T : class, new()
{
    /// <summary>
    /// Each T gets its own static field, and the runtime runs the initializer once even when
    /// threads race for it.
    /// </summary>
    private static readonly T instance = new();

    public static T Instance => instance;
}

public enum SceneLayer
{
    Move = 1,
    MAXLayer = 2,
}

/// <summary>The scene record of the layout tool; fields in file order.</summary>
public class SceneInfo
{
    public int GridWidth;
    public int GridHeight;
    public Dictionary<int, PlaceItemInfo> PlaceDic = [];
    /// <summary>
    /// A new scene already has its Move layer, at size 0 x 0 until it is loaded or resized.
    /// </summary>
    public Dictionary<SceneLayer, LayerInfo> LayerDic = new() { [SceneLayer.Move] = new LayerInfo() };
    public Dictionary<int, RegionInfo> RegionDic = [];
}

/// <summary>The blocked cells of one layer.</summary>
public class LayerInfo
{
    public int GridWidth;
    public int GridHeight;
    public HashSet<Vector2> SolidSet = [];

    public void MarkSizeChange()
    {
    }
}

/// <summary>A named set of cells.</summary>
public class RegionInfo
{
    public int UID;
    public string Desc = string.Empty;
    public HashSet<Vector2> SolidSet = [];
}

/// <summary>One item configuration: footprint, model and its placement, entrance cells.</summary>
public class ItemInfo
{
    public int Uid;
    public int XSize;
    public int ZSize;
    public string Desc = string.Empty;
    public string Model = string.Empty;
    public Vector3 ModelPos = Vector3.Zero;
    public Vector3 ModelRotate = Vector3.Zero;
    public Vector3 ModelScale = Vector3.One;
    public List<Vector2> EnterList = [];

    /// <summary>
    /// Tests for zero and empty values only; a negative size passes. WriteItemConfigData refuses
    /// the whole catalogue if one item fails this.
    /// </summary>
    public bool IsValid => Uid != 0 && XSize != 0 && ZSize != 0 && Desc != string.Empty && Model != string.Empty;

    public void Copy(ItemInfo src)
    {
        Uid = src.Uid;
        XSize = src.XSize;
        ZSize = src.ZSize;
        Desc = src.Desc;
        Model = src.Model;
        ModelPos = src.ModelPos;
        ModelRotate = src.ModelRotate;
        ModelScale = src.ModelScale;
        if (src.EnterList != null)
        {
            // A list of its own, so later edits to one item's entrances do not reach the other.
            EnterList = [.. src.EnterList];
        }
    }

    /// <summary>A copy of a configuration with its sizes exchanged for a quarter turn.</summary>
    internal static ItemInfo Turned(ItemInfo? source, int rotate)
    {
        // An unknown configuration gives a blank item of size 0 x 0, which covers no cell in
        // IsCollide.
        var copy = new ItemInfo();
        if (source != null)
        {
            copy.Copy(source);
        }

        // A 2 x 3 item becomes 3 x 2 at 90 or 270. Other values, -90 and 450 among them, leave the
        // sizes alone, and entrance cells are not turned.
        if (rotate is 90 or 270)
        {
            (copy.XSize, copy.ZSize) = (copy.ZSize, copy.XSize);
        }

        return copy;
    }
}

/// <summary>One placed item.</summary>
public class PlaceItemInfo
{
    public int UID;
    public int ConfigID;
    public int ItemUID;
    public int Rotate;
    public List<int> TestRegionArr = [];
    public Vector2 Pos;
    private ItemInfo? m_itemInfo;
    private ItemInfo? m_tmppRotateInfo;
    private bool m_isRotating;
    private int m_oriRotate;

    /// <summary>
    /// Built on first use from the ItemUID and Rotate of that moment, so both must be set before;
    /// changing them later does not rebuild it. Being a copy, it can be altered by ApplyRotate
    /// without touching the catalogue.
    /// </summary>
    public ItemInfo OrignItemInfo => m_itemInfo ??= ItemInfo.Turned(ItemMgr.Instance.GetItemInfo(ItemUID), Rotate);

    public ItemInfo DynamicItemInfo => m_isRotating && m_tmppRotateInfo != null ? m_tmppRotateInfo : OrignItemInfo;

    public bool IsCollide(Vector2 inputPos)
    {
        var info = DynamicItemInfo;
        // The far edges are exclusive: a 2 x 1 item at (2, 3) covers (2, 3) and (3, 3) but not (4,
        // 3), so items can stand side by side.
        return Pos.X <= inputPos.X && inputPos.X < Pos.X + info.XSize && Pos.Y <= inputPos.Y && inputPos.Y < Pos.Y + info.ZSize;
    }

    /// <summary>
    /// The angle is absolute, since the preview starts from the unturned configuration. End one
    /// preview before starting the next: each call saves the current Rotate as the angle DropRotate
    /// returns to.
    /// </summary>
    public void TryRotate(int rotate)
    {
        m_tmppRotateInfo = ItemInfo.Turned(ItemMgr.Instance.GetItemInfo(ItemUID), rotate);
        m_oriRotate = Rotate;
        Rotate = rotate;
        m_isRotating = true;
    }

    public void ApplyRotate()
    {
        if (m_tmppRotateInfo != null)
        {
            // Copies into the cached object instead of replacing it, so holders of OrignItemInfo
            // see the new sizes. Rotate already has the new angle from TryRotate.
            OrignItemInfo.Copy(m_tmppRotateInfo);
        }

        m_isRotating = false;
    }

    /// <summary>
    /// Needs a preceding TryRotate, which saved the angle restored here.
    /// </summary>
    public void DropRotate()
    {
        m_isRotating = false;
        Rotate = m_oriRotate;
    }
}
