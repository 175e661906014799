using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>A list of listeners: added, removed one by one or all at once, invoked in the order added.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Error($"UIEvent listener - {ex}"); }
        }
    }
}
