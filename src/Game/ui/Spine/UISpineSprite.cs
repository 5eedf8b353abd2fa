using System.Numerics;
using Engine;
using Skeletons;
using Toolkit;

/// <summary>
/// A sprite that draws one atlas region or one skeleton attachment inside a panel, so skeletons interleave
/// with widgets by depth. Each atlas page gets one generated toolkit atlas, cached for the whole run.
/// </summary>
public class UISpineSprite : UISprite
{
    static UISpineSprite() => Quenzar.GlobalState.Register(typeof(UISpineSprite), Quenzar.GlobalStateStage.Statics, ResetCache);

    public enum DrawMode
    {
        Region = 0,
        Attachment = 1,
    }

    public const string GeneratedAtlasPrefix = "Generated UIAtlas - ";
    public const string StraightAlphaMark = "Straight Alpha";

    private static readonly Dictionary<int, UIAtlas> generatedAtlas = [];

    public float scale = 100f;
    public readonly UIList<Vector3> vb = new();
    public readonly UIList<Vector2> uvb = new();
    public readonly int[] regionTriangles = [0, 1, 2, 2, 3, 0];

    private DrawMode mDrawMode;

    /// <summary>Whether the generated atlas objects are shown in an object browser (hide flags 60 when true, 61 when false).</summary>
    public static bool ShouldShowObjects { get; private set; }

