namespace PinRally.Engine.Physics;

/// <summary>A component that hears about contacts of its object's colliders (or of its body's colliders).</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionStay(Collision collision);
    void OnCollisionExit(Collision collision);
}
