using PinRally.Engine.Core;
using PinRally.Engine.Input;

namespace PinRally.Engine.UI;

/// <summary>
/// A one-line text input: a press focuses it, typed characters go in at the end, Backspace removes the
/// last one, Enter (or a press elsewhere) ends the edit. The placeholder shows while it is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private float _blink;

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();
    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    /// <summary>Longest text in characters; 0 for no limit.</summary>
    public int characterLimit { get; set; }
    public bool isFocused => UISystem.FocusedInput == this;
    /// <summary>Shows one '*' per character instead of the text (passwords); the text itself is unchanged.</summary>
    public bool masked { get; set; }

    public string text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        bool changed = value != _text;
        _text = value;
        Refresh();
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    public override void Start() => Refresh();

    private void Refresh()
    {
        if (textComponent != null) { textComponent.richText = false; textComponent.text = masked ? new string('*', _text.Length) : _text; }
        placeholder?.gameObject.SetActive(_text.Length == 0 && !isFocused);
    }

    public override void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (UISystem.FocusedInput != null && UISystem.FocusedInput != this) UISystem.FocusedInput.DeactivateInputField();
        UISystem.FocusedInput = this;
        _blink = 0f;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (UISystem.FocusedInput != this) return;
        UISystem.FocusedInput = null;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    /// <summary>Typing into the focused field, once per frame from the interface system.</summary>
    internal void TakeKeys()
    {
        _blink += Time.unscaledDeltaTime;
        string typed = Input.Input.inputString;
        string t = _text;
        foreach (char c in typed) if (!char.IsControl(c)) t += c;
        if (Input.Input.GetKeyDown(KeyCode.Backspace) && t.Length > 0) t = t[..^1];
        if (t != _text) SetText(t, true);
        if (Input.Input.GetKeyDown(KeyCode.Return) || Input.Input.GetKeyDown(KeyCode.KeypadEnter)) DeactivateInputField();
    }

    /// <summary>The caret blinks twice a second while focused.</summary>
    internal bool CaretVisible => isFocused && (_blink % 1f) < 0.5f;

    public override void OnDisable() { if (isFocused) DeactivateInputField(); }
}
