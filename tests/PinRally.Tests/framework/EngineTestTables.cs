/*
 * Turns rows written in test code into the XML text that KDataTableMgr loads, so tests need no
 * table files. Load builds one document per row type through Document, which walks the type's
 * public fields by reflection and writes each value with Text, then hands the manager a lookup
 * from path to document. The element names come from the field names, so a row's keys must be the
 * column names without the field prefix.
 */
using System.Globalization;
using System.Reflection;
using System.Security;
using System.Text;

namespace PinRally.Tests.framework;

/// <summary>
/// Loads a few hand-written table rows for the resource, actor, camera and sound tests: each row gives the
/// columns it cares about; the others get zero, empty text or zero arrays.
/// </summary>
internal static class EngineTestTables
{
    /// <summary>
    /// Replaces what the table manager holds with the given tables. A path with no document yields
    /// null, which counts as a failed load, and the console setting is put back even if loading
    /// throws.
    /// </summary>
    public static void Load(params (Type RowType, Dictionary<string, object>[] Rows)[] tables)
    {
        var docs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (type, rows) in tables) docs["Table/" + type.Name] = Document(type, rows);
        KDataTableMgr.Instance.Initialize();
        // The tables a test leaves out fail to load with a line each: keep the console quiet about them.
        bool console = PinRally.Engine.Core.Log.ConsoleEnabled;
        PinRally.Engine.Core.Log.ConsoleEnabled = false;
        try { KDataTableMgr.Instance.LoadAll(path => docs.TryGetValue(path, out var xml) ? xml : null); }
        finally { PinRally.Engine.Core.Log.ConsoleEnabled = console; }
    }

    /// <summary>
    /// Keys are compared by exact case, and naming a column twice throws.
    /// </summary>
    public static Dictionary<string, object> Row(params (string Column, object Value)[] values) =>
        values.ToDictionary(v => v.Column, v => v.Value, StringComparer.Ordinal);

    private static string Document(Type rowType, Dictionary<string, object>[] rows)
    {
        var sb = new StringBuilder($"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<table><file>{rowType.Name}.xlsx</file><lastupdate>test</lastupdate><data>\n");
        // A default instance is made only to learn how long each array field is, so a row type
        // needs a parameterless constructor that allocates its arrays.
        object probe = Activator.CreateInstance(rowType)!;
        foreach (var row in rows)
        {
            sb.Append("<row>");
            foreach (FieldInfo f in rowType.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Drops the leading "m_" and then the type prefix, two letters for "sz" and one
                // otherwise: m_szSkyBoxName becomes SkyBoxName and m_fFOV becomes FOV.
                string rest = f.Name[2..];
                string name = rest.StartsWith("sz", StringComparison.Ordinal) ? rest[2..] : rest[1..];
                sb.Append('<').Append(name).Append('>');
                row.TryGetValue(name, out var value);
                if (f.GetValue(probe) is Array a)
                {
                    var values = value as Array;
                    // The field's own length decides how many values are written: a shorter array
                    // in the row is filled up with zeros or empty text, and a longer one is cut.
                    for (int i = 0; i < a.Length; i++)
                        sb.Append("<value>").Append(Text(values != null && i < values.Length ? values.GetValue(i) : null, f.FieldType.GetElementType()!)).Append("</value>");
                }
                else sb.Append(Text(value, f.FieldType));
                sb.Append("</").Append(name).Append('>');
            }
            sb.Append("</row>\n");
        }
        return sb.Append("</data></table>\n").ToString();
    }

    /// <summary>
    /// Numbers are written in the invariant culture, so a machine with a decimal comma yields the
    /// same XML, and "R" lets a float be read back exactly. Other values are escaped, so a text
    /// with "&lt;" or "&amp;" cannot break the document.
    /// </summary>
    private static string Text(object? v, Type type)
    {
        if (v == null) return type == typeof(string) ? "" : "0";
        return v switch
        {
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            int n => n.ToString(CultureInfo.InvariantCulture),
            _ => SecurityElement.Escape(v.ToString()!),
        };
    }
}
