/*
 * Keeps registered states by id and moves between them on request. SwitchState looks up the
 * target, lets the current state leave, runs the optional callback, then makes the target current
 * and enters it. StopState leaves without a successor but keeps the registrations, so a later
 * switch can start again. Per-frame calls reach the current state alone and do nothing when there
 * is none.
 */
namespace Quenzar;

/// <summary>Runs between the old state's leave and the new state's enter.</summary>
public delegate void BetweenSwitchState(IState? from, IState to, object? param1, object? param2);

/// <summary>States keyed by id, one of them current; the owner forwards its per-frame calls.</summary>
public sealed class StateMachine
{
    public const int NullStateID = -1;

    private readonly Dictionary<int, IState> m_dictState = new();
    private IState? m_curState;

    public BetweenSwitchState? BetweenSwitchStateCallBack { get; set; }

    public bool RegistState(IState? state)
    {
        if (state is null)
        {
            LogUtil.LogError("State is null");
            return false;
        }

        var id = state.GetStateID();
        // The first registration of an id wins; a duplicate is logged and refused, leaving the
        // stored state in place.
        if (!m_dictState.TryAdd(id, state))
        {
            LogUtil.LogError("Already have this state : " + id);
            return false;
        }

        return true;
    }

    public bool CancelState(int iStateID)
    {
        if (!m_dictState.ContainsKey(iStateID))
        {
            LogUtil.LogError("Dont have this state");
            return false;
        }

        // The current state cannot be removed; switch away or stop first.
        if (m_curState is not null && m_curState.GetStateID() == iStateID)
        {
            LogUtil.LogError("This state is curState");
            return false;
        }

        return m_dictState.Remove(iStateID);
    }

    public bool IsRegistState(int iStateID) => m_dictState.ContainsKey(iStateID);

    public IState? GetState(int iStateID) => m_dictState.GetValueOrDefault(iStateID);

    public IState? GetCurState() => m_curState;

    public int GetCurStateID() => m_curState?.GetStateID() ?? NullStateID;

    public bool IsInCurState(int iStateID) => m_curState is not null && m_curState.GetStateID() == iStateID;

    public bool SwitchState(int iNewStateID) => SwitchState(iNewStateID, null, null);

    public bool SwitchState(int iNewStateID, object? param1, object? param2)
    {
        if (IsInCurState(iNewStateID))
        {
            LogUtil.Log("State of the same no switch : " + iNewStateID);
            return false;
        }

        // An unregistered id returns false before anything is left, so the current state keeps
        // running.
        if (!m_dictState.TryGetValue(iNewStateID, out var newState))
        {
            return false;
        }

        var oldState = m_curState;
        // During OnLeave and the callback, GetCurState still returns the old state; on the first
        // switch that is null and no OnLeave runs.
        oldState?.OnLeave(newState, param1, param2);
        BetweenSwitchStateCallBack?.Invoke(oldState, newState, param1, param2);
        // Set before OnEnter, so the entered state already sees itself as current.
        m_curState = newState;
        newState.OnEnter(this, oldState, param1, param2);
        return true;
    }

    public void StopState() => StopState(null, null);

    public void StopState(object? param1, object? param2)
    {
        if (m_curState is null)
        {
            return;
        }

        m_curState.OnLeave(null, param1, param2);
        m_curState = null;
    }

    public void OnUpdate() => m_curState?.OnUpdate();

    public void OnFixedUpdate() => m_curState?.OnFixedUpdate();

    public void OnLateUpdate() => m_curState?.OnLateUpdate();
}
