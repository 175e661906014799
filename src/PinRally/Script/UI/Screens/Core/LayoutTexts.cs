namespace PinRally;

/// <summary>
/// The words written in a layout are the English of a row of the text table: a layout shows that row in the
/// player's language. Written text that is no table row (numbers, marks, the game's name) stays as written.
/// </summary>
public static class LayoutTexts
{
    private static KLocalStringTable? s_table;
    private static Dictionary<string, int> s_ids = new(StringComparer.Ordinal);

    /// <summary>The text id whose English is <paramref name="written"/>, or 0.</summary>
    public static int IdOf(string written)
    {
        var table = KDataTableMgr.Instance.FindEx<KLocalStringTable>();
        if (table == null) return 0;
        if (!ReferenceEquals(table, s_table))
        {
            // The lowest id wins when two rows share their English.
            var ids = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var row in table.Rows.OrderBy(r => r.m_nindex))
            {
                var english = row.m_szGlobalString is { Length: > 0 } g ? (g[0] ?? "").Replace("\\n", "\n") : "";
                if (english.Trim().Length > 0) ids.TryAdd(english, row.m_nindex);
            }
            s_ids = ids;
            s_table = table;
        }
        return s_ids.TryGetValue(written, out int id) ? id : 0;
    }

    /// <summary>
    /// The written text cut into the marks before its words, its words and the marks after them
    /// ("← tap this ball" is an arrow and "tap this ball").
    /// </summary>
    public static (string Before, string Words, string After) Split(string written)
    {
        int start = 0, end = written.Length;
        while (start < end && !char.IsLetterOrDigit(written[start])) start++;
        while (end > start && !char.IsLetterOrDigit(written[end - 1]) && !IsSentenceMark(written[end - 1])) end--;
        return (written[..start], written[start..end], written[end..]);
    }

    /// <summary>Punctuation that belongs to the words ("Quit the game?").</summary>
    private static bool IsSentenceMark(char c) => c is '?' or '!' or '.' or ')' or '\'' or '"';

    /// <summary>The text id of the written text's words, or 0.</summary>
    public static int WordsIdOf(string written)
    {
        int id = IdOf(written);
        return id != 0 ? id : IdOf(Split(written).Words);
    }

    /// <summary>What a layout shows for the text written in it.</summary>
    public static string Localise(string written)
    {
        if (written.Length == 0) return written;
        int id = IdOf(written);
        if (id != 0) return Shown(id, written);
        var (before, words, after) = Split(written);
        if (words.Length == 0 || (id = IdOf(words)) == 0) return written;
        return before + Shown(id, words) + after;
    }

    private static string Shown(int id, string written)
    {
        string shown = CommonData.Instance.GetLocalString(id);
        return shown.Length > 0 ? shown : written;
    }
}
