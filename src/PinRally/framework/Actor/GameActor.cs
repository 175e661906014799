/*
 * Gives an actor a forwarding component on its scene object and a record of its components.
 * AddMonoComponent puts the component there, and ConfirmComponents builds the record; neither
 * hands this actor to the component as its callback, so a subclass has to do that before
 * notifications arrive.
 */
using System.Numerics;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>An actor that hears its scene object's notifications and keeps a component record.</summary>
public class GameActor : Actor, IActorMonoCallBack
{
    protected ComponentBase? m_Components;

    public ComponentBase? Components => m_Components;

    /// <summary>
    /// These handlers are empty so that a subclass overrides only the notifications it needs and
    /// the rest are ignored.
    /// </summary>
    public virtual void OnContactEnter(Collision collision) { }
    public virtual void OnContactStay(Collision collision) { }
    public virtual void OnContactExit(Collision collision) { }
    public virtual void OnOverlapEnter(Collider other) { }
    public virtual void OnOverlapStay(Collider other) { }
    public virtual void OnOverlapExit(Collider other) { }
    public virtual void OnChildDummyTriggerEnter(Collider other) { }
    public virtual void AnimEventKeyFunc(string param) { }
    public virtual void OnPointerUp() { }

    /// <summary>Adds the forwarding component to the scene object (once).</summary>
    public virtual void AddMonoComponent()
    {
        if (m_GameObject == null) return;
        if (m_GameObject.GetComponent<GameActorMono>() == null) m_GameObject.AddComponent<GameActorMono>();
    }

    /// <summary>
    /// The height offset is not used here; an override can apply it.
    /// </summary>
    public virtual void SetStartPositon(Vector3 position, float heightOffset) => SetPosition(position);
    public virtual void SetStartRotation(Quaternion rotation) => SetRotation(rotation);

    public override bool ConfirmComponents()
    {
        if (m_GameObject == null) return false;
        // The scene object was checked above, so the record's exception for a null owner cannot be
        // raised from here.
        m_Components = new ComponentBase();
        return m_Components.Initialize(m_GameObject);
    }

    public override void DestroyConfirmComponents()
    {
        m_Components?.Terminate();
        m_Components = null;
    }
}
