using Engine;
using Lua;
using Toolkit;

/// <summary>Runs a sprite's fill amount from a start to an end value at a constant rate, then calls a script function.</summary>
public class AnimationSpProgress : Component
{
    private const float FinishDistance = 0.01f;

    private UIBasicSprite? m_sp;
    public float m_start;
    public float m_end;
    public float m_time;
    private LuaFunction? m_onFinish;
    private bool m_isStart;
    private float m_per;

    public bool IsRunning => m_isStart;

    public void StartMovie(float start, float end, float time, LuaFunction? onFinish)
    {
        if (m_onFinish != null && m_onFinish != onFinish)
        {
            m_onFinish.Dispose();
        }

        (m_start, m_end, m_time) = (start, end, time);
        m_isStart = true;

        // A zero time finishes at the next frame.
        m_per = time > 0f ? (end - start) / time : 0f;
        m_onFinish = onFinish;
        if (m_sp != null)
        {
            m_sp.FillAmount = start;
        }
    }

    public void StopMovie() => m_isStart = false;

    public void Execute()
    {
        m_sp = SceneObject.GetComponent<UIBasicSprite>();
        StartMovie(m_start, m_end, m_time, null);
    }

    protected override void OnCreate() => m_sp = SceneObject.GetComponent<UIBasicSprite>();

    protected override void OnUpdate()
    {
        if (!m_isStart || m_sp == null)
        {
            return;
        }

        var fill = m_sp.FillAmount + EngineTime.DeltaTime * m_per;

        // A long frame may step past the end: reaching or passing it finishes too.
        var passed = m_per > 0f ? fill >= m_end : m_per < 0f ? fill <= m_end : true;
        if (MathF.Abs(fill - m_end) < FinishDistance || passed)
        {
            m_sp.FillAmount = passed ? m_end : fill;
            m_isStart = false;
            if (m_onFinish is { IsValid: true } finish)
            {
                finish.Invoke();
            }

            return;
        }

        m_sp.FillAmount = fill;
    }

    protected override void OnDestroyed()
    {
        m_onFinish?.Dispose();
        m_onFinish = null;
    }
}
