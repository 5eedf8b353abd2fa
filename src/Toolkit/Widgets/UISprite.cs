using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>A sprite drawn from an atlas by name.</summary>
public class UISprite : UIBasicSprite
{
    public enum TexCoordsType
    {
        Normal = 1,

        /// <summary>Texture coordinates inset by half a texel, so filtering never reaches the neighbouring sprite.</summary>
        Special1 = 2,
    }

    public TexCoordsType texCoordsType = TexCoordsType.Normal;

    private UIAtlas? atlas;
    private string? spriteName;
    private UISpriteData? sprite;

    public virtual UIAtlas? Atlas
    {
        get => atlas;
        set
        {
            if (atlas == value)
            {
                return;
            }

            if (atlas is not null)
            {
                atlas.SpriteListChanged -= DropSpriteData;
            }

            atlas = value;
            if (atlas is not null)
            {
                atlas.SpriteListChanged += DropSpriteData;
            }

            RejoinPanel();
        }
    }

    public string? SpriteName
    {
        get => spriteName;
        set
        {
            if (spriteName != value)
            {
                spriteName = value;
                DropSpriteData();
            }
        }
    }

    public bool IsValid => GetAtlasSprite() is not null;

    public override Material? Material => atlas?.SpriteMaterial;

    public override Texture? MainTexture => atlas?.Texture;

    public override string? ShaderName => atlas?.ShaderName;

    public override float PixelSize => atlas?.PixelSize ?? 1f;

    /// <summary>The sprite's borders: left, bottom, right, top.</summary>
    public override Vector4 Border => GetAtlasSprite() is { } s ? new Vector4(s.BorderLeft, s.BorderBottom, s.BorderRight, s.BorderTop) : Vector4.Zero;

    /// <summary>The sprite data of the current name, looked up once and kept until the name or atlas changes.</summary>
    public UISpriteData? GetAtlasSprite() => sprite ??= atlas?.GetSprite(spriteName);

    /// <summary>Forgets the kept sprite data so it is looked up again.</summary>
    public void DropSpriteData()
    {
        sprite = null;
        MarkAsChanged();
    }

    /// <summary>Takes the sprite's own size (simple and filled sprites), on whole pixels.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (GetAtlasSprite() is { } s && SpriteType is Type.Simple or Type.Filled)
        {
            SetDimensions((int)MathF.Round(s.Width * PixelSize), (int)MathF.Round(s.Height * PixelSize));
        }
    }

    public override void OnFill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols)
    {
        var texture = MainTexture;
        if (texture is null || GetAtlasSprite() is not { } s)
        {
            return;
        }

        var outer = new Rect(s.X, s.Y, s.Width, s.Height);
        var inner = new Rect(s.X + s.BorderLeft, s.Y + s.BorderTop, s.Width - s.BorderLeft - s.BorderRight, s.Height - s.BorderBottom - s.BorderTop);
        Fill(verts, uvs, cols, ToUvs(outer, texture), ToUvs(inner, texture));
    }

    private Vector4 ToUvs(Rect pixels, Texture texture)
    {
        var uv = PixelsToUvs(pixels, texture.Width, texture.Height);
        if (texCoordsType != TexCoordsType.Special1 || texture.Width <= 0 || texture.Height <= 0)
        {
            return uv;
        }

        var (halfX, halfY) = (0.5f / texture.Width, 0.5f / texture.Height);
        return new Vector4(uv.X + halfX, uv.Y + halfY, uv.Z - halfX, uv.W - halfY);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (atlas is not null)
        {
            atlas.SpriteListChanged -= DropSpriteData;
        }
    }

    /// <summary>A new texture or material can no longer share the old batch: rebuild the panel.</summary>
    private void RejoinPanel()
    {
        sprite = null;
        MarkAsChanged();
        Panel?.SetDirty();
    }
}
