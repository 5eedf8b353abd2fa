using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;
using Texture = Engine.Texture;

namespace Player;

/// <summary>
/// The GPU copies of engine textures. Each texture is uploaded once and again only when its version moved
/// on; variants (gray, alpha split) are the shaders' work, so one copy serves every material.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly Dictionary<Texture, Uploaded> uploads = new();

    /// <summary>The GPU copy of a texture, uploaded again when its pixels changed.</summary>
    public RTexture Get(Texture texture)
    {
        if (uploads.TryGetValue(texture, out var known) && known.Version == texture.Version)
        {
            return known.Texture;
        }

        if (known.Texture.Id != 0)
        {
            Raylib.UnloadTexture(known.Texture);
        }

        var uploaded = Upload(texture);
        uploads[texture] = new Uploaded(uploaded, texture.Version);
        texture.BackendHandle = uploaded;
        return uploaded;
    }

    /// <summary>The texture id to draw with: the texture's copy, or the default white texture when there is none.</summary>
    public uint Id(Texture? texture) => texture is null ? Rlgl.GetTextureIdDefault() : Get(texture).Id;

    public void Dispose()
    {
        foreach (var upload in uploads.Values)
        {
            Raylib.UnloadTexture(upload.Texture);
        }

        uploads.Clear();
    }

    private static unsafe RTexture Upload(Texture texture)
    {
        RTexture uploaded;
        fixed (byte* data = texture.Pixels)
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

        Raylib.SetTextureFilter(uploaded, texture.Filter == Engine.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(uploaded, texture.Wrap == Engine.TextureWrap.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return uploaded;
    }

    private readonly record struct Uploaded(RTexture Texture, int Version);
}
