/*
 * Calls each listener with the value, logging an exception so that the remaining listeners still
 * run.
 */
using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>A list of listeners taking one value (toggles, sliders, text inputs).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> a) { if (a != null) _listeners.Add(a); }
    /// <summary>
    /// A listener added twice runs twice, and this removes one occurrence.
    /// </summary>
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // The copy lets listeners change the list meanwhile.
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Log.Error($"UIEvent listener - {ex}"); }
        }
    }
}
