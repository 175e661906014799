using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>An on/off control: a press flips it, its check graphic shows the state, the group keeps one on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public UIEvent<bool> onValueChanged { get; } = new();
    /// <summary>Object shown while on (the check mark).</summary>
    public GameObject? graphic { get; set; }
    public ToggleGroup? group { get; set; }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without raising the change event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (group != null && !value && _isOn && !group.allowSwitchOff && group.IsOnlyOn(this)) return;
        bool changed = _isOn != value;
        _isOn = value;
        graphic?.SetActive(value);
        if (value && group != null) group.TurnOthersOff(this);
        if (changed && notify) onValueChanged.Invoke(value);
    }

    internal void SetIsOnWithoutNotifyGroup()
    {
        _isOn = false;
        graphic?.SetActive(false);
        onValueChanged.Invoke(false);
    }

    public override void Start() { graphic?.SetActive(_isOn); }

    public override void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isOn = !_isOn;
    }
}
