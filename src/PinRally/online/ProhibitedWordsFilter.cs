using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// The nickname word filter: a character trie of the words a nickname may not contain, read from the game's
/// word list ("Table/ProhibitedWords", one word a line, every shipped language). Markup in a name is looked
/// through: a name is checked as written and with its colour tags taken out, so "[ff0000]bad[-]word" and
/// "&lt;b&gt;bad&lt;/b&gt;" are caught as well.
/// </summary>
public class ProhibitedWordsFilter
{
    public const string WORD_LIST = "Table/ProhibitedWords";
    private static string[]? s_words;

    public readonly WordFilterData root = new();

    public ProhibitedWordsFilter() : this(Words()) { }

    public ProhibitedWordsFilter(IEnumerable<string> words)
    {
        foreach (string w in words) Add(w);
    }

    private static string[] Words()
    {
        if (s_words != null) return s_words;
        string? text = Engine.Assets.AssetRegistry.LoadText(WORD_LIST);
        if (text == null) Log.Warning("ProhibitedWordsFilter - word list '" + WORD_LIST + "' not found; no word is filtered");
        return s_words = (text ?? "").Split('\n')
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .ToArray();
    }

    public void Add(string word)
    {
        string w = ConvertWords(word.Trim());
        if (w.Length == 0) return;
        var node = root.root_data;
        foreach (char c in w) node = node.AddChild(c);
        node.isNode = true;
    }

    public string ConvertWords(string text) => text.ToUpperInvariant();

    public bool CheckWord(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        return Contains(ConvertWords(text)) || Contains(ConvertWords(StripMarkup(text)));
    }

    private bool Contains(string upper)
    {
        for (int i = 0; i < upper.Length; i++)
            if (Match(upper[i..]) > 0) return true;
        return false;
    }

    public int Match(string text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var node = root.root_data;
        int result = 0, i = 0;
        while (i < text.Length && node.FindChild(text[i]) is { } child)
        {
            node = child;
            i++;
            if (node.isNode) result = i;
        }
        return result;
    }

    /// <summary>The text without colour markup ("[ff0000]", "[-]") and tags ("&lt;b&gt;"), and without spaces.</summary>
    public static string StripMarkup(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is '[' or '<')
            {
                int end = text.IndexOf(c == '[' ? ']' : '>', i + 1);
                if (end > i) { i = end; continue; }
            }
            if (!char.IsWhiteSpace(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Whether a name shows markup at all (colour codes or tags); nicknames are plain text.</summary>
    public static bool HasMarkup(string text) => StripMarkup(text).Length != text.Count(c => !char.IsWhiteSpace(c));
}
