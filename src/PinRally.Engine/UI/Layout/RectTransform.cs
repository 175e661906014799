using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>
/// The rectangle of an interface object inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of its own size), an anchored position of the pivot from the anchor reference point
/// and a size delta over the anchored span. Rotation and scale are the object's transform; a half turn
/// about y mirrors the rectangle left to right. Units are canvas units, y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    private float _z;

    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    internal override bool ShapesLayout => true;

    /// <summary>Every change of the rectangle goes through here: the layout pass then works this object out again.</summary>
    private void Set(ref Vector2 field, Vector2 value)
    {
        // Bit for bit: a layout group writing what a child already holds changes nothing and marks nothing.
        if (BitConverter.SingleToInt32Bits(field.X) == BitConverter.SingleToInt32Bits(value.X)
            && BitConverter.SingleToInt32Bits(field.Y) == BitConverter.SingleToInt32Bits(value.Y)) return;
        field = value;
        gameObject.MarkLayout();
    }

    /// <summary>Anchored position with the depth kept alongside (the depth does not move a flat interface).</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y, _z);
        set { Set(ref _anchoredPosition, new Vector2(value.X, value.Y)); _z = value.Z; }
    }

    /// <summary>Rectangle relative to the pivot, as laid out in the last layout pass (or computed now from the parent).</summary>
    public Rect rect => RectIn(ParentRect());

    /// <summary>The rectangle inside a given parent rectangle (the layout pass hands each node its parent's).</summary>
    internal Rect RectIn(Rect p)
    {
        Vector2 size = (_anchorMax - _anchorMin) * p.size + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set { Vector2 max = offsetMax; SetOffsets(value, max); }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set { Vector2 min = offsetMin; SetOffsets(min, value); }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        Set(ref _sizeDelta, max - min);
        Set(ref _anchoredPosition, min + _sizeDelta * _pivot);
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>Sets the width or height, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Rect p = ParentRect();
        Vector2 d = _sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - (_anchorMax.X - _anchorMin.X) * p.width;
        else d.Y = size - (_anchorMax.Y - _anchorMin.Y) * p.height;
        Set(ref _sizeDelta, d);
    }

    /// <summary>Local rotation of the object (Euler degrees, z the in-plane turn).</summary>
    public Quaternion localRotation { get => transform.localRotation; set => transform.localRotation = value; }
    public Vector3 localEulerAngles { get => transform.localEulerAngles; set => transform.localEulerAngles = value; }
    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }

    /// <summary>Canvas-space matrix of the last layout pass: local point (relative to the pivot) to canvas units.</summary>
    internal Matrix3x2 CanvasMatrix = Matrix3x2.Identity;
    internal int LayoutFrame = -1;

    /// <summary>The parent's rectangle, or the canvas size for a root.</summary>
    internal Rect ParentRect()
    {
        var pt = transform.parent;
        var prt = pt?.gameObject.GetComponent<RectTransform>();
        if (prt == null)
        {
            Vector2 c = UISystem.CanvasSize;
            return new Rect(-c.X / 2f, -c.Y / 2f, c.X, c.Y);
        }
        return prt.rect;
    }

    /// <summary>Pivot position inside the parent's local space (relative to the parent's pivot).</summary>
    internal Vector2 PivotInParent(Rect parentRect)
    {
        Vector2 refMin = parentRect.min + _anchorMin * parentRect.size;
        Vector2 refMax = parentRect.min + _anchorMax * parentRect.size;
        return refMin + (refMax - refMin) * _pivot + _anchoredPosition;
    }

    /// <summary>The local matrix: pivot placement, then the object's rotation projected onto the plane, then its scale.</summary>
    internal Matrix3x2 LocalMatrix(Rect parentRect)
    {
        Vector2 p = PivotInParent(parentRect);
        Quaternion q = transform.localRotation;
        Vector3 s = transform.localScale;
        Vector3 ax = Vector3.Transform(Vector3.UnitX, q) * s.X;
        Vector3 ay = Vector3.Transform(Vector3.UnitY, q) * s.Y;
        return new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, p.X, p.Y);
    }

    /// <summary>Corners of the rectangle in canvas units (bottom-left, top-left, top-right, bottom-right).</summary>
    public void GetCanvasCorners(Vector2[] corners)
    {
        UISystem.EnsureLayout(this);
        Rect r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), CanvasMatrix);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), CanvasMatrix);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), CanvasMatrix);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), CanvasMatrix);
    }

    /// <summary>Centre of the rectangle in window pixels (origin top-left).</summary>
    public Vector2 ScreenCenter()
    {
        UISystem.EnsureLayout(this);
        Vector2 c = Vector2.Transform(rect.center, CanvasMatrix);
        return UISystem.CanvasToScreen(c);
    }

    /// <summary>A point of this rectangle (relative to its pivot, canvas units) in window pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        UISystem.EnsureLayout(this);
        return UISystem.CanvasToScreen(Vector2.Transform(local, CanvasMatrix));
    }

    /// <summary>True when a canvas point lies inside this rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(CanvasMatrix, out var inv)) return false;
        Vector2 local = Vector2.Transform(canvasPoint, inv);
        return rect.Contains(local);
    }
}
