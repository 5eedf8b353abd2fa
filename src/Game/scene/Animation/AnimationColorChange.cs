/*
 * Runs a colour sequence on one clock: timeCount measures the whole pass and index names the
 * current entry. BeginPlay shows that entry and raises m_isStart, OnUpdate advances both, and Stop
 * lowers the flag without resetting them, so a later BeginPlay goes on from the same entry.
 */
using Engine;

/// <summary>Steps its mesh's "_Color" through <see cref="colorArray"/>, <see cref="changeTime"/> seconds each.</summary>
public class AnimationColorChange : AnimationBase
{
    private MeshDrawer? m_renderer;
    public Color[] colorArray = [new Color(0, 0, 0, 0)];
    public float changeTime = 1f;
    public bool loop;
    public bool isUnvisibleStop = true;
    private bool m_isStart;
    private int index;
    private float timeCount;

    public override void BeginPlay()
    {
        m_renderer ??= SceneObject.GetComponent<MeshDrawer>();
        m_isStart = true;
        Show(index);
    }

    public override void Stop() => m_isStart = false;

    protected override void OnStart() => m_renderer = SceneObject.GetComponent<MeshDrawer>();

    protected override void OnUpdate()
    {
        var material = m_renderer?.Material;
        // With isUnvisibleStop set, the clock also stands still while the mesh is out of sight.
        if (!m_isStart || material == null || !material.HasProperty(MaterialProps.ColorProperty) || (isUnvisibleStop && !m_renderer!.IsVisible()))
        {
            return;
        }

        var n = colorArray.Length;
        if (timeCount < changeTime * n)
        {
            timeCount += EngineTime.DeltaTime;
            if (timeCount >= changeTime * (index + 1) && index + 1 < n)
            {
                index++;
            }

            // The index moves at most one entry per frame. With changeTime 1 and three colours, a
            // jump to 2.5 gives index 1 and shows nothing; a short next frame gives index 2 and
            // shows it.
            if (changeTime * index < timeCount && timeCount < changeTime * (index + 1))
            {
                Show(index);
            }
        }
        else if (loop)
        {
            index = 0;
            timeCount = 0f;
            Show(0);
        }
    }

    // An empty colour list shows nothing.
    private void Show(int i)
    {
        var material = m_renderer?.Material;
        if (material != null && material.HasProperty(MaterialProps.ColorProperty) && i >= 0 && i < colorArray.Length)
        {
            material.SetColor(MaterialProps.ColorProperty, colorArray[i]);
        }
    }
}
