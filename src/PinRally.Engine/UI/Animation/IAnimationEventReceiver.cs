namespace PinRally.Engine.UI;

/// <summary>Receives the events an animation clip raises (a function name and its text parameter).</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string function, string parameter);
}
