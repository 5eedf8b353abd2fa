using Engine;
using Toolkit;

/// <summary>The shader names the game's widgets draw with, registered with the toolkit once, with the look each stands for.</summary>
internal static class UIShaders
{
    public const string Gray = "Quib/QuibToGray";
    public const string Outline = "Custom/UITexture Outline";
    public const string SolidShadow = "Unlit/Transparent Shadow";
    public const string ColoredShadow = "Unlit/Transparent Colored Shadow";
    public const string RoundClip = "Quib/UIRoundClip";
    public const string EllipseClip = "Quib/UIEllipseClip";

    private static bool registered;

    /// <summary>Registers the names once, so draw calls find them.</summary>
    public static void EnsureRegistered()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        UIShader.RegisterBase(Gray, MaterialVariant.Gray);
        UIShader.RegisterBase(Outline, MaterialVariant.Silhouette);
        UIShader.RegisterBase(SolidShadow, MaterialVariant.SolidShadow);
        UIShader.RegisterBase(ColoredShadow, MaterialVariant.Shadow);
        UIShader.RegisterBase(RoundClip, MaterialVariant.RoundClip);
        UIShader.RegisterBase(EllipseClip, MaterialVariant.EllipseClip);
    }

    /// <summary>The name with the split-alpha suffix when the source shader carries one.</summary>
    public static string KeepAlphaSuffix(string name, string? sourceShader) =>
        sourceShader?.EndsWith(UIShader.AlphaSuffix, StringComparison.Ordinal) == true ? name + UIShader.AlphaSuffix : name;
}

/// <summary>Copies of atlases that share the texture and sprite list but draw with their own material.</summary>
internal static class AtlasCopy
{
    public static UIAtlas Make(UIAtlas source, string name, Transform? parent)
    {
        var holder = new SceneObject(name);
        if (parent is not null)
        {
            holder.Transform.SetParent(parent, keepWorld: false);
        }

        var copy = holder.AddComponent<UIAtlas>();
        copy.PixelSize = source.PixelSize;
        copy.ShaderName = source.ShaderName;
        copy.SpriteMaterial = source.SpriteMaterial;
        copy.Sprites.AddRange(source.Sprites);
        return copy;
    }
}
