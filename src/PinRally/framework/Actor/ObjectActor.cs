/*
 * Builds a physical actor in stages, either from a table row's prefab or around a scene object
 * that already exists. Both Initialize overloads go through ChangeProc, which drops the old proc,
 * creates a new one to obtain the scene object, and ends in FinishProc, where components are
 * confirmed and notifications are routed to this actor. Mass is applied last, because the body
 * belongs to the scene object just obtained. The actor's id must be set before Initialize, since
 * FinishProc copies it to the forwarding component.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>
/// A physical object made from its object-table row: the scene object comes from "Prefabs/Object/" +
/// the row's resource name, its body gets the row's mass, and its notifications come here. The ball,
/// pin and obstacle actors build on it.
/// </summary>
public class ObjectActor : GameActor
{
    protected ObjectProc_Base? m_Proc;
    protected Transform? m_parent;
    protected float m_fRotSpeed;
    protected float m_fGravity = -9.8f;
    protected Vector3 m_vecVelocity = new(0f, -9.8f, 0f);
    protected int m_CollistionFlag;

    public Transform? Parent => m_parent;
    public float Gravity => m_fGravity;
    /// <summary>The body of the scene object, if it has one.</summary>
    public Rigidbody? rigidbody => m_GameObject?.GetComponent<Rigidbody>();

    /// <summary>
    /// Needs the base actor, a complete component record and a proc together, so it turns false as
    /// soon as DestroyProcBase has run.
    /// </summary>
    public override bool IsValid() => base.IsValid() && m_Components != null && m_Components.IsValid() && m_Proc != null;

    public ObjectProc_Base? GetObjectProc() => IsValid() ? m_Proc : null;

    public virtual bool Initialize(Transform? parent, int tableID)
    {
        m_parent = parent;
        m_tableID = tableID;
        ObjectTable? row;
        // A lookup that throws ends here with false; one that returns null passes on to
        // ChangeProc, which logs it and also gives false, so no mass is applied in either case.
        try { row = KTableHelper.GetObjectTable(tableID); }
        catch (Exception)
        {
            Log.Info("Player - Initialize - ObjectTable load fail!! Object ID = " + tableID);
            return false;
        }
        if (!ChangeProc(m_tableID)) return false;
        ApplyMass(row);
        return true;
    }

    /// <summary>
    /// Takes over an existing scene object. The row is read only after the object is wired in, so a
    /// missing row gives false while the actor already holds the object and its callback.
    /// </summary>
    public virtual bool Initialize(Transform? parent, GameObject? sceneObject, int tableID)
    {
        m_parent = parent;
        m_tableID = tableID;
        if (!ChangeProc(sceneObject)) return false;
        return UpdateObjectInfoToTable(tableID);
    }

    public virtual void Terminate() => UnLoad();

    /// <summary>
    /// Clears the component record and the proc but does not unload the scene object; Terminate
    /// does that through UnLoad.
    /// </summary>
    public virtual void DestroyProcBase()
    {
        DestroyConfirmComponents();
        if (m_Proc != null)
        {
            m_Proc.Terminate();
            m_Proc = null;
        }
    }

    /// <summary>
    /// Swaps the scene object for the one the row names, leaving m_tableID and the mass to the
    /// caller. The old proc is gone before the lookup, so a failure leaves the actor without one.
    /// </summary>
    public virtual bool ChangeProc(int tableID)
    {
        DestroyProcBase();
        var row = KTableHelper.GetObjectTable(tableID);
        if (row == null)
        {
            Log.Info("Object - ChangeProc - ObjectTable load fail!!");
            return false;
        }
        m_Proc = CreateProc("Prefabs/Object/" + row.m_szResourceName);
        if (m_Proc == null)
        {
            Log.Info("Object - ChangeProc - CreateProc fail!!");
            return false;
        }
        return FinishProc();
    }

    /// <summary>
    /// Same swap for a given scene object, with no table access, so the body keeps the mass it came
    /// with unless the caller applies a row.
    /// </summary>
    public virtual bool ChangeProc(GameObject? sceneObject)
    {
        DestroyProcBase();
        m_Proc = CreateProc(sceneObject);
        if (m_Proc == null)
        {
            Log.Info("Object - ChangeProc - CreateProc fail!!");
            return false;
        }
        return FinishProc();
    }

    private bool FinishProc()
    {
        // Must come before ConfirmComponents, which looks up this component and fails when it is
        // absent.
        AddMonoComponent();
        if (!ConfirmComponents())
        {
            Log.Info("Object - ChangeProc - ConfirmComponents fail!!");
            return false;
        }
        var mono = (m_Components as ObjectComponents)?.GetComponentMonoCallback();
        if (mono != null)
        {
            mono.SetGameActorInterfaceCallBack(this);
            // CharacterMgr finds the actor of a scene object by this id, so it has to match the
            // key the actor is registered under.
            mono.ID = m_ID;
        }
        if (m_parent != null) AttachToParent(m_parent);
        return true;
    }

    public virtual ObjectProc_Base? CreateProc(string resourcePath)
    {
        var proc = new ObjectProc_Base();
        if (!proc.Initialize(this, resourcePath))
        {
            Log.Info("Object - CreateProc - Proc Init fail!!");
            return null;
        }
        return proc;
    }

    public virtual ObjectProc_Base? CreateProc(GameObject? sceneObject)
    {
        var proc = new ObjectProc_Base();
        if (!proc.Initialize(this, sceneObject))
        {
            Log.Info("Object - CreateProc - Proc Init fail!!");
            return null;
        }
        return proc;
    }

    /// <summary>Reads the row again and gives the body its mass.</summary>
    public virtual bool UpdateObjectInfoToTable(int tableID)
    {
        ObjectTable? row;
        try { row = KTableHelper.GetObjectTable(tableID); }
        catch (Exception) { row = null; }
        if (row == null)
        {
            Log.Info("Player - Initialize - ObjectTable load fail!! Object ID = " + tableID);
            return false;
        }
        m_tableID = tableID;
        ApplyMass(row);
        return true;
    }

    /// <summary>
    /// A row mass of 0 or less leaves the body's own mass in place: 1.5 sets the mass to 1.5, 0
    /// changes nothing. An object without a body is skipped.
    /// </summary>
    private void ApplyMass(ObjectTable? row)
    {
        var rb = rigidbody;
        if (rb != null && row != null && row.m_fMass > 0f) rb.mass = row.m_fMass;
    }

    public override bool ConfirmComponents()
    {
        if (m_GameObject == null) return false;
        var comps = new ObjectComponents();
        // Replaces the plain record of the base class, because FinishProc casts m_Components to
        // ObjectComponents to reach the callback component.
        m_Components = comps;
        return comps.Initialize(m_GameObject);
    }
}
