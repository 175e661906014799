namespace PinRally.Engine.UI;

/// <summary>A pressable control: a press released over it raises <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    /// <summary>Pressed and released a little smaller, the way phone buttons answer a finger.</summary>
    public bool pressScale { get; set; } = true;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsPressed && pressScale) transform.localScale *= 0.95f;
    }

    public override void OnPointerUp(PointerEventData e)
    {
        if (IsPressed && pressScale) transform.localScale /= 0.95f;
        base.OnPointerUp(e);
    }

    public override void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Presses the button from code (scripted runs and tests).</summary>
    public void Press() => OnPointerClick(new PointerEventData());
}
