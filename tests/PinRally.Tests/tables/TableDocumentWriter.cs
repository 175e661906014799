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
        'n' => Valid(c, row * 1000 + col),
        'f' => col + 0.25f * row,
        _ => $"{c.Name}-{row}",
    };

    public static object ExpectedEntry(Column c, int row, int col, int i) => c.Kind switch
    {
        'n' => Valid(c, row * 1000 + col * 10 + i),
        'f' => col + 0.5f * i + row,
        _ => $"{c.Name}-{row}-{i}",
    };

    /// <summary>The row every reference column of a written document names: the first index the tests write.</summary>
    public const int ReferencedRow = 100000001;

    /// <summary>
    /// Columns that only take some values (an enumeration, a percent, a weekday, a count) or that must name a
    /// row of another table: the written value is folded into what the column takes, still varying by row and column.
    /// </summary>
    private static readonly Dictionary<(string Table, string Column), Func<int, int>> s_valid = new()
    {
        [("StageTable", "PlayType")] = v => v % 3,
        [("StageTable", "StageType")] = v => v % 6,
        [("StageTable", "PinBatchPosition")] = v => v % 3,
        [("StageTable", "PinBatchShape")] = v => v % 2,
        [("StageTable", "PinCount")] = v => v % 11,
        [("StageTable", "FrameCount")] = v => 1 + v % StageTable.MAX_FRAME_COUNT,
        [("StageTable", "PinObjectID")] = _ => ReferencedRow,
        [("StagePinGroupTable", "Pin")] = v => v % 2 == 0 ? StagePinGroupTable.NO_PIN : ReferencedRow,
        [("ObjectTable", "ObjectState")] = v => v % 3,
        [("ObjectTable", "MoveType")] = v => v % 7,
        [("AIStatusTable", "TargetAccuracy")] = v => v % 101,
        [("AIStatusTable", "TimingBar")] = v => v % 101,
        [("AIStatusTable", "ItemPercent")] = v => v % 101,
        [("EventModeInfoTable", "Event_EndDay")] = v => 1 + v % 7,
        [("TutorialTable", "OnTouch")] = v => v % 8,
    };

    private static int Valid(Column c, int v) =>
        s_valid.TryGetValue((c.Field.DeclaringType!.Name, c.Name), out var fold) ? fold(v) : v;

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
