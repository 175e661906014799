/*
 * Holds the toggles that Toggle.Set consults, to refuse switching off the last one or to clear the
 * others.
 */
using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>Toggles of which at most one is on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();
    public bool allowSwitchOff { get; set; }

    public void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); t.group = this; }
    internal bool IsOnlyOn(Toggle t) => _toggles.All(o => o == t || !o.isOn);
    internal void TurnOthersOff(Toggle on)
    {
        // Each toggle cleared here still raises onValueChanged with false.
        foreach (var t in _toggles) if (t != on && t.isOn) t.SetIsOnWithoutNotifyGroup();
    }
}