    public DrawMode drawMode
    {
        get => mDrawMode;
        set
        {
            if (mDrawMode != value)
            {
                mDrawMode = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>Attachments may be smaller than a pixel.</summary>
    public override int MinWidth => 0;

    public override int MinHeight => 0;

    internal static IReadOnlyDictionary<int, UIAtlas> GeneratedAtlases => generatedAtlas;

    /// <summary>The generated atlas of the page, made on first use.</summary>
    public static UIAtlas GetAtlas(Atlas? atlas, AtlasPage page)
    {
        var material = page.RendererObject ?? throw new ArgumentException("atlas page " + page.Name + " has no material");
        if (!generatedAtlas.TryGetValue(material.InstanceId, out var made) || made == null)
        {
            made = CreateAtlas(atlas, page);
            generatedAtlas[material.InstanceId] = made;
        }

        return made;
    }

    /// <summary>A toolkit atlas over the page's texture, with the regions of the atlas on that page (none without an atlas).</summary>
    public static UIAtlas CreateAtlas(Atlas? atlas, AtlasPage page)
    {
        var source = page.RendererObject;
        var pageShader = page.ShaderName;
        var shader = pageShader.Contains(StraightAlphaMark, StringComparison.Ordinal) ? UIShader.DefaultName : UIShader.PremultipliedName;
        var split = pageShader.Contains(UIShader.AlphaSuffix, StringComparison.Ordinal);
        if (split)
        {
            shader += UIShader.AlphaSuffix;
        }

        var material = new Material(shader) { Texture = source?.Texture };
        if (split)
        {
            var alpha = source?.GetTexture(UIShader.AlphaTextureProperty);
            material.SetTexture(UIShader.AlphaTextureProperty, alpha);
            material.AlphaTexture = alpha;
        }

        var holder = new SceneObject(GeneratedAtlasPrefix + page.Name);
        SceneObject.KeepAcrossSceneLoads(holder);
        var made = holder.AddComponent<UIAtlas>();
        made.SpriteMaterial = material;
        made.ShaderName = shader;
        foreach (var region in atlas?.Regions.Where(r => r.Page == page) ?? [])
        {
            made.Sprites.Add(CreateSpriteData(region));
        }

        return made;
    }

    public static UISpriteData CreateSpriteData(AtlasRegion region)
    {
        var (width, height) = region.Rotate ? (region.Height, region.Width) : (region.Width, region.Height);
        var left = (int)region.OffsetX;
        var bottom = (int)region.OffsetY;
        return new UISpriteData
        {
            Name = region.Name,
            X = region.X,
            Y = region.Y,
            Width = width,
            Height = height,
            PaddingLeft = left,
            PaddingBottom = bottom,
            PaddingRight = region.OriginalWidth - region.Width - left,
            PaddingTop = region.OriginalHeight - region.Height - bottom,
        };
    }

    public static void DestroyAtlasCache()
    {
        foreach (var made in generatedAtlas.Values)
        {
            if (made != null)
            {
                SceneObject.Destroy(made.SceneObject);
            }
        }

        generatedAtlas.Clear();
    }

    /// <summary>The hide-flag value of generated objects: 60 when shown, 61 when hidden too.</summary>
    public static int SetObjectFlags(SceneObject target) => ShouldShowObjects ? 60 : 61;

    public static void ShowObjects() => ShouldShowObjects = true;

    public static void HideObjects() => ShouldShowObjects = false;

    public void ClearCacheMenuItem() => DestroyAtlasCache();

    public void ShowObjectsMenuItem() => ShowObjects();

    public void HideObjectsMenuItem() => HideObjects();

    public void SetSprite(Atlas atlas, AtlasPage page, string regionName)
    {
        Atlas = GetAtlas(atlas, page);
        SpriteName = regionName;
    }

    /// <summary>Shows the whole region (region mode, so no buffers of an earlier attachment are drawn).</summary>
    public void SetSprite(AtlasRegion? region)
    {
        if (region is null)
        {
            return;
        }

        SetRegion(region);
        drawMode = DrawMode.Region;
    }

    public void SetRegion(AtlasRegion region)
    {
        var made = GetAtlas(null, region.Page);
        Atlas = made;
        if (made.GetSprite(region.Name) is null)
        {
            made.Sprites.Add(CreateSpriteData(region));
            made.MarkSpriteListAsChanged();
        }

        SpriteName = region.Name;
    }

    /// <summary>Draws a region attachment over the widget's rectangle.</summary>
    public void SetSprite(Bone bone, RegionAttachment attachment)
    {
        var d = DrawingDimensions;
        float[] vertices = [d.X, d.Y, d.X, d.W, d.Z, d.W, d.Z, d.Y];
        var u = attachment.Uvs;
        float[] coordinates = [u[2], u[3], u[4], u[5], u[6], u[7], u[0], u[1]];
        FillBuffer(vertices, coordinates, regionTriangles);
        ShowAttachment(attachment.RendererObject);
    }

    /// <summary>Draws a mesh attachment, its vertices in the slot's bone space times <see cref="scale"/>.</summary>
    public void SetSprite(Slot slot, MeshAttachment attachment)
    {
        var world = attachment.ComputeWorldVertices(slot);
        var vertices = world.Select(slot.Bone.WorldToLocal).SelectMany(p => new[] { p.X * scale, p.Y * scale }).ToArray();
        FillBuffer(vertices, attachment.Uvs, attachment.Triangles);
        ShowAttachment(attachment.RendererObject);
    }

    /// <summary>Each triangle becomes a quad whose fourth corner repeats the second, for the toolkit's quad batching.</summary>
    public void FillBuffer(float[] vertices, float[] uvs, int[] triangles)
    {
        vb.Clear();
        uvb.Clear();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            foreach (var i in (ReadOnlySpan<int>)[triangles[t], triangles[t + 1], triangles[t + 2], triangles[t + 1]])
            {
                vb.Add(new Vector3(vertices[2 * i], vertices[(2 * i) + 1], 0));
                uvb.Add(new Vector2(uvs[2 * i], uvs[(2 * i) + 1]));
            }
        }
    }

    public override void OnFill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols)
    {
        if (mDrawMode == DrawMode.Region)
        {
            base.OnFill(verts, uvs, cols);
            return;
        }

        var c = DrawingColor;
        if (Premultiplied)
        {
            c = new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
        }

        Color32 colour = c;
        for (var i = 0; i < vb.Size; i++)
        {
            verts.Add(vb[i]);
            uvs.Add(uvb[i]);
            cols.Add(colour);
        }
    }

    /// <summary>Forgets the generated atlases (a fresh engine).</summary>
    private static void ResetCache() => generatedAtlas.Clear();

    private void ShowAttachment(AtlasRegion? region)
    {
        if (region is not null)
        {
            SetRegion(region);
        }

        mDrawMode = DrawMode.Attachment;
        MarkAsChanged();
    }
}
