using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>Places the active children of its object; run by the interface system before each layout pass.</summary>
public abstract class LayoutGroup : Component
{
    private float _paddingLeft, _paddingRight, _paddingTop, _paddingBottom;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public float paddingLeft { get => _paddingLeft; set => Set(ref _paddingLeft, value); }
    public float paddingRight { get => _paddingRight; set => Set(ref _paddingRight, value); }
    public float paddingTop { get => _paddingTop; set => Set(ref _paddingTop, value); }
    public float paddingBottom { get => _paddingBottom; set => Set(ref _paddingBottom, value); }
    public TextAnchor childAlignment { get => _childAlignment; set => Set(ref _childAlignment, value); }

    /// <summary>A setting of the group changed: the layout pass places the children again.</summary>
    protected void Set<T>(ref T field, T value)
    {
        field = value;
        if (gameObject != null) gameObject.MarkLayout();
    }

    private readonly List<RectTransform> _active = new();

    /// <summary>The children to place, in order; the list is this group's own, refilled on every call.</summary>
    protected List<RectTransform> ActiveChildren()
    {
        var list = _active;
        list.Clear();
        // By index: a foreach over the read-only view would box its enumerator on every layout pass.
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.gameObject.activeSelf || !c.gameObject.IsAlive) continue;
            var rt = c.gameObject.GetComponent<RectTransform>();
            if (rt != null && c.gameObject.GetComponent<LayoutIgnore>() == null) list.Add(rt);
        }
        return list;
    }

    /// <summary>Puts a child's top-left corner at a point of this rectangle's top-left based frame (x right, y down).</summary>
    protected static void PlaceTopLeft(RectTransform child, float x, float yDown, float w, float h)
    {
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = new Vector2(w, h);
        child.anchoredPosition = new Vector2(x + w * child.pivot.X, -yDown - h * (1f - child.pivot.Y));
    }

    public abstract void SetLayout();
}
