using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>
/// A scroll view: its content moves under a dragged pointer inside a clipping view port, keeps sliding
/// with inertia after release and settles elastically back inside its bounds when pulled past an end.
/// </summary>
public sealed class ScrollRect : Component, IPointerHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartContent, _dragStartPointer;

    public RectTransform? content { get; set; }
    /// <summary>The clipping rectangle; its own rectangle when none.</summary>
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    public bool inertia { get; set; } = true;
    /// <summary>Share of the speed kept per second after release.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Seconds, roughly, the content takes to settle back inside its bounds.</summary>
    public float elasticity { get; set; } = 0.1f;
    public UIEvent<Vector2> onValueChanged { get; } = new();

    bool IPointerHandler.HandlesPress => false;
    bool IPointerHandler.HandlesDrag => true;

    public Vector2 velocity => _velocity;

    private RectTransform View => viewport ?? gameObject.GetComponent<RectTransform>()!;

    void IPointerHandler.OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartContent = content.anchoredPosition;
        _dragStartPointer = e.pressPosition;
    }

    void IPointerHandler.OnDrag(PointerEventData e)
    {
        if (content == null || !_dragging) return;
        Vector2 delta = e.position - _dragStartPointer;
        if (!horizontal) delta.X = 0f;
        if (!vertical) delta.Y = 0f;
        Vector2 target = _dragStartContent + delta;
        // Past an end the content follows the finger less and less (rubber band).
        Vector2 over = Overshoot(target);
        Vector2 size = View.rect.size;
        if (over.X != 0f) target.X -= over.X - RubberDelta(over.X, size.X);
        if (over.Y != 0f) target.Y -= over.Y - RubberDelta(over.Y, size.Y);
        Vector2 before = content.anchoredPosition;
        content.anchoredPosition = target;
        float dt = MathF.Max(Time.unscaledDeltaTime, 1e-3f);
        _velocity = Vector2.Lerp(_velocity, (target - before) / dt, 0.5f);
        onValueChanged.Invoke(normalizedPosition);
    }

    void IPointerHandler.OnEndDrag(PointerEventData e) { _dragging = false; }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>How far the content at a position lies past its bounds (positive: moved too far up or right).</summary>
    internal Vector2 Overshoot(Vector2 contentPos)
    {
        if (content == null) return Vector2.Zero;
        Rect view = View.rect;
        Vector2 pivotPos = content.PivotInParent(view) - content.anchoredPosition + contentPos;
        Rect c = content.rect;
        Vector2 cMin = pivotPos + c.min, cMax = pivotPos + c.max;
        Vector2 o = Vector2.Zero;
        if (horizontal)
        {
            if (c.width <= view.width) o.X = cMin.X - view.xMin;
            else if (cMin.X > view.xMin) o.X = cMin.X - view.xMin;
            else if (cMax.X < view.xMax) o.X = cMax.X - view.xMax;
        }
        if (vertical)
        {
            if (c.height <= view.height) o.Y = cMax.Y - view.yMax;
            else if (cMax.Y < view.yMax) o.Y = cMax.Y - view.yMax;
            else if (cMin.Y > view.yMin) o.Y = cMin.Y - view.yMin;
        }
        return o;
    }

    public override void LateUpdate()
    {
        if (content == null || _dragging) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        Vector2 pos = content.anchoredPosition;
        Vector2 over = Overshoot(pos);
        bool moved = false;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? over.X : over.Y;
            float v = axis == 0 ? _velocity.X : _velocity.Y;
            float p = axis == 0 ? pos.X : pos.Y;
            if (o != 0f)
            {
                // Elastic settle: close most of the gap within the elasticity time.
                float k = 1f - MathF.Exp(-dt * 4.6f / MathF.Max(elasticity, 0.01f));
                float step = -o * k;
                if (MathF.Abs(o + step) < 0.5f) step = -o;
                p += step; v = 0f; moved = true;
            }
            else if (inertia && MathF.Abs(v) > 1f)
            {
                p += v * dt;
                v *= MathF.Pow(decelerationRate, dt);
                moved = true;
            }
            else v = 0f;
            if (axis == 0) { pos.X = p; _velocity.X = v; } else { pos.Y = p; _velocity.Y = v; }
        }
        if (moved) { content.anchoredPosition = pos; onValueChanged.Invoke(normalizedPosition); }
    }

    /// <summary>Canvas units one notch of the mouse wheel moves the content.</summary>
    public float wheelStep { get; set; } = 80f;

    /// <summary>
    /// Moves the content by mouse-wheel notches (positive: the wheel turned away, toward the start of the list),
    /// staying inside its bounds. A view that scrolls only sideways takes the wheel sideways.
    /// </summary>
    public void Scroll(float notches)
    {
        if (content == null || notches == 0f || _dragging) return;
        Vector2 pos = content.anchoredPosition;
        if (vertical) pos.Y -= notches * wheelStep;
        else if (horizontal) pos.X += notches * wheelStep;
        else return;
        Vector2 over = Overshoot(pos);
        pos -= over;
        _velocity = Vector2.Zero;
        if (pos == content.anchoredPosition) return;
        content.anchoredPosition = pos;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Scroll position, 0 to 1 on each axis (vertical: 1 the top).</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content == null) return Vector2.Zero;
            Rect view = View.rect, c = content.rect;
            float h = 0f, v = 1f;
            float rangeX = c.width - view.width, rangeY = c.height - view.height;
            Vector2 pivotPos = content.PivotInParent(view);
            if (rangeX > 0f) h = Math.Clamp((view.xMin - (pivotPos.X + c.xMin)) / rangeX, 0f, 1f);
            if (rangeY > 0f) v = Math.Clamp((view.yMin - (pivotPos.Y + c.yMin)) / rangeY, 0f, 1f);
            return new Vector2(h, v);
        }
    }

    /// <summary>Moves the content to a vertical scroll position (1 the top, 0 the bottom).</summary>
    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set
        {
            if (content == null) return;
            Rect view = View.rect, c = content.rect;
            float range = c.height - view.height;
            if (range <= 0f) return;
            Vector2 pivotPos = content.PivotInParent(view);
            float curMin = pivotPos.Y + c.yMin;
            float wantMin = view.yMin - Math.Clamp(value, 0f, 1f) * range;
            content.anchoredPosition += new Vector2(0f, wantMin - curMin);
            _velocity = Vector2.Zero;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set
        {
            if (content == null) return;
            Rect view = View.rect, c = content.rect;
            float range = c.width - view.width;
            if (range <= 0f) return;
            Vector2 pivotPos = content.PivotInParent(view);
            float curMin = pivotPos.X + c.xMin;
            float wantMin = view.xMin - Math.Clamp(value, 0f, 1f) * range;
            content.anchoredPosition += new Vector2(wantMin - curMin, 0f);
            _velocity = Vector2.Zero;
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;
}
