using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a sprite as a quad centred on its pivot. Templates name the sprite by resource path
/// (<see cref="SpritePath"/>); <see cref="Size"/> is in world units, zero meaning one unit a pixel.
/// </summary>
public class SpriteDrawer : MeshDrawer
{
    private (Sprite? Sprite, Vector2 Size, Color Tint) built;

    public string? SpritePath { get; set; }

    public Sprite? Sprite { get; set; }

    public Vector2 Size { get; set; }

    public Color Tint { get; set; } = Color.White;

    protected override bool Prepare()
    {
        if (Sprite is null && !string.IsNullOrEmpty(SpritePath))
        {
            Sprite = ResourceFolder.Load<Sprite>(SpritePath);
            SpritePath = null;
        }

        if (Sprite is { } sprite && built != (sprite, Size, Tint))
        {
            Build(sprite);
        }

        return base.Prepare();
    }

    private void Build(Sprite sprite)
    {
        var size = Size == Vector2.Zero ? sprite.PixelRect.Size : Size;
        var mesh = Mesh.Quad(size.X, size.Y, sprite.UvRect, Tint, sprite.Name);
        var offset = new Vector3((new Vector2(0.5f) - sprite.Pivot) * size, 0);
        mesh.Vertices = mesh.Vertices.Select(v => v + offset).ToArray();
        Mesh = mesh;
        Material ??= new Material(sprite.Name);
        Material.Texture = sprite.Texture;
        built = (sprite, Size, Tint);
    }
}
