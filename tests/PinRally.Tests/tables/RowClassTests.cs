/*
 * Checks single columns of real row classes at their limits and just past them. Each case swaps
 * one column's inner XML into an otherwise valid row from TableDocumentWriter and loads it through
 * the table's own container, both types being looked up by name. The field is then compared with
 * the expected value, or the load must throw an error that names the table, column and row.
 */
namespace PinRally.Tests.tables;

/// <summary>The column limits of particular tables, on their real row classes.</summary>
public class RowClassTests
{
    /// <summary>
    /// Without a text function each entry holds its own number; with one, Values(1, _ =&gt; new
    /// string('g', 1025)) gives a single overlong entry.
    /// </summary>
    private static string Values(int count, Func<int, string>? text = null) =>
        string.Concat(Enumerable.Range(1, count).Select(i => $"<value>{(text ?? (n => n.ToString()))(i)}</value>"));

    /// <summary>
    /// Models a fixed-size text array that is partly filled: Texts(3, 2) gives "1", "2", null.
    /// </summary>
    private static string?[] Texts(int size, int given) =>
        Enumerable.Range(1, size).Select(i => i <= given ? i.ToString() : null).ToArray();

    // Table, column, the column's inner XML, and what the row then holds in that column (null: the load stops
    // with an error naming the column).
    public static TheoryData<string, string, string, object?> Cases => new()
    {
        { "StageTable", "PinObjectID", Values(2), new[] { 1, 2 } },
        { "StageTable", "PinObjectID", Values(3), null },
        { "StagePinGroupTable", "Pin", Values(10), Enumerable.Range(1, 10).ToArray() },
        { "StagePinGroupTable", "Pin", Values(9), null },
        { "EventModeInfoTable", "Description_Icon", Values(2), Texts(3, 2) },
        { "ObjectTable", "ResourceName", new string('r', 100), new string('r', 100) },
        { "ObjectTable", "ResourceName", new string('r', 101), null },
        { "SoundTable", "ResourceName", new string('s', 1024), new string('s', 1024) },
        { "SoundTable", "ResourceName", new string('s', 1025), null },
        { "WorldTable", "Position", "<value>0</value><value>5.5</value><value>-10</value>", new[] { 0f, 5.5f, -10f } },
        { "ItemRewardTable", "Reward", Values(36), Enumerable.Range(1, 36).ToArray() },
        { "ItemRewardTable", "Percent", Values(35), null },
        { "LocalStringTable", "GlobalString", Values(5), Texts(16, 5) },
        { "LocalStringTable", "GlobalString", Values(16), Texts(16, 16) },
        { "LocalStringTable", "GlobalString", Values(17), null },
        { "LocalStringTable", "GlobalString", Values(1, _ => new string('g', 1025)), null },
        { "ItemTable", "TrailFxName", new string('t', 101), null },
        { "ItemTable", "SpriteName", new string('p', 1024), new string('p', 1024) },
        { "AnimationTable", "EventKeyTime", "<value>0.1</value><value>0.25</value><value>1e-1</value>", new[] { 0.1f, 0.25f, 0.1f } },
        { "SystemTable", "value", "(12)", -12 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Column_holds_its_limits(string table, string column, string inner, object? expected)
    {
        Type rowType = typeof(KDataTableMgr).Assembly.GetType("PinRally." + table)!;
        // The container class is the table name with a K in front, so "StageTable" needs both
        // StageTable and KStageTable to exist; a name that isn't found fails here rather than in
        // an assertion.
        var container = (CargoBase)Activator.CreateInstance(typeof(KDataTableMgr).Assembly.GetType("PinRally.K" + table)!)!;
        string xml = "<table><data>" + TableDocumentWriter.Row(rowType, 100000001, 1, column, inner) + "</data></table>";
        bool Load() => container.Load(table, _ => xml);
        if (expected == null)
        {
            var ex = Assert.Throws<TableFormatException>(() => Load());
            Assert.Equal(table, ex.TableName);
            Assert.Equal(column, ex.Column);
            Assert.Equal(100000001, ex.RowIndex);
            // A load that stops must not leave a record of itself behind.
            Assert.Empty(container.LoadFiles);
            return;
        }
        Assert.True(Load());
        var col = TableDocumentWriter.Columns(rowType).Single(c => c.Name == column);
        // The row type is known only at run time, so the key and value pairs are walked untyped
        // and Value is read by reflection. Single also proves that exactly one row was loaded.
        object row = ((System.Collections.IEnumerable)container).Cast<object>().Select(kv => kv.GetType().GetProperty("Value")!.GetValue(kv)!).Single();
        Assert.Equal(expected, col.Field.GetValue(row));
    }
}
