using System.Numerics;
using Engine;
using Toolkit;

/// <summary>
/// Clips the particle effects under a soft-clipped panel to the panel's clip rectangle, twice a second:
/// their materials take the clipping shader and its "_Area" rectangle (world x0, y0, x1, y1).
/// </summary>
public class QuibUIClipMaterial : Component
{
    public const string ShaderName = "Unlit/TestForParSysTEC 1";
    public const float ClipInterval = 0.5f;
    public const string AreaProperty = "_Area";

    private UIPanel? m_targetPanel;
    private string? m_shader;

    /// <summary>The panel's final clip region as a world rectangle, relative to the UI root.</summary>
    public Vector4 CalcClipArea()
    {
        if (m_targetPanel == null)
        {
            return Vector4.Zero;
        }

        var r = m_targetPanel.FinalClipRegion;
        var root = UIRoot.Find(SceneObject);
        var p = m_targetPanel.Transform.Position - (root?.Transform.Position ?? Vector3.Zero);
        var k = 2f / (root?.ManualHeight ?? UIRoot.ReferenceHeight);
        return new Vector4(
            p.X + (r.X - r.Z / 2f) * k,
            p.Y + (r.Y - r.W / 2f) * k,
            p.X + (r.X + r.Z / 2f) * k,
            p.Y + (r.Y + r.W / 2f) * k);
    }

    /// <summary>Gives every active particle effect its own clipping material with the current rectangle.</summary>
    public void Clip()
    {
        var area = CalcClipArea();
        foreach (var particle in SceneObject.GetComponentsInChildren<ParticleSystem>())
        {
            if (particle.Material is not { } material)
            {
                continue;
            }

            if (material.Name != m_shader)
            {
                material = new Material(material) { Name = m_shader ?? ShaderName };
                particle.Material = material;
            }

            material.SetVector(AreaProperty, area);

            // The backends clip by the material's clip rectangle: it carries the same area.
            material.ClipRect = new Rect(area.X, area.Y, area.Z - area.X, area.W - area.Y);
        }
    }

    protected override void OnStart()
    {
        m_targetPanel = SceneObject.GetComponent<UIPanel>();
        if (m_targetPanel == null)
        {
            throw new ArgumentNullException(paramName: null, message: "Cann't find the right UIPanel");
        }

        if (m_targetPanel.Clipping != UIClipKind.SoftClip)
        {
            throw new InvalidOperationException("Don't need to clip");
        }

        m_shader = ShaderName;
        if (!IsCallPending(nameof(Clip)))
        {
            CallRepeating(nameof(Clip), 0f, ClipInterval);
        }
    }

    protected override void OnDestroyed() => CancelCallLater(nameof(Clip));
}
