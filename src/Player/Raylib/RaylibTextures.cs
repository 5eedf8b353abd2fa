using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;
using Texture = Engine.Texture;

namespace Player;

/// <summary>
/// The GPU copies of engine textures. Each texture is uploaded once and again only when its version moved
/// on; variants (gray, alpha split) are the shaders' work, so one copy serves every material. The copies
/// hold their textures weakly: a copy whose texture was destroyed or collected is freed by the next prune.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly Dictionary<int, Uploaded> uploads = new();
    private readonly List<int> released = new();

    /// <summary>The GPU copy of a texture, uploaded again when its pixels changed.</summary>
    public RTexture Get(Texture texture)
    {
        if (uploads.TryGetValue(texture.InstanceId, out var known) && known.Version == texture.Version)
        {
            return known.Texture;
        }

        if (known.Texture.Id != 0)
        {
            Raylib.UnloadTexture(known.Texture);
        }

        var uploaded = Upload(texture);
        uploads[texture.InstanceId] = new Uploaded(new WeakReference<Texture>(texture), uploaded, texture.Version);
        return uploaded;
    }

    /// <summary>Frees the GPU copies of textures that were destroyed or are no longer referenced.</summary>
    public void Prune()
    {
        foreach (var (id, upload) in uploads)
        {
            if (!upload.Owner.TryGetTarget(out var texture) || texture.IsDestroyed)
            {
                Raylib.UnloadTexture(upload.Texture);
                released.Add(id);
            }
        }

        foreach (var id in released)
        {
            uploads.Remove(id);
        }

        released.Clear();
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

    private readonly record struct Uploaded(WeakReference<Texture> Owner, RTexture Texture, int Version);
}
