/*
 * Feeds damaged table content to the loaders and checks the exception, the log lines and the rows
 * left behind. Each test instance points the static AssetRegistry.AssetRoot at a temporary folder
 * and resets KDataTableMgr; Dispose restores the root and resets the manager again. The unreadable
 * documents go through a file in that folder, while the other tests hand text straight to a
 * container or to LoadAll. Where a bad cell is wanted, TableDocumentWriter writes a normal row
 * with that one cell replaced.
 */
using System.Text;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;

namespace PinRally.Tests.tables;

/// <summary>
/// Broken table content, each in the smallest document that shows it: a document that does not parse names
/// its file and never takes the process down; a value no column can take, or a pin that names an object no
/// table has, stops start-up naming the table, the row and the column; a repeated row is dropped with a word.
/// </summary>
public sealed class TableFaultTests : IDisposable
{
    private const int Row = 100000001;
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "pinrally-faults-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body replaces the root. The
    /// huge-number test also uses it to reach the real tables.
    /// </summary>
    private readonly string _savedRoot = AssetRegistry.AssetRoot;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets its own folder and a
    /// freshly reset manager.
    /// </summary>
    public TableFaultTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Table"));
        AssetRegistry.AssetRoot = _assets;
        KDataTableMgr.ResetInstance();
    }

    public void Dispose()
    {
        // The static root comes back before the folder is deleted, so a failed delete can't leave
        // later tests pointing at it.
        AssetRegistry.AssetRoot = _savedRoot;
        KDataTableMgr.ResetInstance();
        Directory.Delete(_assets, true);
    }

    private static string Doc(params string[] rows) => "<table><data>" + string.Concat(rows) + "</data></table>";

    private static string SoundRow(int index) => TableDocumentWriter.Row(typeof(SoundTable), index, 1);

    /// <summary>
    /// Raw bytes, because one case is not valid UTF-8 and no string could carry it to the file. In
    /// the nested case, a reader that recursed once a level could run out of stack, which .NET
    /// can't catch and which would end the test process.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable()
    {
        static byte[] B(string s) => Encoding.UTF8.GetBytes(s);
        string good = Doc(SoundRow(Row));
        // 0xC3 opens a two-byte UTF-8 sequence and needs a byte from 0x80 to 0xBF next; 0x28 is
        // outside that, so the tag name breaks between "ind" and "ex".
        var badTag = new List<byte>(B("<table><data><row><ind"));
        badTag.AddRange(new byte[] { 0xC3, 0x28 });
        badTag.AddRange(B("ex>1</index></row></data></table>"));
        return new TheoryData<string, byte[]>
        {
            { "cut off", B(good[..(good.Length / 2)]) },
            { "junk", B("\u0001\u0002 not a table <<<") },
            { "a document type", B("<!DOCTYPE t [<!ENTITY x \"y\">]>" + good) },
            { "bytes that are not UTF-8 in a tag", badTag.ToArray() },
            { "200000 nested elements in one cell", B("<table><data><row><index>" + string.Concat(Enumerable.Repeat("<a>", 200_000)) + "1" +
                string.Concat(Enumerable.Repeat("</a>", 200_000)) + "</index></row></data></table>") },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_document_that_does_not_parse_names_its_file_and_stops_start_up(string @case, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(_assets, "Table", "SoundTable.xml"), bytes);
        using var logs = new LogCapture();
        var sounds = new KSoundTable();
        var ex = Assert.Throws<TableFormatException>(() => ContainerBase<SoundTable>.LoadContainer(sounds));
        Assert.Contains("SoundTable", ex.TableName, StringComparison.Ordinal);
        // No rows from before the break may be kept.
        Assert.Equal(0, sounds.Count);
        var errors = logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();
        Assert.Contains(errors, l => l.Contains("Table/SoundTable", StringComparison.Ordinal));
        // The UTF-8 case is recognised by its name and excused from the closing line. For the
        // others that line must be the last error; the Contains above has already shown that
        // errors[^1] exists.
        Assert.True(@case.Contains("UTF-8", StringComparison.Ordinal) || errors[^1] == "ContainerBase Load xml file error!!", @case);
    }

    // Table, column, what the cell holds: each is a value the column can't take.
    public static TheoryData<string, string, string> OutOfRange() => new()
    {
        { "StageTable", "BallCount", "-1" },
        { "StageTable", "FrameCount", "-3" },
        { "StageTable", "FrameCount", "0" },
        { "StageTable", "FrameCount", "2147483647" },
        { "StageTable", "StageType", "9" },
        { "StageTable", "PlayType", "-1" },
        { "StageTable", "PinBatchShape", "<value>0</value><value>2</value>" },
        { "StageTable", "PinCount", "<value>10</value><value>11</value>" },
        { "ObjectTable", "ObjectState", "3" },
        { "ObjectTable", "MoveType", "7" },
        { "AIStatusTable", "TargetAccuracy", "101" },
        { "AIStatusTable", "ItemPercent", "-5" },
        { "EventModeInfoTable", "Event_EndDay", "0" },
        { "TutorialTable", "OnTouch", "8" },
        { "StageShotStatusTable", "max_speed", "1e39" },
    };

    /// <summary>
    /// The limits differ by column: -1 is refused for BallCount, 0 as well for FrameCount, and for
    /// max_speed 1e39, which is above the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_the_column_cannot_take_stops_the_load_naming_table_row_and_column(string table, string column, string inner)
    {
        // The table name gives both types by reflection: StageTable becomes PinRally.StageTable
        // for the rows and PinRally.KStageTable for the container. The names must keep this
        // pattern, or the lookup gives null and the case fails before the load.
        Type rowType = typeof(KDataTableMgr).Assembly.GetType("PinRally." + table)!;
        var container = (CargoBase)Activator.CreateInstance(typeof(KDataTableMgr).Assembly.GetType("PinRally.K" + table)!)!;
        string xml = Doc(TableDocumentWriter.Row(rowType, Row, 1, column, inner));
        var ex = Assert.Throws<TableFormatException>(() => container.Load(table, _ => xml));
        Assert.Equal(table, ex.TableName);
        Assert.Equal(Row, ex.RowIndex);
        Assert.Equal(column, ex.Column);
        Assert.Contains($"table \"{table}\", row {Row}", ex.Message);
        Assert.Contains($"column \"{column}\"", ex.Message);
    }

    [Fact]
    public void A_value_outside_its_enumeration_lists_the_values_it_can_take()
    {
        string xml = Doc(TableDocumentWriter.Row(typeof(ObjectTable), Row, 1, "ObjectState", "3"));
        var ex = Assert.Throws<TableFormatException>(() => new KObjectTable().Load("ObjectTable", _ => xml));
        Assert.Equal(E_TABLE_ERROR.VALUE_RANGE, ex.Kind);
        Assert.EndsWith("column \"ObjectState\": 3 is not a E_OBJECT_STATE value (0, 1, 2)", ex.Message);
    }

    // A rack position naming an object no table has, and a stage naming a rack no table has.
    public static TheoryData<string, string, string> Dangling() => new()
    {
        { "StagePinGroupTable", "Pin", "ObjectTable" },
        { "StageTable", "PinObjectID", "StagePinGroupTable" },
    };

    /// <summary>
    /// Each case breaks one reference, in the last place: the tenth pin of the rack or the second
    /// rack of the stage. A check of the first value alone would miss it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dangling))]
    public void A_pin_or_rack_that_no_table_has_stops_start_up(string table, string column, string target)
    {
        const int missing = 300999999;
        string Values(int n, int v) => string.Concat(Enumerable.Repeat($"<value>{v}</value>", n));
        // Keyed by the path LoadAll asks for. In the StageTable case the rack holds ten good pins,
        // so only the stage is wrong; in the other case the stage names a rack that exists and
        // only the rack is wrong.
        var docs = new Dictionary<string, string>
        {
            ["Table/ObjectTable"] = Doc(TableDocumentWriter.Row(typeof(ObjectTable), Row, 1)),
            ["Table/StagePinGroupTable"] = Doc(TableDocumentWriter.Row(typeof(StagePinGroupTable), Row, 1, "Pin",
                table == "StagePinGroupTable" ? Values(9, Row) + $"<value>{missing}</value>" : Values(10, Row))),
            ["Table/StageTable"] = Doc(TableDocumentWriter.Row(typeof(StageTable), 502001001, 1, "PinObjectID",
                table == "StageTable" ? $"<value>{Row}</value><value>{missing}</value>" : Values(2, Row))),
        };
        var mgr = KDataTableMgr.Instance;
        mgr.Initialize();
        // The lookup gives null for tables outside these three, and LoadAll must pass over them,
        // as the successful load below shows.
        var ex = Assert.Throws<TableFormatException>(() => mgr.LoadAll(path => docs.GetValueOrDefault(path)));
        Assert.Equal(table, ex.TableName);
        Assert.Equal(column, ex.Column);
        Assert.Equal(table == "StageTable" ? 502001001 : Row, ex.RowIndex);
        Assert.Contains($"{missing} is not a row of {target}", ex.Message);
        Assert.False(mgr.IsRegistered);

        // The same tables with every reference in place load.
        KDataTableMgr.ResetInstance();
        // Both documents that could hold the missing index are rewritten. The tenth pin is now
        // NO_PIN, which must be accepted although the object table has only row 100000001.
        docs["Table/StagePinGroupTable"] = Doc(TableDocumentWriter.Row(typeof(StagePinGroupTable), Row, 1, "Pin",
            Values(9, Row) + $"<value>{StagePinGroupTable.NO_PIN}</value>"));
        docs["Table/StageTable"] = Doc(TableDocumentWriter.Row(typeof(StageTable), 502001001, 1, "PinObjectID", Values(2, Row)));
        KDataTableMgr.Instance.Initialize();
        KDataTableMgr.Instance.LoadAll(path => docs.GetValueOrDefault(path));
        Assert.NotNull(KTableHelper.GetStageTable(502001001));
    }

    [Fact]
    public void The_first_of_two_rows_with_one_index_is_kept_with_a_warning()
    {
        // The repeat is at position 2, and the row after it shows that loading goes on past it.
        string xml = Doc(SoundRow(Row), TableDocumentWriter.Row(typeof(SoundTable), Row, 2), SoundRow(Row + 1));
        using var logs = new LogCapture();
        var sounds = new KSoundTable();
        Assert.True(sounds.LoadText(xml, "SoundTable"));
        Assert.Equal(2, sounds.Count);
        // Worked out for the argument 1 that SoundRow passes, not the 2 of the repeat, so this
        // tells which row was kept; the count alone would not.
        Assert.Equal(TableDocumentWriter.ExpectedScalar(TableDocumentWriter.Columns(typeof(SoundTable))[2], 1, 3), sounds.Find(Row)!.m_nPlayType);
        var warning = Assert.Single(logs.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains($"table \"SoundTable\", row {Row} (position 2", warning.Line);
        Assert.Contains("first one is kept", warning.Line);
    }

    [Fact]
    public void A_huge_but_finite_number_loads_with_a_line_naming_table_row_and_column()
    {
        // 3e30 is below the float limit of about 3.4e38, so it loads with a warning, where the
        // 1e39 in OutOfRange is refused.
        string xml = Doc(TableDocumentWriter.Row(typeof(StageShotStatusTable), Row, 1, "max_speed", "3e30"));
        using var log = new LogCapture();
        var table = new KStageShotStatusTable();
        Assert.True(table.Load("StageShotStatusTable", _ => xml));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("huge number", StringComparison.Ordinal)).Line;
        Assert.StartsWith($"table \"StageShotStatusTable\", row {Row} (position 1, line ", line);
        Assert.Contains("column \"max_speed\": 3e30", line);
        // The real content has no such cell: it loads without one of these lines.
        using var real = new LogCapture();
        // AssetRoot points at the temporary folder here, so the real table is read through the
        // saved root.
        string content = File.ReadAllText(Path.Combine(_savedRoot, "Table", "StageShotStatusTable.xml"));
        Assert.True(new KStageShotStatusTable().Load("StageShotStatusTable", _ => content));
        Assert.DoesNotContain(real.Lines, l => l.Line.Contains("huge number", StringComparison.Ordinal));
    }

    [Fact]
    public void A_repeated_row_index_keeps_the_first_row_and_says_so()
    {
        // Another row stands between the two, so a repeat must be found even when it is not
        // adjacent. This one goes in through Load and its reader function instead of LoadText.
        string xml = Doc(SoundRow(Row), SoundRow(Row + 1), TableDocumentWriter.Row(typeof(SoundTable), Row, 2));
        using var log = new LogCapture();
        var sounds = new KSoundTable();
        Assert.True(sounds.Load("SoundTable", _ => xml));
        Assert.Equal(2, sounds.Count);
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Line;
        Assert.StartsWith($"table \"SoundTable\", row {Row} (position 3, line ", line);
        Assert.Contains("second row with this index is dropped", line);
    }
}
