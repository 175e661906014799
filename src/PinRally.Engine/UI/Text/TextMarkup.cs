/*
 * Turns colour markup into runs of text that each carry one colour, which TextLayout.Build then
 * cuts into words. Parse reads only angle-bracket tags, so text with bracketed hex colours has to
 * pass through BracketToTags first. Parse scans left to right, gathering characters in a buffer
 * and keeping the enclosing colours on a stack; TryParseColor decides whether a colour tag counts.
 * The stack and buffer are local to each call, and the table of names is only read.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace PinRally.Engine.UI;

/// <summary>
/// Colour markup of interface texts. The game's texts carry bracketed hex colours closed by "[-]"
/// ("[ffcc00]gold[-]"); the text component understands "&lt;color=#ffcc00&gt;gold&lt;/color&gt;".
/// </summary>
public static partial class TextMarkup
{
    [GeneratedRegex(@"\[([0-9a-fA-F]{6}(?:[0-9a-fA-F]{2})?)\]")]
    private static partial Regex BracketColour();

    /// <summary>Turns "[rrggbb]" (or "[rrggbbaa]") into a colour tag and "[-]" into its closing tag.</summary>
    public static string BracketToTags(string? text)
    {
        // Null becomes an empty string, and text without a bracket skips the regex.
        if (string.IsNullOrEmpty(text) || text.IndexOf('[') < 0) return text ?? "";
        string s = BracketColour().Replace(text, m => "<color=#" + m.Groups[1].Value + ">");
        return s.Replace("[-]", "</color>", StringComparison.Ordinal);
    }

    /// <summary>One run of text in one colour.</summary>
    public readonly record struct Run(string Text, Vector4 Color);

    /// <summary>Splits rich text into coloured runs; unknown tags stay as text, bold and size tags are dropped.</summary>
    public static List<Run> Parse(string text, Vector4 baseColor, bool rich)
    {
        var runs = new List<Run>();
        // Plain mode returns one run even for empty text, while rich mode returns an empty list
        // for it.
        if (!rich) { runs.Add(new Run(text, baseColor)); return runs; }
        var stack = new Stack<Vector4>();
        Vector4 cur = baseColor;
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                // In "a < b <color=red>" the first "<" pairs with the final ">", giving an unknown
                // tag; only that one character is then kept as text, so the scan still reaches the
                // real tag.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    bool handled = true;
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..].Trim('"', '\''), out var c))
                    {
                        // Flush must come first because it stamps the buffered text with the
                        // current colour. Alpha is scaled by the base colour, not the enclosing
                        // one, so nested tags do not fade further.
                        Flush(); stack.Push(cur); cur = new Vector4(c.X, c.Y, c.Z, c.W * baseColor.W);
                    }
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        // A surplus closing tag falls back to the base colour.
                        Flush(); cur = stack.Count > 0 ? stack.Pop() : baseColor;
                    }
                    else if (tag is "b" or "/b" or "i" or "/i" || tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) || tag == "/size")
                    {
                        // The run is split here though its colour stays: "a<b>c" gives "a" and
                        // "c".
                        Flush();
                    }
                    else handled = false;
                    if (handled) { i = close + 1; continue; }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            // Adjacent tags therefore add no empty runs.
            if (sb.Length == 0) return;
            runs.Add(new Run(sb.ToString(), cur));
            sb.Clear();
        }
    }

    /// <summary>Text without any tags the parser understands.</summary>
    public static string StripTags(string text) => string.Concat(Parse(text, Vector4.One, true).Select(r => r.Text));

    private static readonly Dictionary<string, Vector4> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(1, 1, 1, 1), ["black"] = new(0, 0, 0, 1), ["red"] = new(1, 0, 0, 1), ["green"] = new(0, 0.5f, 0, 1),
        ["blue"] = new(0, 0, 1, 1), ["yellow"] = new(1, 0.92f, 0.016f, 1), ["orange"] = new(1, 0.65f, 0, 1), ["grey"] = new(0.5f, 0.5f, 0.5f, 1),
        ["gray"] = new(0.5f, 0.5f, 0.5f, 1), ["cyan"] = new(0, 1, 1, 1), ["aqua"] = new(0, 1, 1, 1), ["lime"] = new(0, 1, 0, 1),
        ["magenta"] = new(1, 0, 1, 1), ["fuchsia"] = new(1, 0, 1, 1), ["brown"] = new(0.65f, 0.16f, 0.16f, 1),
        ["darkblue"] = new(0, 0, 0.63f, 1), ["lightblue"] = new(0.68f, 0.85f, 0.9f, 1), ["maroon"] = new(0.5f, 0, 0, 1),
        ["navy"] = new(0, 0, 0.5f, 1), ["olive"] = new(0.5f, 0.5f, 0, 1), ["purple"] = new(0.5f, 0, 0.5f, 1),
        ["silver"] = new(0.75f, 0.75f, 0.75f, 1), ["teal"] = new(0, 0.5f, 0.5f, 1),
    };

    /// <summary>Parses "#rgb", "#rrggbb", "#rrggbbaa", "rrggbb" or a colour name.</summary>
    public static bool TryParseColor(string s, out Vector4 color)
    {
        color = Vector4.One;
        if (string.IsNullOrEmpty(s)) return false;
        // A miss resets the colour to zeros, so callers may use it only when the result is true.
        if (s_named.TryGetValue(s, out color)) return true;
        string h = s.StartsWith('#') ? s[1..] : s;
        if (h.Length == 3) h = string.Concat(h.Select(ch => new string(ch, 2)));
        if (h.Length != 6 && h.Length != 8) return false;
        if (!uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha byte: "#f80" widens to ff8800, then becomes ff8800ff,
        // read below as (1, 0.533, 0, 1).
        if (h.Length == 6) v = (v << 8) | 0xFF;
        color = new Vector4(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
