namespace PinRally.Engine.Physics;

/// <summary>A component that hears about trigger volumes entered, overlapped and left (on either side).</summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other);
    void OnTriggerExit(Collider other);
}
