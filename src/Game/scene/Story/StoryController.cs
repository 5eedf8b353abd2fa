/*
 * Handles a clip's events in one of two ways, chosen by the static IsTest. When it is off,
 * ClickEvent passes the parameter to the shared Lua callback. When it is on, OnCreate loads the
 * default clip's state and time-sorted events, ClickEvent pauses on events without a parameter,
 * and OnUpdate resumes or jumps ahead on a click.
 */
using Engine;
using Lua;

/// <summary>
/// Routes a story clip's "ClickEvent" animation events to the scripts; in step-through mode a developer
/// steps through the clip's events with clicks instead.
/// </summary>
public class StoryController : Component
{
    public static bool IsTest = true;
    private static LuaFunction? m_eventCallBack;

    private ClipPlayer? m_ani;
    private ClipState? m_state;
    private bool m_isWaitForClick;
    private bool m_isJumpToEvent;
    private ClipEvent[] m_evtList = [];
    private int m_nextEventIndex = 1;

    /// <summary>
    /// Takes over the callback: the one held before is disposed, and null just clears it.
    /// </summary>
    public static void SetEventCallBack(LuaFunction? cb)
    {
        m_eventCallBack?.Dispose();
        m_eventCallBack = cb;
    }

    public bool IsWaitingForClick => m_isWaitForClick;

    public int NextEventIndex => m_nextEventIndex;

    /// <summary>Whether the last click jumped to an event rather than resuming a pause.</summary>
    public bool IsJumpToEvent => m_isJumpToEvent;

    public void ClickEvent(string param)
    {
        if (IsTest)
        {
            // Only an event with an empty parameter pauses; others play through without reaching
            // the callback.
            if (string.IsNullOrEmpty(param) && m_state != null)
            {
                m_state.Speed = 0f;
                m_isWaitForClick = true;
            }

            return;
        }

        if (m_eventCallBack is { IsValid: true } callback)
        {
            callback.Invoke(param);
        }
    }

    protected override void OnCreate()
    {
        // Without this setup m_state stays null, so turning IsTest on later makes neither pauses
        // nor jumps for this instance.
        if (!IsTest)
        {
            return;
        }

        m_ani = SceneObject.GetComponent<ClipPlayer>();
        var clip = m_ani?.DefaultClip;
        if (m_ani != null && clip != null)
        {
            m_state = m_ani[clip.Name];
            m_evtList = [.. clip.Events.OrderBy(e => e.Time)];
        }
    }

    protected override void OnUpdate()
    {
        if (!IsTest || !EngineInput.GetPointerButtonUp(0) || m_state == null)
        {
            return;
        }

        var valid = m_nextEventIndex >= 0 && m_nextEventIndex < m_evtList.Length;
        if (m_isWaitForClick)
        {
            m_state.Speed = 1f;
            // Playback has reached the awaited event itself, so the index moves past it.
            if (valid)
            {
                m_nextEventIndex++;
            }

            m_isWaitForClick = false;
        }
        else if (valid)
        {
            m_isJumpToEvent = true;
            // With events at 0.5, 1.2 and 2 seconds and index 1, the time becomes 1.2 and the
            // index 2; Sample then applies the pose at once.
            m_state.Time = m_evtList[m_nextEventIndex].Time;
            m_nextEventIndex++;
            m_ani?.Sample();
        }
    }

    protected override void OnDisabled()
    {
        if (IsTest)
        {
            m_nextEventIndex = 0;
            m_isWaitForClick = false;
            m_isJumpToEvent = false;
        }
    }
}
