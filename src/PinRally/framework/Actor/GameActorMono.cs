using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// Sits on an actor's scene object and hands the object's contact, trigger, animation-event and pointer
/// notifications to the actor. With no actor set every notification is dropped.
/// </summary>
public class GameActorMono : Component, ICollisionListener, ITriggerListener, IAnimationEventReceiver
{
    public bool COLLISION_ENABLE { get; set; } = true;
    public IActorMonoCallBack? m_PhysXCallBack { get; private set; }
    public int ID { get; set; }

    /// <summary>Asks the pointer over the object each frame; the match's touch aiming needs it off.</summary>
    public bool PointerChecks { get; set; }

    public bool IsValid() => m_PhysXCallBack != null;

    public void SetGameActorInterfaceCallBack(IActorMonoCallBack? callBack) => m_PhysXCallBack = callBack;

    public void OnCollisionEnter(Collision collision) => m_PhysXCallBack?.OnContactEnter(collision);
    public void OnCollisionStay(Collision collision) => m_PhysXCallBack?.OnContactStay(collision);
    public void OnCollisionExit(Collision collision) => m_PhysXCallBack?.OnContactExit(collision);
    public void OnTriggerEnter(Collider other) => m_PhysXCallBack?.OnOverlapEnter(other);
    public void OnTriggerStay(Collider other) => m_PhysXCallBack?.OnOverlapStay(other);
    public void OnTriggerExit(Collider other) => m_PhysXCallBack?.OnOverlapExit(other);
    public void OnChildDummyTriggerEnter(Collider other) => m_PhysXCallBack?.OnChildDummyTriggerEnter(other);
    public void AnimEventKeyFunc(string param) => m_PhysXCallBack?.AnimEventKeyFunc(param);

    public void OnAnimationEvent(string functionName, string parameter)
    {
        if (functionName == nameof(AnimEventKeyFunc)) AnimEventKeyFunc(parameter);
    }

    public override void Update()
    {
        if (!PointerChecks || m_PhysXCallBack == null) return;
        var cam = Camera.main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Engine.Input.Input.mousePosition);
        if (PhysicsWorld.For(gameObject.World).Raycast(ray, out var hit, cam.farClipPlane, PinRally.Engine.Physics.Physics.DefaultRaycastLayers)
            && hit.collider != null && hit.collider.gameObject == gameObject)
            m_PhysXCallBack.OnPointerUp();
    }
}
