using System.Numerics;

namespace PinRally.Engine.UI;

/// <summary>Text broken into lines of coloured pieces placed inside a rectangle (local units, y up, baseline-free top of line).</summary>
public sealed class TextLayout
{
    public sealed record Piece(string Text, Vector4 Color, float X, float Width);
    public sealed record Line(List<Piece> Pieces, float Width, float Top);

    public List<Line> Lines { get; } = new();
    public float FontSize { get; init; }
    public float LineHeight { get; init; }
    /// <summary>Widest line before alignment.</summary>
    public float PreferredWidth { get; init; }
    public float PreferredHeight => Lines.Count * LineHeight;
    /// <summary>A word longer than the line was broken by characters.</summary>
    public bool BrokeWord { get; init; }

    /// <summary>Lays text out in a rectangle: explicit line breaks always, word wrap when asked.</summary>
    public static TextLayout Build(string text, Vector4 color, bool rich, float fontSize, float lineSpacing, bool wrap,
        TextAnchor anchor, Rect rect, Func<string, float, float> measure)
    {
        var runs = TextMarkup.Parse(text ?? "", color, rich);
        // Split the runs into words and breaks: (text, colour) tokens; "\n" tokens break lines.
        var tokens = new List<(string Text, Vector4 Color)>();
        foreach (var run in runs)
        {
            string t = run.Text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\\n", "\n", StringComparison.Ordinal);
            int start = 0;
            for (int i = 0; i < t.Length; i++)
            {
                if (t[i] == '\n' || t[i] == ' ')
                {
                    if (i > start) tokens.Add((t[start..i], run.Color));
                    tokens.Add((t[i].ToString(), run.Color));
                    start = i + 1;
                }
            }
            if (start < t.Length) tokens.Add((t[start..], run.Color));
        }

        float lineHeight = fontSize * 1.2f * lineSpacing;
        var lines = new List<List<Piece>>();
        var cur = new List<Piece>();
        float x = 0f;
        float maxWidth = 0f;
        bool broke = false;
        void EndLine()
        {
            // Trailing spaces do not count for alignment.
            while (cur.Count > 0 && cur[^1].Text == " ") { x -= cur[^1].Width; cur.RemoveAt(cur.Count - 1); }
            maxWidth = MathF.Max(maxWidth, x);
            lines.Add(cur);
            cur = new List<Piece>();
            x = 0f;
        }
        foreach (var (tok, col) in tokens)
        {
            if (tok == "\n") { EndLine(); continue; }
            float w = measure(tok, fontSize);
            if (wrap && tok != " " && x > 0f && x + w > rect.width + 0.01f) EndLine();
            if (tok == " " && x == 0f && lines.Count > 0 && wrap) continue; // no leading space on a wrapped line
            if (wrap && w > rect.width && x == 0f && tok.Length > 1)
            {
                // A word longer than the line breaks by characters.
                broke = true;
                string rest = tok;
                while (rest.Length > 0)
                {
                    int n = rest.Length;
                    while (n > 1 && measure(rest[..n], fontSize) > rect.width) n--;
                    string part = rest[..n];
                    float pw = measure(part, fontSize);
                    cur.Add(new Piece(part, col, x, pw)); x += pw;
                    rest = rest[n..];
                    if (rest.Length > 0) EndLine();
                }
                continue;
            }
            cur.Add(new Piece(tok, col, x, w));
            x += w;
        }
        EndLine();

        var layout = new TextLayout { FontSize = fontSize, LineHeight = lineHeight, PreferredWidth = maxWidth, BrokeWord = broke };
        float total = lines.Count * lineHeight;
        int row = (int)anchor / 3, colA = (int)anchor % 3;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + total / 2f,
            _ => rect.yMin + total,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            float lw = lines[i].Count == 0 ? 0f : lines[i][^1].X + lines[i][^1].Width;
            float left = colA switch { 0 => rect.xMin, 1 => rect.center.X - lw / 2f, _ => rect.xMax - lw };
            var placed = lines[i].Select(p => p with { X = p.X + left }).ToList();
            layout.Lines.Add(new Line(placed, lw, top - i * lineHeight));
        }
        return layout;
    }
}
