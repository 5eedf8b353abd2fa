using System.Globalization;
using System.Text;
using Engine;

namespace Player;

/// <summary>
/// The GLSL 330 text of the shader set. One vertex shader serves every program; each fragment program is the
/// same source compiled with the defines of its <see cref="ShaderKey"/>. Clipping works in target pixels
/// (gl_FragCoord, bottom-left origin), the space the backend projects the clip rectangle into.
/// </summary>
public static class ShaderSource
{
    /// <summary>The names the backend sets; the vertex inputs, "mvp" and "texture0" are the ones the batch feeds.</summary>
    public const string AlphaTexture = "alphaTexture";
    public const string ClipTexture = "clipTexture";
    public const string ClipRect = "clipRect";
    public const string ClipSoftness = "clipSoftness";
    public const string ShadowColor = "shadowColor";
    public const string BodyColor = "bodyColor";
    public const string AddColor = "addColor";

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        // the UI's clip coordinates (x, y, corner radius), not a lighting normal
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragClip;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragClip = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragClip;
        uniform sampler2D texture0;
        // r, g, b added to the texture's colour; black, the unset value, adds nothing
        uniform vec4 addColor;
        #if LOOK == LOOK_ALPHA_SPLIT || LOOK == LOOK_GRAY_ALPHA_SPLIT
        uniform sampler2D alphaTexture;
        #endif
        #if LOOK == LOOK_SHADOW_CAST
        uniform vec4 shadowColor;
        #endif
        #if LOOK == LOOK_SOLID_SHADOW
        uniform vec4 bodyColor;
        #endif
        #if CLIP != CLIP_NONE
        // min x, min y, max x, max y in target pixels
        uniform vec4 clipRect;
        #endif
        #if CLIP == CLIP_SOFT
        uniform vec2 clipSoftness;
        #endif
        #if CLIP == CLIP_TEXTURE
        uniform sampler2D clipTexture;
        #endif
        out vec4 finalColor;

        float coverage()
        {
        #if CLIP == CLIP_NONE
            return 1.0;
        #else
            vec2 p = gl_FragCoord.xy;
            vec2 inside = min(p - clipRect.xy, clipRect.zw - p);
            if (inside.x < 0.0 || inside.y < 0.0)
            {
                return 0.0;
            }
        #if CLIP == CLIP_SOFT
            vec2 fade = vec2(
                clipSoftness.x > 0.0 ? min(1.0, inside.x / clipSoftness.x) : 1.0,
                clipSoftness.y > 0.0 ? min(1.0, inside.y / clipSoftness.y) : 1.0);
            return fade.x * fade.y;
        #else
            // Texture rows are stored top first, so the rectangle's bottom samples the last row.
            vec2 uv = (p - clipRect.xy) / max(clipRect.zw - clipRect.xy, vec2(1.0));
            return texture(clipTexture, vec2(uv.x, 1.0 - uv.y)).a;
        #endif
        #endif
        }

        // How much of the fragment lies inside the shape its clip coordinates describe, smoothed over a pixel.
        float roundClip()
        {
        #if LOOK == LOOK_ROUND_CLIP
            float radius = clamp(fragClip.z, 0.0, 1.0);
            vec2 q = abs(fragClip.xy) - vec2(1.0 - radius);
            float d = length(max(q, vec2(0.0))) + min(max(q.x, q.y), 0.0) - radius;
            return clamp(0.5 - d / max(fwidth(d), 1e-5), 0.0, 1.0);
        #elif LOOK == LOOK_ELLIPSE_CLIP
            float d = length(fragClip.xy) - 0.5;
            return clamp(0.5 - d / max(fwidth(d), 1e-5), 0.0, 1.0);
        #else
            return 1.0;
        #endif
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
        #if LOOK == LOOK_PREMULTIPLIED
            texel.rgb = min(texel.rgb + addColor.rgb * texel.a, vec3(texel.a));
        #else
            texel.rgb = min(texel.rgb + addColor.rgb, vec3(1.0));
        #endif
        #if LOOK == LOOK_GRAY || LOOK == LOOK_GRAY_ALPHA_SPLIT
            texel.rgb = vec3(dot(texel.rgb, vec3(0.299, 0.587, 0.114)));
        #endif
        #if LOOK == LOOK_ALPHA_SPLIT || LOOK == LOOK_GRAY_ALPHA_SPLIT
            texel.a = texture(alphaTexture, fragTexCoord).r;
        #elif LOOK == LOOK_SILHOUETTE
            texel.rgb = vec3(1.0);
        #elif LOOK == LOOK_SOLID_SHADOW
            texel = vec4(bodyColor.rgb, texel.a * bodyColor.a);
        #elif LOOK == LOOK_SHADOW_CAST
            texel = vec4(shadowColor.rgb, texel.a * shadowColor.a);
        #endif
        #if LOOK == LOOK_PREMULTIPLIED
            vec4 colour = texel * vec4(fragColor.rgb * fragColor.a, fragColor.a);
        #else
            vec4 colour = texel * fragColor;
        #if PREMULTIPLIED_OUTPUT
            colour.rgb *= colour.a;
        #endif
        #endif
        #if PREMULTIPLIED_OUTPUT
            finalColor = colour * (coverage() * roundClip());
        #else
            finalColor = vec4(colour.rgb, colour.a * coverage() * roundClip());
        #endif
        }
        """;

    /// <summary>The fragment program of one key: its defines, then the shared body.</summary>
    public static string Fragment(ShaderKey key)
    {
        var text = new StringBuilder("#version 330\n");
        foreach (var look in Enum.GetValues<MaterialVariant>())
        {
            text.Append(CultureInfo.InvariantCulture, $"#define LOOK_{Define(look.ToString())} {(int)look}\n");
        }

        foreach (var clip in Enum.GetValues<ShaderClip>())
        {
            text.Append(CultureInfo.InvariantCulture, $"#define CLIP_{Define(clip.ToString())} {(int)clip}\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"#define LOOK {(int)key.Look}\n");
        text.Append(CultureInfo.InvariantCulture, $"#define CLIP {(int)key.Clip}\n");
        text.Append(CultureInfo.InvariantCulture, $"#define PREMULTIPLIED_OUTPUT {(key.PremultipliedOutput ? 1 : 0)}\n");
        return text.Append(FragmentBody).ToString();
    }

    /// <summary>"AlphaSplit" as "ALPHA_SPLIT".</summary>
    private static string Define(string name) =>
        string.Concat(name.Select((c, i) => i > 0 && char.IsUpper(c) ? "_" + c : char.ToUpperInvariant(c).ToString()));
}
