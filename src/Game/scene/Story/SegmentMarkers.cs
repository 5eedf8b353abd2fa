using System.Numerics;
using Engine;
using Quenzar.SceneKit;

/// <summary>A straight segment in world x-z whose markers lie at a fixed gap; horizontal when the x values differ.</summary>
[Serializable]
public class SegmentInfo
{
    public Vector2 start;
    public Vector2 end;
    public int[] relatedRegions = [];
    public List<SceneObject>? m_objs;

    public static bool IsBetween(float start, float end, float cur) => (cur - end) * (start - cur) >= 0f;

    public void CreatePoint(float x, float z, SceneObject template, Transform parent)
    {
        var marker = SceneObject.Clone(template, parent);
        marker.SetActive(true);
        marker.Transform.LocalPosition = new Vector3(x, 0.01f, z);
        marker.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        marker.Transform.LocalScale = Vector3.One;
        m_objs?.Add(marker);
    }

    /// <summary>Lays the markers once; a gap that is not a positive number lays none (it would never leave the segment).</summary>
    public void Add(SceneObject template, Transform parent, float gap)
    {
        if (m_objs != null)
        {
            return;
        }

        m_objs = [];
        if (!(gap > 0f) || !float.IsFinite(gap) || start == end)
        {
            return;
        }

        var horizontal = start.X != end.X;
        var (from, to) = horizontal ? (start.X, end.X) : (start.Y, end.Y);
        var step = gap * MathF.Sign(to - from);
        for (var k = 0; ; k++)
        {
            var along = from + k * step;
            if (!IsBetween(from, to, along))
            {
                break;
            }

            if (horizontal)
            {
                CreatePoint(along, start.Y, template, parent);
            }
            else
            {
                CreatePoint(start.X, along, template, parent);
            }
        }
    }

    public void Remove() => m_objs = null;
}

/// <summary>Lays copies of a template along segments below its child "root".</summary>
public class MultiSegmentRenderer : Component
{
    public SegmentInfo[] segmentList = [];
    public SceneObject? tpl;
    public float Gap = 1f;

    public void Rebuild()
    {
        var parent = Transform.FindChild("root");
        if (parent == null || tpl == null)
        {
            EngineLog.Error("MultiSegmentRenderer needs a child \"root\" and a template: " + SceneObject.Name);
            return;
        }

        SceneTree.DestroyChildrenNow(parent);
        foreach (var segment in segmentList)
        {
            segment.Remove();
        }

        foreach (var segment in segmentList)
        {
            segment.Add(tpl, parent, Gap);
        }
    }
}

/// <summary>Keeps an object facing the way the shared main camera faces.</summary>
public class QuibBillboard : Component
{
    public static Transform? mainCamTf;
    public bool IsUsing = true;
    private Transform? m_tf;

    public void ForceUpdate()
    {
        if (!IsUsing || mainCamTf == null || m_tf == null)
        {
            return;
        }

        m_tf.LookAt(m_tf.Position + mainCamTf.Forward(), mainCamTf.Up());
    }

    protected override void OnCreate() => m_tf = Transform;

    protected override void OnUpdate() => ForceUpdate();
}
