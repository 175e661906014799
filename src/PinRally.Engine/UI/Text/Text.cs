using System.Numerics;

namespace PinRally.Engine.UI;

/// <summary>
/// A text in the rectangle: size, colour, alignment, word wrap, explicit line breaks and colour tags
/// ("&lt;color=#ffcc00&gt;" and the game's "[ffcc00]...[-]").
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public string text
    {
        get => _text;
        set { _text = value ?? ""; UIFont.RequireText(_text); }
    }

    public float fontSize { get; set; } = 28f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Breaks lines at words to fit the width (otherwise lines run past the rectangle).</summary>
    public bool wrap { get; set; } = true;
    public bool richText { get; set; } = true;
    public float lineSpacing { get; set; } = 1f;
    /// <summary>Shrinks the size until the text fits the rectangle (down to half).</summary>
    public bool bestFit { get; set; }
    /// <summary>Dark outline for text over pictures; alpha 0 draws none.</summary>
    public Vector4 outlineColor { get; set; } = new(0f, 0f, 0f, 0f);

    // The last layout and what it was made from: most texts stand still from frame to frame, and laying one out
    // cuts strings and fills lists.
    private readonly record struct LayoutInputs(string Text, Vector4 Color, bool Rich, float Size, float LineSpacing, bool Wrap,
        TextAnchor Alignment, bool BestFit, Rect Rect, int MeasureVersion);
    private TextLayout? _layout;
    private LayoutInputs _layoutInputs;

    /// <summary>The text laid out in its rectangle; the same layout again while nothing it depends on has changed.</summary>
    public TextLayout BuildLayout()
    {
        Rect r = rectTransform.rect;
        var inputs = new LayoutInputs(_text, color, richText, fontSize, lineSpacing, wrap, alignment, bestFit, r, UIFont.MeasureVersion);
        if (_layout != null && inputs == _layoutInputs) return _layout;
        _layout = Layout(r);
        _layoutInputs = inputs;
        return _layout;
    }

    private TextLayout Layout(Rect r)
    {
        string s = richText ? TextMarkup.BracketToTags(_text) : _text;
        float size = fontSize;
        var layout = TextLayout.Build(s, color, richText, size, lineSpacing, wrap, alignment, r, UIFont.Measure);
        if (bestFit)
        {
            // A word split across lines reads as two words ("Nochm" / "al"): a fitted text shrinks until every
            // word fits on a line whole, as it shrinks until the lines fit the box.
            while ((layout.PreferredHeight > r.height + 0.5f || (!wrap && layout.PreferredWidth > r.width + 0.5f) || layout.BrokeWord) && size > fontSize * 0.5f)
            {
                size -= 1f;
                layout = TextLayout.Build(s, color, richText, size, lineSpacing, wrap, alignment, r, UIFont.Measure);
            }
        }
        return layout;
    }

    /// <summary>Width the text needs on one line per explicit break.</summary>
    public float preferredWidth
    {
        get
        {
            string s = richText ? TextMarkup.BracketToTags(_text) : _text;
            var l = TextLayout.Build(s, color, richText, fontSize, lineSpacing, false, alignment, new Rect(0, 0, 1e6f, 1e6f), UIFont.Measure);
            return l.PreferredWidth;
        }
    }

    public float preferredHeight => BuildLayout().PreferredHeight;

    internal override void Draw(IUIRenderer r, in UIDrawState state)
    {
        if (_text.Length == 0) return;
        float a = color.W * TransitionTint.W * state.Alpha;
        if (a <= 0.001f) return;
        r.DrawText(this, BuildLayout(), state.Matrix, state.Alpha * TransitionTint.W);
    }
}
