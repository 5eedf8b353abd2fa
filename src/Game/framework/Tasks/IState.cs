namespace Quenzar;

/// <summary>A state of a <see cref="StateMachine"/>, keyed by its id.</summary>
public interface IState
{
    int GetStateID();

    /// <param name="prevState">The state left, or null.</param>
    void OnEnter(StateMachine machine, IState? prevState, object? param1, object? param2);

    /// <param name="nextState">The next state, or null when the machine stops.</param>
    void OnLeave(IState? nextState, object? param1, object? param2);

    void OnUpdate();

    void OnFixedUpdate();

    void OnLateUpdate();
}
