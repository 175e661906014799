using System.Globalization;
using System.Reflection;
using System.Security;
using System.Text;
using PinRally;

namespace PinRally.Tests.playerdata.economy;

/// <summary>
/// Small table sets for economy tests: rows are built as row objects, written out as table documents and
/// loaded through the table manager, so the rules read them through the same lookups as the game.
/// Tables given no rows load empty.
/// </summary>
internal sealed class TableFixture
{
    private readonly Dictionary<string, List<object>> _rows = new();

    public TableFixture Add<T>(T row) where T : class
    {
        string name = typeof(T).Name;
        if (!_rows.TryGetValue(name, out var list)) _rows[name] = list = new List<object>();
        list.Add(row);
        return this;
    }

    public TableFixture System(E_SYSTEM key, int value) => Add(new SystemTable { m_nindex = SystemTable.IndexOf(key), m_nvalue = value });

    /// <summary>Loads these rows into a fresh table manager; every other table is registered empty.</summary>
    public void Load()
    {
        KDataTableMgr.ResetInstance();
        KDataTableMgr.Instance.Initialize();
        KDataTableMgr.Instance.LoadAll(path =>
        {
            string name = path.StartsWith("Table/", StringComparison.Ordinal) ? path["Table/".Length..] : path;
            return _rows.TryGetValue(name, out var rows) ? Document(name, rows) : Document(name, new List<object>());
        });
    }

    private static string Document(string name, List<object> rows)
    {
        var sb = new StringBuilder($"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<table><file>{name}.xlsx</file><lastupdate>test</lastupdate><data>\n");
        foreach (object row in rows) sb.Append(Row(row)).Append('\n');
        return sb.Append("</data></table>\n").ToString();
    }

    private static string Row(object row)
    {
        var sb = new StringBuilder("<row>");
        foreach (FieldInfo f in row.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            string rest = f.Name[2..];
            string col = rest.StartsWith("sz", StringComparison.Ordinal) ? rest[2..] : rest[1..];
            sb.Append('<').Append(col).Append('>');
            object? v = f.GetValue(row);
            if (v is Array a)
                foreach (object? e in a) sb.Append("<value>").Append(Text(e)).Append("</value>");
            else sb.Append(Text(v));
            sb.Append("</").Append(col).Append('>');
        }
        return sb.Append("</row>").ToString();
    }

    private static string Text(object? v) => v switch
    {
        null => "",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        int n => n.ToString(CultureInfo.InvariantCulture),
        _ => SecurityElement.Escape(v.ToString()!),
    };
}
