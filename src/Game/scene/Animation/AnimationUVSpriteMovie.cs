/*
 * Plays a sprite sheet by scaling the texture to one cell and shifting its offset from frame to
 * frame. OnStart finds the material and leaves the movie stopped, so BeginPlay has to come after
 * it. BeginPlay recomputes the frame count and the time per frame, so changes to the sheet size or
 * CostTime take effect there.
 */
using System.Numerics;
using Engine;

/// <summary>A flip-book of USize x VSize frames in one texture, left to right and top row first.</summary>
public class AnimationUVSpriteMovie : AnimationBase
{
    public float CostTime;
    public bool IsLoop;
    public int USize;
    public int VSize;
    private Material? m_mat;
    private int m_curIndex;
    private float m_perFrameTime;
    private float m_curPassTime;
    private int m_sumFrame;
    private bool m_isStop = true;

    public int CurrentFrame => m_curIndex;

    public override void BeginPlay()
    {
        ResetCounters();
        m_isStop = false;
        ShowFrame(0);
    }

    public override void Stop() => m_isStop = true;

    /// <summary>Shows frame i; a sheet without columns or rows shows nothing.</summary>
    public void ShowFrame(int i)
    {
        if (m_mat == null || USize <= 0 || VSize <= 0)
        {
            return;
        }

        m_mat.SetTextureScale(MaterialProps.MainTex, new Vector2(1f / USize, 1f / VSize));
        // The row is counted from the top but the offset from the bottom, hence the subtraction.
        // On a 4 x 2 sheet, frame 0 gives (0, 0.5) and frame 5, in column 1 of row 1, gives (0.25,
        // 0).
        m_mat.SetTextureOffset(MaterialProps.MainTex, new Vector2((float)(i % USize) / USize, (float)(VSize - 1 - i / USize) / VSize));
    }

    protected override void OnStart()
    {
        m_mat = SceneObject.GetComponent<MeshDrawer>()?.Material;
        ResetCounters();
        m_isStop = true;
    }

    protected override void OnUpdate()
    {
        if (m_isStop)
        {
            return;
        }

        // An update either adds time or changes the frame, so a long frame does not skip pictures.
        if (m_curPassTime < m_perFrameTime)
        {
            m_curPassTime += EngineTime.DeltaTime;
            return;
        }

        m_curPassTime = 0f;
        m_curIndex++;
        if (m_curIndex >= m_sumFrame)
        {
            if (IsLoop)
            {
                m_curIndex = 0;
            }
            else
            {
                // The index returns to the last frame, which stays on show; an empty sheet gives 0
                // rather than -1.
                m_curIndex = Math.Max(0, m_sumFrame - 1);
                m_isStop = true;
                return;
            }
        }

        ShowFrame(m_curIndex);
    }

    private void ResetCounters()
    {
        m_curIndex = 0;
        m_curPassTime = 0f;
        m_sumFrame = USize * VSize;
        m_perFrameTime = m_sumFrame > 0 ? CostTime / m_sumFrame : 0f;
    }
}
