using System.Globalization;
using System.Reflection;
using System.Security;
using System.Text;

namespace PinRally.Tests.tables;

/// <summary>
/// Writes a valid table document for any row class from its fields alone ("m_" + n/f/sz + column name; an
/// array field's default length is its column's count), with a distinct value in every column so a test can
/// tell which column landed in which field.
/// </summary>
internal static class TableDocumentWriter
{
    public sealed record Column(FieldInfo Field, string Name, char Kind, int Count);

    /// <summary>The columns of a row class in field order (the order the columns are declared).</summary>
    public static IReadOnlyList<Column> Columns(Type rowType)
    {
        object probe = Activator.CreateInstance(rowType)!;
        var list = new List<Column>();
        foreach (FieldInfo f in rowType.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            string rest = f.Name.StartsWith("m_", StringComparison.Ordinal) ? f.Name[2..] : throw new InvalidOperationException(f.Name);
            (char kind, string name) = rest.StartsWith("sz", StringComparison.Ordinal) ? ('s', rest[2..])
                : rest[0] == 'n' ? ('n', rest[1..]) : rest[0] == 'f' ? ('f', rest[1..]) : throw new InvalidOperationException(f.Name);
            int count = f.GetValue(probe) is Array a ? a.Length : 0;
            list.Add(new Column(f, name, kind, count));
        }
        return list;
    }

    public static object ExpectedScalar(Column c, int row, int col) => c.Kind switch
    {
        'n' => row * 1000 + col,
        'f' => col + 0.25f * row,
        _ => $"{c.Name}-{row}",
    };

    public static object ExpectedEntry(Column c, int row, int col, int i) => c.Kind switch
    {
        'n' => row * 1000 + col * 10 + i,
        'f' => col + 0.5f * i + row,
        _ => $"{c.Name}-{row}-{i}",
    };

    /// <summary>One row element with the given index and distinct values; <paramref name="row"/> varies them.</summary>
    public static string Row(Type rowType, int index, int row) => Row(rowType, index, row, null, null);

    /// <summary>The same row with <paramref name="column"/>'s inner XML replaced by <paramref name="inner"/>.</summary>
    public static string Row(Type rowType, int index, int row, string? column, string? inner)
    {
        var sb = new StringBuilder("<row>");
        int col = 0;
        foreach (Column c in Columns(rowType))
        {
            col++;
            sb.Append('<').Append(c.Name).Append('>');
            if (c.Name == column) sb.Append(inner);
            else if (c.Name == "index") sb.Append(index.ToString(CultureInfo.InvariantCulture));
            else if (c.Count == 0) sb.Append(Text(ExpectedScalar(c, row, col)));
            else
                for (int i = 0; i < c.Count; i++)
                    sb.Append("<value>").Append(Text(ExpectedEntry(c, row, col, i))).Append("</value>");
            sb.Append("</").Append(c.Name).Append('>');
        }
        return sb.Append("</row>").ToString();
    }

    public static string Document(Type rowType, params int[] indexes)
    {
        var sb = new StringBuilder($"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<table><file>{rowType.Name}.xlsx</file><lastupdate>test</lastupdate><data>\n");
        for (int r = 0; r < indexes.Length; r++) sb.Append(Row(rowType, indexes[r], r + 1)).Append('\n');
        return sb.Append("</data></table>\n").ToString();
    }

    private static string Text(object v) => v switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        int n => n.ToString(CultureInfo.InvariantCulture),
        _ => SecurityElement.Escape((string)v),
    };
}
