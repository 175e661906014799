/*
 * Pointer events set or clear the pressed flag, and ApplyLook turns that flag and the interactable
 * flag into a tint or sprite on the target graphic. Derived controls override the pointer methods
 * and call the base ones to keep this state right; Button reads IsPressed before the base
 * OnPointerUp clears it.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>Base of pressable controls: interactable flag, pressed state and the look of each state.</summary>
public abstract class Selectable : Component, IPointerHandler
{
    private bool _interactable = true;
    private Sprite? _normalSprite;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyLook(); }
    }

    public SelectionTransition transition { get; set; } = SelectionTransition.ColorTint;
    public Graphic? targetGraphic { get; set; }
    public Vector4 pressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Vector4 disabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.85f);
    /// <summary>Sprite shown while not interactable (sprite swap); none keeps the normal sprite greyed.</summary>
    public Sprite? disabledSprite { get; set; }
    public Sprite? pressedSprite { get; set; }

    internal bool IsPressed { get; private set; }

    public override void Awake()
    {
        // A graphic assigned before Awake is kept.
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    /// <summary>True when presses reach it: interactable, active and not under a closed canvas group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !isActiveAndEnabled) return false;
        // Starts at the object itself and climbs to the root; one non-interactable group on the
        // way is enough to block presses.
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable) return false;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) { IsPressed = true; ApplyLook(); } }
    /// <summary>
    /// Clears the flag without asking IsInteractable, so a control disabled during a press does not
    /// stay pressed.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) { IsPressed = false; ApplyLook(); }
    public virtual void OnPointerClick(PointerEventData e) { }

    internal void ApplyLook()
    {
        var g = targetGraphic;
        if (g == null) return;
        // Only the control's own flag counts here: a closed canvas group above blocks presses but
        // leaves the look alone. Disabled wins over pressed.
        bool on = _interactable;
        switch (transition)
        {
            case SelectionTransition.None:
                g.TransitionTint = Vector4.One;
                break;
            case SelectionTransition.ColorTint:
                g.TransitionTint = !on ? disabledTint : IsPressed ? pressedTint : Vector4.One;
                break;
            case SelectionTransition.SpriteSwap:
                if (g is Image img)
                {
                    // A sprite that is neither state sprite is taken as the normal one, so a
                    // sprite set from outside is picked up on the next call, while a swapped-in
                    // state sprite never replaces the remembered one.
                    if (_normalSprite == null || (img.sprite != disabledSprite && img.sprite != pressedSprite)) _normalSprite = img.sprite;
                    img.sprite = !on && disabledSprite != null ? disabledSprite : IsPressed && pressedSprite != null ? pressedSprite : _normalSprite;
                    g.TransitionTint = !on && disabledSprite == null ? disabledTint : Vector4.One;
                }
                break;
        }
    }
}
