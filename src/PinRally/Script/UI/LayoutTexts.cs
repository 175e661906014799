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

    /// <summary>What a layout shows for the text written in it.</summary>
    public static string Localise(string written)
    {
        if (written.Length == 0) return written;
        int id = IdOf(written);
        if (id == 0) return written;
        string shown = CommonData.Instance.GetLocalString(id);
        return shown.Length > 0 ? shown : written;
    }
}
