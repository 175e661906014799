/*
 * Turns a unit's action ids into state objects and keeps the matching clips running. Initialize
 * must come first, because it builds the state machine and has the unit load its scene object; id
 * changes then arrive from Unit through SetActionID and SetGlovalActionID. Each OnUpdate runs the
 * machine and then asks the unit for the clips of its present ids. After Terminate the machine is
 * gone, and updates and id changes do nothing.
 */
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>
/// A unit's behaviour: loads its scene object and runs its two state machines, the action (what it does) and the
/// global action (idle, hit, die, attack, appear), each state picking its animation from the tables.
/// </summary>
public class PlayerProc_Base
{
    protected Unit? m_Player;
    protected StateMachine<PlayerProc_Base>? m_FSM;

    public Unit? Unit => m_Player;
    public State<PlayerProc_Base>? CurrentState => m_FSM?.GetCurrentState();
    public State<PlayerProc_Base>? GlobalState => m_FSM?.GetGlobalState();
    public State<PlayerProc_Base>? PrevState => m_FSM?.GetPrevState();
    public State<PlayerProc_Base>? PrevGlovalState => m_FSM?.GetPrevGlobalState();

    public virtual bool Initialize(Unit owner, string _strRscName)
    {
        m_Player = owner;
        m_FSM = new StateMachine<PlayerProc_Base>(this);
        m_FSM.SetCurrentState(NullState.Instance);
        m_FSM.SetGlobalState(NullState.Instance);
        if (!owner.LoadActor(_strRscName)) return false;
        owner.GameObject!.layer = LayerMask.NameToLayer("Player");
        return true;
    }

    public virtual void Terminate()
    {
        // Both resets need the machine and m_Player, so they come before either is dropped. They
        // change only the states; the ids stored in the unit stay as they were.
        SetActionID(ActionID.ACTION_NONE);
        SetGlovalActionID(ActionID.ACTION_NONE);
        m_FSM?.Dispose();
        m_FSM = null;
        m_Player?.UnLoad();
        m_Player = null;
    }

    public virtual void OnUpdate()
    {
        if (m_Player == null || m_FSM == null) return;
        // The machine goes first so that when Hit ends and sets idle, DoUpdateAnimation starts the
        // idle clip in the same update; Idle.Enter starts none itself.
        m_FSM.Update();
        DoUpdateAnimation();
    }

    public virtual void OnPhysicsStep() { }
    public virtual void OnLateStep() { }

    public virtual void DoUpdateAnimation()
    {
        if (m_Player == null) return;
        var global = m_Player.GetAnimTableFromActionID(true);
        if (global != null && !string.IsNullOrEmpty(global.m_szAnimID)) m_Player.ChangeGlobalAnimation(global.m_szAnimID, false, global.m_fFadeLength);
        var action = m_Player.GetAnimTableFromActionID(false);
        if (action != null && !string.IsNullOrEmpty(action.m_szAnimID)) m_Player.ChangeAnimation(action.m_szAnimID, false, action.m_fFadeLength);
    }

    public virtual bool DoHandleMessage(Telegram msg) => false;

    public bool HandleMessage(Telegram msg) => DoHandleMessage(msg) || (m_FSM != null && m_FSM.HandleMessage(msg));

    public virtual State<PlayerProc_Base> findMatchState(ActionID id)
    {
        if (id == ActionID.ACTION_NONE) return NullState.Instance;
        // Idle is matched by category, so 256 to 319 all give Idle; the other actions need their
        // exact value, so 513 gives NullState.
        if (PlayerDefine.IsEqualActionCategory(id, ActionID.ACTION_IDLE)) return Idle.Instance;
        return id switch
        {
            ActionID.ACTION_DIE => Die.Instance,
            ActionID.ACTION_HIT => Hit.Instance,
            ActionID.ACTION_ATTACK => Attack.Instance,
            ActionID.ACTION_APPEAR => Appear.Instance,
            _ => NullState.Instance,
        };
    }

    public void SetActionID(ActionID id, object? obj = null)
    {
        if (m_FSM == null) return;
        var state = findMatchState(id);
        if (state != m_FSM.GetCurrentState()) m_FSM.ChangeState(state, obj);
    }

    public void SetGlovalActionID(ActionID id, object? obj = null)
    {
        if (m_FSM == null) return;
        var state = findMatchState(id);
        // Each state is one shared object, so comparing references is enough. A second hit during
        // Hit is dropped here, without entering the state again or passing obj on.
        if (state != m_FSM.GetGlobalState()) m_FSM.ChangeGlobalState(state, obj);
    }
}
