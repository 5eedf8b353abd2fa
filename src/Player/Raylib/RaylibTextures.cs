using Engine;
using Raylib_cs;
using Material = Engine.Material;
using RTexture = Raylib_cs.Texture2D;
using Texture = Engine.Texture;

namespace Player;

/// <summary>
/// The GPU copies of engine textures. Each texture is uploaded once and again only when its version moved
/// on; the gray and alpha-split variants are baked on the CPU into copies of their own.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly Dictionary<(Texture Colour, Texture? Alpha, MaterialVariant Variant), Uploaded> uploads = new();

    /// <summary>The texture id to draw a material with (the default white texture when it has none).</summary>
    public uint Resolve(Material material)
    {
        if (material.Texture is not { } texture)
        {
            return Rlgl.GetTextureIdDefault();
        }

        var variant = material.Variant is MaterialVariant.Gray || (material.Variant is MaterialVariant.AlphaSplit && material.AlphaTexture is not null)
            ? material.Variant
            : MaterialVariant.Normal;
        var alpha = variant is MaterialVariant.AlphaSplit ? material.AlphaTexture : null;
        var key = (texture, alpha, variant);
        var version = (texture.Version, alpha?.Version ?? 0);
        if (uploads.TryGetValue(key, out var known) && known.Version == version)
        {
            return known.Texture.Id;
        }

        if (known.Texture.Id != 0)
        {
            Raylib.UnloadTexture(known.Texture);
        }

        var uploaded = Upload(texture, VariantPixels.Bake(texture, alpha, variant));
        uploads[key] = new Uploaded(uploaded, version);
        texture.BackendHandle = uploaded;
        return uploaded.Id;
    }

    public void Dispose()
    {
        foreach (var upload in uploads.Values)
        {
            Raylib.UnloadTexture(upload.Texture);
        }

        uploads.Clear();
    }

    private static unsafe RTexture Upload(Texture texture, byte[] pixels)
    {
        RTexture uploaded;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(uploaded, texture.Filter == Engine.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(uploaded, texture.Wrap == Engine.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        return uploaded;
    }

    private readonly record struct Uploaded(RTexture Texture, (int Colour, int Alpha) Version);
}
