using Engine;
using Toolkit;

/// <summary>Copies the scene-transition effect's four animated values into its texture widget's material.</summary>
public class StoryCrossSceneEffContrller : Component
{
    public float A;
    public float B;
    public float C;
    public float D;
    private UITexture? m_tex;
    private Material? m_mat;

    public void ApplySetting() => StoryEffect.Apply(m_tex, m_mat, mat =>
    {
        mat.SetFloat("_A", A);
        mat.SetFloat("_B", B);
        mat.SetFloat("_C", C);
        mat.SetFloat("_D", D);
    });

    protected override void OnCreate()
    {
        (m_tex, m_mat) = StoryEffect.Find(SceneObject);
        if (m_mat != null)
        {
            (A, B, C, D) = (m_mat.GetFloat("_A"), m_mat.GetFloat("_B"), m_mat.GetFloat("_C"), m_mat.GetFloat("_D"));
        }
    }
}

/// <summary>Copies the "hole" effect's radius, blur length, factor and colour into its texture widget's material.</summary>
public class StoryHoleEffContrller : Component
{
    public float holeRadius = 0.3f;
    public float blurLen = 0.3f;
    public float factor = 5f;
    public Color color = Color.White;
    private UITexture? m_tex;
    private Material? m_mat;

    public void ApplySetting() => StoryEffect.Apply(m_tex, m_mat, mat =>
    {
        mat.SetFloat("_BlueLen", blurLen);
        mat.SetFloat("_HoleRadius", holeRadius);
        mat.SetFloat("_Factor", factor);
        mat.SetColor("_Color", color);
    });

    protected override void OnStart()
    {
        (m_tex, m_mat) = StoryEffect.Find(SceneObject);
        if (m_mat != null)
        {
            holeRadius = m_mat.GetFloat("_HoleRadius");
            blurLen = m_mat.GetFloat("_BlueLen");
            factor = m_mat.GetFloat("_Factor");
            color = m_mat.GetColor("_Color");
        }
    }
}

/// <summary>The shared steps of the story effects.</summary>
internal static class StoryEffect
{
    public static (UITexture?, Material?) Find(SceneObject obj)
    {
        var texture = obj.GetComponent<UITexture>();
        return (texture, texture?.Material);
    }

    // The depth change makes the panel rebuild the widget's draw call with the new values.
    public static void Apply(UITexture? texture, Material? material, Action<Material> write)
    {
        if (texture == null || material == null)
        {
            return;
        }

        texture.Depth++;
        write(material);
        texture.MarkAsChanged();
        texture.Depth--;
    }
}
