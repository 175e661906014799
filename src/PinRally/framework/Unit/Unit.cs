/*
 * Builds an animated figure from a unit-table row and keeps its action ids, clips and components
 * in step with its behaviour object. Initialize leads to ChangeProc, which tears down any earlier
 * behaviour, loads the scene object, confirms the components, copies in the clips, fills the
 * action map and then sets the first actions. After that, telegrams and callers set action ids,
 * the behaviour changes state, and the states find their clips through the map kept here. The
 * animation calls refuse to run until IsValid holds, so the components must be confirmed first.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// An animated character made from its unit-table row: its scene object from "Prefabs/Player/", its clips from
/// "Prefabs/Animation/Player/", and a behaviour running an action and a global action whose states choose the
/// clips through the player-state and animation tables.
/// </summary>
public class Unit : GameActor
{
    /// <summary>
    /// The ids are recorded here, while the behaviour's machine holds only state objects; clip
    /// lookups go by these ids, not by the state.
    /// </summary>
    protected ActionID m_ActionID = ActionID.ACTION_NONE;
    protected ActionID m_prevActionID = ActionID.ACTION_NONE;
    protected ActionID m_GlobalActionID = ActionID.ACTION_NONE;
    protected ActionID m_PrevGlobalActionID = ActionID.ACTION_NONE;
    protected PlayerProc_Base? m_Proc;
    protected Transform? m_parent;
    protected string m_curAnimID = "", m_prevAnimID = "", m_curGlobalAnimID = "", m_prevGlobalAnimID = "";
    protected float m_fRotSpeed;
    protected float m_fGravity = -9.8f;
    protected Actor? m_autotarget;
    protected System.Numerics.Vector3 m_vecVelocity = new(0f, -9.8f, 0f);
    protected CharacterController? m_CharacterController;
    /// <summary>Global action to its animation-table row, in the order the state row lists them.</summary>
    protected readonly List<KeyValuePair<ActionID, int>> m_dicActionMap = new();
    /// <summary>Clips that already carry their text-key events.</summary>
    protected readonly Dictionary<string, int> m_dicTexkeyEvents = new(StringComparer.Ordinal);
    protected int m_CollistionFlag;
    protected GameObject? m_nameObj, m_markObj, m_shieldObj;

    public float Gravity => m_fGravity;
    public Transform? Parent => m_parent;

    public virtual bool Initialize(Transform? parent, int idx)
    {
        // Must be set before ChangeProc, which attaches the new scene object to it.
        m_parent = parent;
        m_dicActionMap.Clear();
        m_dicTexkeyEvents.Clear();
        // Checked ahead of ChangeProc, whose first step destroys the running behaviour, so an
        // unknown idx returns with that behaviour still in place.
        if (KTableHelper.GetUnitBaseTable(idx) == null)
        {
            Log.Error("Player - Initialize - playerTable load fail!!");
            return false;
        }
        if (!ChangeProc(idx)) return false;
        // ChangeProc has already set idle, so the machine ignores this repeat; its effect is that
        // the previous global action becomes ACTION_IDLE too.
        SetGlobalActionID(ActionID.ACTION_IDLE);
        return true;
    }

    public virtual void Terminate()
    {
        QueueClear();
        m_dicActionMap.Clear();
        DestroyProcBase();
        // A behaviour's Terminate has already called UnLoad, so this is the second call when one
        // existed and the only one when none did; UnLoad has to accept both.
        UnLoad();
    }

    public virtual void DestroyProcBase()
    {
        m_CharacterController = null;
        // The recorded names belong to clips on the scene object that is about to go; kept, they
        // would stop the next set of clips from getting its events.
        m_dicTexkeyEvents.Clear();
        DestroyConfirmComponents();
        if (m_Proc != null)
        {
            // Runs while m_Proc is still set but the components are gone, so IsValid is already
            // false and a state that is left now cannot start a clip.
            m_Proc.Terminate();
            m_Proc = null;
        }
    }

    public virtual bool ChangeProc(int Charidx)
    {
        DestroyProcBase();
        var row = KTableHelper.GetUnitBaseTable(Charidx);
        if (row == null)
        {
            Log.Error("Player - ChangeProc - UnitBaseTable load fail!!");
            return false;
        }
        // Loads the scene object as well as making the behaviour, so the component steps below
        // depend on it.
        m_Proc = CreateProc("Prefabs/Player/" + row.m_szResourceName);
        if (m_Proc == null)
        {
            Log.Error("Player - ChangeProc - CreateProc fail!!");
            return false;
        }
        // Has to come before ConfirmComponents, which fails when the object carries no
        // GameActorMono.
        AddMonoComponent();
        if (!ConfirmComponents())
        {
            Log.Error("Player - ChangeProc - ConfirmComponents fail!!");
            return false;
        }
        var mono = (m_Components as PlayerComponents)?.GetComponentMonoCallback();
        if (mono != null)
        {
            mono.SetGameActorInterfaceCallBack(this);
            mono.ID = m_ID;
        }
        // Needs the confirmed components and comes before the actions are set, so that their rows
        // can be found. A missing clip or row is logged there and does not end the set-up.
        ChangeAnimList(row, true);
        if (m_parent != null) AttachToParent(m_parent);
        SetActionID(ActionID.ACTION_NONE);
        // Idle.Enter is empty, so the idle clip starts with the first OnUpdate and not here.
        SetGlobalActionID(ActionID.ACTION_IDLE);
        return true;
    }

    /// <summary>
    /// A subclass can override this to supply its own behaviour; returning null makes ChangeProc
    /// fail.
    /// </summary>
    public virtual PlayerProc_Base? CreateProc(string resPath)
    {
        var proc = new PlayerProc_Base();
        if (!proc.Initialize(this, resPath))
        {
            Log.Error("Player - CreateProc - Proc Init fail!!");
            return null;
        }
        return proc;
    }

    public override bool ConfirmComponents()
    {
        if (m_GameObject == null) return false;
        var components = new PlayerComponents();
        // Stored before it is initialized, so that a record that fails half-way is still reached
        // by DestroyConfirmComponents.
        m_Components = components;
        if (!components.Initialize(m_GameObject)) return false;
        m_CharacterController = components.GetComponentCharCtrlr();
        return true;
    }

    public override void DestroyConfirmComponents()
    {
        m_Components?.Terminate();
        m_Components = null;
    }

    public override bool IsValid() => base.IsValid() && m_Components != null && m_Components.IsValid() && m_Proc != null;

    // ---- actions ----

    public void SetActionID(ActionID id, object? obj = null)
    {
        // The previous id is overwritten even when id repeats, so after two equal calls both
        // fields hold the same action; only a real change is logged.
        m_prevActionID = m_ActionID;
        m_ActionID = id;
        if (m_prevActionID != id) Log.Info($"Action id = {id}");
        m_Proc?.SetActionID(id, obj);
    }

    public void SetGlobalActionID(ActionID id, object? obj = null)
    {
        m_PrevGlobalActionID = m_GlobalActionID;
        // Must be stored before the behaviour is told: BaseGlobal.Enter looks up its clip by this
        // field, so in the reverse order entering Hit from idle would fetch the idle row.
        m_GlobalActionID = id;
        m_Proc?.SetGlovalActionID(id, obj);
    }

    public ActionID GetActionID() => m_ActionID;
    public ActionID GetGlobalActionID() => m_GlobalActionID;

    public bool IsNone() => m_GlobalActionID == ActionID.ACTION_NONE;
    public bool IsIdle() => m_GlobalActionID == ActionID.ACTION_IDLE;
    /// <summary>
    /// ACTION_NONE counts as dead because Die moves on to it when its clip ends. A unit that has
    /// not been initialized also answers true, since the field starts there.
    /// </summary>
    public bool IsDead() => m_GlobalActionID is ActionID.ACTION_DIE or ActionID.ACTION_NONE;
    public bool IsDamage() => m_GlobalActionID == ActionID.ACTION_HIT;
    public bool IsAttack() => m_GlobalActionID == ActionID.ACTION_ATTACK;

    // ---- animation set-up ----

    public bool ChangeAnimList(UnitBaseTable tb, bool bInit)
    {
        // With bInit false, the clips already on the unit are kept and only the action map and
        // clip settings are rebuilt from tb.
        if (bInit)
        {
            m_dicTexkeyEvents.Clear();
            var holder = ResourceMgr.Instance.SpawnGameObject("Prefabs/Animation/Player/" + tb.m_szResourceName);
            if (holder == null)
            {
                Log.Error("Player - ChangeAnimList - Animation Object is null!!");
                return false;
            }
            var list = holder.GetComponent<AnimList>();
            if (list == null)
            {
                Log.Error("Player - ChangeAnimList - AnimList is null!!");
                ResourceMgr.Instance.DestroyGameObject(holder);
                return false;
            }
            var anim = GetAnimationComponent();
            // Each unit gets its own copies: events added to one unit's clip must not reach another's.
            if (anim != null) foreach (var c in list._AnimClips) anim.AddClip(c.Copy(), c.name);
            // The spawned object serves only to carry the clip list, so it is destroyed once the
            // copies are made, as it is when the list is missing.
            ResourceMgr.Instance.DestroyGameObject(holder);
        }
        return SetActionMap(tb);
    }

    public bool SetActionMap(UnitBaseTable tb)
    {
        ClearActionMap();
        var state = KTableHelper.GetPlayerStateTable(tb.m_nStateTableidx);
        if (state == null)
        {
            Log.Error("Player - SetActionMap - PlayerState talbe load fail!!");
            return false;
        }
        void Map(int value, ActionNumber column)
        {
            // A column of zero or less leaves its action out: m_nidle 12 with m_ndie 0 maps
            // ACTION_IDLE to row 12 and gives ACTION_DIE no entry. For an action without a row,
            // BaseGlobal returns early, so it neither plays a clip nor moves on by itself.
            if (value > 0) m_dicActionMap.Add(new(PlayerDefine.GetActionEnumValue((int)column), value));
        }
        Map(state.m_nidle, ActionNumber.idle);
        Map(state.m_ndie, ActionNumber.die);
        Map(state.m_nhit, ActionNumber.hit);
        Map(state.m_nattack, ActionNumber.attack);
        Map(state.m_nappear, ActionNumber.appear);
        return SetAnimState();
    }

    public void ClearActionMap() => m_dicActionMap.Clear();

    /// <summary>The action map as the state row filled it.</summary>
    public IReadOnlyList<KeyValuePair<ActionID, int>> ActionMap => m_dicActionMap;

    /// <summary>
    /// Applies each mapped row's settings to its clip and stops at the first failure, leaving the
    /// rows before it applied and the map filled.
    /// </summary>
    public bool SetAnimState()
    {
        foreach (var (_, rowId) in m_dicActionMap)
        {
            var row = PlayerDefine.AnimationTableFromPlayerState(rowId);
            if (row == null)
            {
                Log.Error("Player - SetAnimState - AnimationTable is null!");
                return false;
            }
            var anim = GetAnimationComponent();
            if (anim == null)
            {
                Log.Error("Player - SetAnimState - Animation Component is null!");
                return false;
            }
            var st = anim[row.m_szAnimID];
            if (st == null)
            {
                Log.Error(string.Format("SetAnimState - {0} is not exist!!", row.m_szAnimID));
                return false;
            }
            // The casts are unchecked, so the table's numbers must be values of these enums.
            st.wrapMode = (WrapMode)row.m_nWrapMode;
            st.blendMode = (AnimationBlendMode)row.m_nBlendMode;
            // Zero or less in the layer or weight column keeps the value the clip state already
            // has.
            if (row.m_nAnimLayer > 0) st.layer = row.m_nAnimLayer;
            if (row.m_fAnimWeight > 0f) st.weight = row.m_fAnimWeight;
            // Two actions can name the same clip, and this method can run again on the same clips;
            // without this test the events would be added twice and fire twice.
            if (!m_dicTexkeyEvents.ContainsKey(row.m_szAnimID))
            {
                bool added = false;
                // Both arrays need at least three entries, and a key shares its index with its
                // time; empty keys are skipped, so gaps are allowed.
                for (int i = 0; i < 3; i++)
                {
                    string? key = row.m_szTextEventKey[i];
                    if (string.IsNullOrEmpty(key)) continue;
                    st.clip.AddEvent(row.m_fEventKeyTime[i], "AnimEventKeyFunc", key);
                    added = true;
                }
                // Only the presence of the name is tested; the stored number is the count before
                // the insertion, 0 for the first clip.
                if (added) m_dicTexkeyEvents[row.m_szAnimID] = m_dicTexkeyEvents.Count;
            }
        }
        return true;
    }

    public string? GetAnimIDFromActionID(bool bGlobal) => GetAnimTableFromActionID(bGlobal)?.m_szAnimID;

    public AnimationTable? GetAnimTableFromActionID(bool bGlobal) => GetAnimTableFromActionID(bGlobal ? m_GlobalActionID : m_ActionID);

    /// <summary>
    /// Matches the exact id, not the category: 257 runs the Idle state but finds no row here, so no
    /// clip is chosen for it.
    /// </summary>
    public AnimationTable? GetAnimTableFromActionID(ActionID id)
    {
        foreach (var (action, rowId) in m_dicActionMap)
            if (action == id) return PlayerDefine.AnimationTableFromPlayerState(rowId);
        return null;
    }

    public override bool ChangeAnimation(string name, bool bForce = false, float fadeLength = 0.3f)
    {
        if (!IsValid() || m_Animation == null) return false;
        if (bForce)
        {
            // A forced clip goes to the queue even if it is already playing, and the current and
            // previous names are left unchanged.
            m_Animation.CrossFadeQueued(name, fadeLength);
            return true;
        }
        // DoUpdateAnimation asks for the clip on every update; without this test the fade would
        // begin anew each time. False therefore means that nothing was started, not that an error
        // occurred.
        if (m_Animation.IsPlaying(name)) return false;
        m_prevAnimID = m_curAnimID;
        m_curAnimID = name;
        m_Animation.CrossFade(name, fadeLength);
        return true;
    }

    /// <summary>
    /// Follows the same rules as ChangeAnimation but keeps its own pair of names. Both act on the
    /// same Animation component, so a clip started through either counts as playing for the other.
    /// </summary>
    public virtual bool ChangeGlobalAnimation(string name, bool bForce, float fadeLength)
    {
        if (!IsValid() || m_Animation == null) return false;
        if (bForce)
        {
            m_Animation.CrossFadeQueued(name, fadeLength);
            return true;
        }
        if (m_Animation.IsPlaying(name)) return false;
        m_prevGlobalAnimID = m_curGlobalAnimID;
        m_curGlobalAnimID = name;
        m_Animation.CrossFade(name, fadeLength);
        return true;
    }

    public virtual void QueueClear() { }

    public virtual bool IsAnimPlaiyng(ActionID actID) => false;

    // ---- messages and steps ----

    public override bool HandleMessage(ref Telegram tel)
    {
        // The behaviour and its states are asked first, and a true from them keeps the telegram
        // from the switch. Codes without a case go on to the base class.
        if (m_Proc != null && m_Proc.HandleMessage(tel)) return true;
        switch ((Msg_Type)tel.Msg)
        {
            case Msg_Type.UNIT_IDLE: SetGlobalActionID(ActionID.ACTION_IDLE, tel.ExtraInfo); return true;
            case Msg_Type.UNIT_HIT: SetGlobalActionID(ActionID.ACTION_HIT); return true;
            case Msg_Type.UNIT_DIE: SetGlobalActionID(ActionID.ACTION_DIE); return true;
            default: return base.HandleMessage(ref tel);
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        m_Proc?.OnUpdate();
    }

    public override void OnPhysicsStep() => m_Proc?.OnPhysicsStep();
    public override void OnLateStep() => m_Proc?.OnLateStep();

    // ---- accessors ----

    public PlayerProc_Base? GetPlayerProc() => IsValid() ? m_Proc : null;
    public Animation? GetAnimationComponent() => m_Animation;
    public string GetCurAnimID() => m_curAnimID;
    public string GetPrevAnimID() => m_prevAnimID;
    /// <summary>
    /// Names the last clip faded in by ChangeGlobalAnimation; it stays set after that clip has
    /// ended or been stopped.
    /// </summary>
    public string GetGlobalAnimID() => m_curGlobalAnimID;
    public string GetPrevGlobalAnimID() => m_prevGlobalAnimID;
    public CharacterController? GetCharacterController() => m_CharacterController;
    public bool IsCharacterControllerActive() => m_CharacterController != null && m_CharacterController.enabled;
    public GameObject? GetTarget() => m_autotarget?.GameObject;
    public void SetAutoTarget(Actor? target) => m_autotarget = target;
}
