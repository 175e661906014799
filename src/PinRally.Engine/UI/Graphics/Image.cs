using System.Numerics;

namespace PinRally.Engine.UI;

/// <summary>A sprite drawn in the rectangle: whole, nine-sliced by the sprite's border, or filled by an amount.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    public bool preserveAspect { get; set; }

    private float _fillAmount = 1f;
    /// <summary>Share of the image shown when filled, 0 to 1.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Sets the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, sprite.width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, sprite.height);
    }

    internal override void Draw(IUIRenderer r, in UIDrawState state)
    {
        Vector4 c = color * TransitionTint;
        c.W *= state.Alpha;
        if (c.W <= 0.001f) return;
        Rect rect = rectTransform.rect;
        if (preserveAspect && sprite != null && sprite.height > 0 && rect.height > 0)
        {
            float ar = sprite.width / (float)sprite.height, rr = rect.width / rect.height;
            if (rr > ar) { float w = rect.height * ar; rect = new Rect(rect.center.X - w / 2f, rect.y, w, rect.height); }
            else { float h = rect.width / ar; rect = new Rect(rect.x, rect.center.Y - h / 2f, rect.width, h); }
        }
        r.DrawImage(this, rect, state.Matrix, c);
    }
}
