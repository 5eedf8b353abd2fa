/*
 * Scrolls a material's texture offset in passes of a delay, a timed move and a return to the
 * start. OnStart records the two ends, and OnUpdate works through the stages using delayTimeCount
 * and timeCount. After a pass it begins again when loop is set, and otherwise disables itself
 * until something enables it again.
 */
using System.Numerics;
using Engine;

/// <summary>Scrolls its material's "_MainTex" offset to (moveToX, moveToY) whenever it is enabled, then back to the start.</summary>
public class AnimationUV : AnimationBase
{
    private MeshDrawer? m_renderer;
    private Material? m_mat;
    public float duration = 3f;
    public float moveToX;
    public float moveToY;
    public bool loop;
    public float delay;
    public bool isUnvisibleStop = true;
    private Vector2 curOffset;
    private Vector2 orgOffset;
    private Vector2 targetOffset;
    private bool isReverse;
    private float timeCount;
    private float delayTimeCount;

    public bool IsReverse
    {
        get => isReverse;
        set
        {
            if (value == isReverse)
            {
                return;
            }

            m_mat?.SetTextureOffset(MaterialProps.MainTex, isReverse ? targetOffset : orgOffset);
            isReverse = value;
        }
    }

    protected override void OnStart()
    {
        m_renderer = SceneObject.GetComponent<MeshDrawer>();
        m_mat = m_renderer?.OwnMaterial();
        if (m_mat != null)
        {
            orgOffset = m_mat.GetTextureOffset(MaterialProps.MainTex);
        }

        curOffset = Vector2.Zero;
        targetOffset = new Vector2(moveToX, moveToY);
    }

    protected override void OnUpdate()
    {
        // A material was found only through the renderer, so the renderer is not null here. Being
        // out of sight pauses both the delay and the move.
        if (m_mat == null || (isUnvisibleStop && !m_renderer!.IsVisible()))
        {
            return;
        }

        // The delay is waited out before every pass, since its counter is cleared at the end of
        // each one.
        if (delayTimeCount < delay)
        {
            delayTimeCount += EngineTime.DeltaTime;
            return;
        }

        var (from, to) = isReverse ? (targetOffset, orgOffset) : (orgOffset, targetOffset);
        if (m_mat.GetTextureOffset(MaterialProps.MainTex) == to)
        {
            // Both clocks are cleared before the component may disable itself, so enabling it
            // again plays a whole pass, delay included.
            timeCount = 0f;
            delayTimeCount = 0f;
            m_mat.SetTextureOffset(MaterialProps.MainTex, from);
            if (!loop)
            {
                Enabled = false;
            }
        }
        else if (timeCount < duration)
        {
            timeCount += EngineTime.DeltaTime;
            curOffset = UvTiming.Between(from, to, timeCount, duration);
            m_mat.SetTextureOffset(MaterialProps.MainTex, curOffset);
        }
        else
        {
            m_mat.SetTextureOffset(MaterialProps.MainTex, to);
        }
    }
}

/// <summary>
/// Gives both UV scrollers their clamped linear step. From 0 to 2 with time 1 of 4 the result is
/// 0.5, and a time past the duration stays at the end.
/// </summary>
internal static class UvTiming
{
    /// <summary>The point that fraction of the way; a zero duration is already there.</summary>
    public static Vector2 Between(Vector2 from, Vector2 to, float time, float duration) =>
        from + (to - from) * (duration > 0f ? Math.Clamp(time / duration, 0f, 1f) : 1f);
}
