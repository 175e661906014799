using System.Globalization;

namespace PinRally.Server.Backend;

/// <summary>
/// How long a nickname may be, counted the same way by the game (as the player types it) and by the server (as
/// it checks a ranking row): in text elements, what a reader sees as one letter (an emoji with its skin tone, a
/// flag, a letter with its accents), at most <see cref="MaxLetters"/>. A second bound in UTF-16 units keeps one
/// "letter" made of endless combining marks out, and keeps the name inside a ranking row as the game writes it
/// (every unit past ASCII escaped to six bytes).
/// </summary>
public static class NickNameRule
{
    /// <summary>Most letters (text elements) a nickname may have.</summary>
    public const int MaxLetters = 16;

    /// <summary>Most UTF-16 units a nickname may take.</summary>
    public const int MaxUnits = 64;

    /// <summary>The name's length in letters (text elements).</summary>
    public static int Letters(string name) => new StringInfo(name).LengthInTextElements;

    /// <summary>Whether the name is within both bounds.</summary>
    public static bool Fits(string name) => name.Length <= MaxUnits && Letters(name) <= MaxLetters;

    /// <summary>The longest start of the text that fits, cut only between letters.</summary>
    public static string Cut(string text)
    {
        int end = 0, letters = 0;
        while (end < text.Length && letters < MaxLetters)
        {
            int next = StringInfo.GetNextTextElementLength(text.AsSpan(end, Math.Min(text.Length - end, MaxUnits + 1)));
            if (end + next > MaxUnits) break;
            end += next;
            letters++;
        }
        return text[..end];
    }
}
