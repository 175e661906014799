/*
 * Maps a pointer position or an assigned number to a value within limits and shows it by moving
 * the anchors of two rectangles. Presses and drags go through SetFromPointer to normalizedValue
 * and value, which end in Set along with SetValueWithoutNotify. Set stores the result, calls
 * Place, then notifies listeners.
 */
using System.Numerics;

namespace PinRally.Engine.UI;

/// <summary>A value between a minimum and a maximum shown by a fill rectangle and a handle, set by pressing or dragging.</summary>
public sealed class Slider : Selectable, IPointerHandler
{
    private float _value;

    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool wholeNumbers { get; set; }
    /// <summary>Rectangle stretched from the left to the value.</summary>
    public RectTransform? fillRect { get; set; }
    /// <summary>Rectangle placed at the value.</summary>
    public RectTransform? handleRect { get; set; }
    public UIEvent<float> onValueChanged { get; } = new();

    bool IPointerHandler.HandlesDrag => true;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // An empty or reversed range gives 0, which also avoids dividing by zero.
        get => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are ordered
        // first.
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        Place();
        // Listeners run after Place, so they find the rectangles already moved; an unchanged value
        // raises nothing.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public override void Start() => Place();

    private void Place()
    {
        float n = normalizedValue;
        if (fillRect != null) { fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y); fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y); }
        if (handleRect != null) { handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y); handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y); }
    }

    public override void OnPointerDown(PointerEventData e) { base.OnPointerDown(e); SetFromPointer(e); }
    void IPointerHandler.OnDrag(PointerEventData e) => SetFromPointer(e);

    private void SetFromPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        // Input runs before the frame's layout, so the matrix is recomputed before it is inverted.
        UISystem.EnsureLayout(rt);
        if (!Matrix3x2.Invert(rt.CanvasMatrix, out var inv)) return;
        Vector2 local = Vector2.Transform(e.position, inv);
        Rect r = rt.rect;
        if (r.width <= 0f) return;
        // With xMin -100 and width 200, a local X of 50 gives 0.75; on limits 0 to 10 that is 7.5.
        normalizedValue = (local.X - r.xMin) / r.width;
    }
}
