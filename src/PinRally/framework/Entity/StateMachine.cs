/*
 * Drives one owner through whichever state objects sit in two independent slots. Update runs the
 * global slot and then the current one, while a message goes to the current state first and
 * reaches the global one only if it was not handled. The Change methods run the exit and enter
 * steps around a swap; the Set methods only store a reference, so neither step runs.
 */
namespace PinRally;

/// <summary>A current state and a global state of one owner, each with enter, execute, exit and message steps.</summary>
public class StateMachine<T> : IDisposable
{
    private readonly T m_Owner;
    private State<T>? m_CurrentState, m_PrevState, m_GlobalState, m_PrevGlobalState;
    private bool m_bDisposed;

    public StateMachine(T owner) { m_Owner = owner; }

    public bool IsDisposed => m_bDisposed;

    public void SetCurrentState(State<T>? refState) => m_CurrentState = refState;
    public void SetGlobalState(State<T>? refState) => m_GlobalState = refState;
    public State<T>? GetCurrentState() => m_CurrentState;
    public State<T>? GetGlobalState() => m_GlobalState;
    public State<T>? GetPrevState() => m_PrevState;
    public State<T>? GetPrevGlobalState() => m_PrevGlobalState;

    public void Update()
    {
        m_GlobalState?.Execute(m_Owner);
        m_CurrentState?.Execute(m_Owner);
    }

    public bool HandleMessage(Telegram msg)
    {
        if (m_CurrentState != null && m_CurrentState.OnMessage(m_Owner, msg)) return true;
        return m_GlobalState != null && m_GlobalState.OnMessage(m_Owner, msg);
    }

    public void ChangeState(State<T> newState, object? obj)
    {
        m_PrevState = m_CurrentState;
        m_CurrentState?.Exit(m_Owner);
        // Stored before Enter runs, so a state that calls ChangeState from its own Enter is exited
        // in turn and becomes the previous state.
        m_CurrentState = newState;
        newState.Enter(m_Owner, obj);
    }

    public void ChangeGlobalState(State<T> newState, object? obj)
    {
        m_PrevGlobalState = m_GlobalState;
        m_GlobalState?.Exit(m_Owner);
        m_GlobalState = newState;
        newState.Enter(m_Owner, obj);
    }

    public void Dispose()
    {
        m_bDisposed = true;
        GC.SuppressFinalize(this);
    }
}
