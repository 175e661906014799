/*
 * Lines up the active children of a group along one axis, using the size each child already holds.
 * SetLayout makes two passes: the first adds up sizes and gaps so that the whole run can be
 * aligned, the second moves a cursor through the padded area and hands each child to PlaceTopLeft.
 * Distances run rightwards and downwards from the top-left corner.
 */
namespace PinRally.Engine.UI;

/// <summary>Children one after another down a column (vertical) or along a row, each keeping its own size.</summary>
public sealed class ListLayoutGroup : LayoutGroup
{
    private bool _vertical = true, _expandCross;
    private float _spacing;

    public bool vertical { get => _vertical; set => Set(ref _vertical, value); }
    public float spacing { get => _spacing; set => Set(ref _spacing, value); }
    /// <summary>Stretches each child across the other axis.</summary>
    public bool expandCross { get => _expandCross; set => Set(ref _expandCross, value); }

    public override void SetLayout()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        Rect r = rt.rect;
        float innerW = r.width - paddingLeft - paddingRight, innerH = r.height - paddingTop - paddingBottom;
        var kids = ActiveChildren();
        float total = 0f;
        foreach (var k in kids) total += vertical ? k.sizeDelta.Y : k.sizeDelta.X;
        // Max keeps an empty group from counting minus one gap.
        total += MathF.Max(0, kids.Count - 1) * spacing;
        // The alignment value is a cell of a 3 by 3 grid: 5 gives ax 2 (right) and ay 1 (middle).
        int ax = (int)childAlignment % 3, ay = (int)childAlignment / 3;
        float pos = vertical
            ? paddingTop + (ay == 0 ? 0f : ay == 1 ? (innerH - total) / 2f : innerH - total)
            : paddingLeft + (ax == 0 ? 0f : ax == 1 ? (innerW - total) / 2f : innerW - total);
        foreach (var k in kids)
        {
            float w = k.sizeDelta.X, h = k.sizeDelta.Y;
            if (vertical)
            {
                if (expandCross) w = innerW;
                float x = paddingLeft + (ax == 0 ? 0f : ax == 1 ? (innerW - w) / 2f : innerW - w);
                PlaceTopLeft(k, x, pos, w, h);
                pos += h + spacing;
            }
            else
            {
                if (expandCross) h = innerH;
                float y = paddingTop + (ay == 0 ? 0f : ay == 1 ? (innerH - h) / 2f : innerH - h);
                PlaceTopLeft(k, pos, y, w, h);
                pos += w + spacing;
            }
        }
    }
}
