using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>What an actor hears from its scene object through the forwarding component.</summary>
public interface IActorMonoCallBack
{
    void OnContactEnter(Collision collision);
    void OnContactStay(Collision collision);
    void OnContactExit(Collision collision);
    void OnOverlapEnter(Collider other);
    void OnOverlapStay(Collider other);
    void OnOverlapExit(Collider other);
    void OnChildDummyTriggerEnter(Collider other);
    void AnimEventKeyFunc(string param);
    void OnPointerUp();
}
