/*
 * Pins down how ContainerBase turns table XML into rows, with ProbeRow as the row type and
 * ProbeXml varying one part of a valid document at a time. Number, row and column cases go through
 * the helpers Load and Broken, which call LoadText and return the filled container or the
 * exception. Cases about whole documents call the container's Load with a callback that supplies
 * the XML, so that log lines and load records can be checked too. Every load uses a fresh
 * container, and the one test that changes the current culture puts it back.
 */
using System.Globalization;
using PinRally.Engine.Core;

namespace PinRally.Tests.tables;

public class TableDocumentTests
{
    /// <summary>
    /// Asserts success itself, so callers can go straight to the contents of the container.
    /// </summary>
    private static ContainerBase<ProbeRow> Load(string xml)
    {
        var c = new ContainerBase<ProbeRow>();
        Assert.True(c.LoadText(xml, "ProbeTable"));
        return c;
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so an exception of another class, even a derived
    /// one, fails the test.
    /// </summary>
    private static TableFormatException Broken(string xml)
    {
        var c = new ContainerBase<ProbeRow>();
        return Assert.Throws<TableFormatException>(() => c.LoadText(xml, "ProbeTable"));
    }

    public static TheoryData<string, int> IntegerTexts => new()
    {
        { " 42 ", 42 }, { "", 0 }, { "   ", 0 }, { "1,000", 1000 }, { "(3)", -3 }, { "7.0", 7 }, { "-5", -5 }, { "5-", -5 },
        { "+8", 8 }, { "1e3", 1000 }, { "12.000", 12 }, { "\u00a412", 12 }, { "2147483647", int.MaxValue }, { "-2147483648", int.MinValue },
    };

    [Theory]
    [MemberData(nameof(IntegerTexts))]
    public void Integer_column_follows_the_number_rules(string text, int expected)
    {
        // Only Count varies; the index keeps its default of "1", which is why the row is found
        // under 1.
        var row = Load(ProbeXml.Doc(ProbeXml.Row(count: text))).Find(1);
        Assert.NotNull(row);
        Assert.Equal(expected, row.m_nCount);
    }

    /// <summary>
    /// "7.5" is a well-formed number that an integer can't hold, so it is reported as an overflow,
    /// just like 2147483648, which is one above the largest int. Text that isn't a number under
    /// these rules, such as "0x10", is a format error.
    /// </summary>
    [Theory]
    [InlineData("7.5", E_TABLE_ERROR.NUMBER_OVERFLOW)]
    [InlineData("2147483648", E_TABLE_ERROR.NUMBER_OVERFLOW)]
    [InlineData("abc", E_TABLE_ERROR.NUMBER_FORMAT)]
    [InlineData("0x10", E_TABLE_ERROR.NUMBER_FORMAT)]
    [InlineData("1 2", E_TABLE_ERROR.NUMBER_FORMAT)]
    [InlineData("--1", E_TABLE_ERROR.NUMBER_FORMAT)]
    public void Integer_text_that_breaks_the_rules_stops_the_load(string text, E_TABLE_ERROR kind)
    {
        // A good row goes first so that index and position differ: the bad row has index 12 but
        // position 2, which also shows that positions count from 1.
        var ex = Broken(ProbeXml.Doc(ProbeXml.Row(index: "11"), ProbeXml.Row(index: "12", count: text)));
        Assert.Equal(kind, ex.Kind);
        Assert.Equal("Count", ex.Column);
        Assert.Equal(12, ex.RowIndex);
        Assert.Equal(2, ex.RowPosition);
        // The inner exception must match the kind exactly: FormatException for unreadable text,
        // OverflowException for a value that doesn't fit.
        Assert.IsType(kind == E_TABLE_ERROR.NUMBER_FORMAT ? typeof(FormatException) : typeof(OverflowException), ex.InnerException);
        Assert.Contains(text, ex.Message);
    }

    /// <summary>
    /// NaN and infinity are refused as format errors, although .NET's own float parsing can accept
    /// them. "1e40" is readable but lies beyond the float range of about 3.4e38, so it must be
    /// reported as an overflow instead of becoming infinity.
    /// </summary>
    [Theory]
    [InlineData("abc", E_TABLE_ERROR.NUMBER_FORMAT)]
    [InlineData("1.5.5", E_TABLE_ERROR.NUMBER_FORMAT)]
    [InlineData("0x1p3", E_TABLE_ERROR.NUMBER_FORMAT)]
    [InlineData("NaN", E_TABLE_ERROR.NUMBER_FORMAT)]
    [InlineData("-Infinity", E_TABLE_ERROR.NUMBER_FORMAT)]
    [InlineData("1e40", E_TABLE_ERROR.NUMBER_OVERFLOW)]
    [InlineData("-5e39", E_TABLE_ERROR.NUMBER_OVERFLOW)]
    public void Float_text_that_is_not_a_finite_number_stops_the_load(string text, E_TABLE_ERROR kind)
    {
        // The bad text sits between two good entries, so the message has to point at entry 2,
        // counted from 1.
        var ex = Broken(ProbeXml.Doc(ProbeXml.Row(index: "9", weights: $"<value>1</value><value>{text}</value><value>3</value>")));
        Assert.Equal(kind, ex.Kind);
        Assert.Equal("Weights", ex.Column);
        Assert.Equal(9, ex.RowIndex);
        Assert.Contains($"entry 2: \"{text}\"", ex.Message);
        Assert.IsType(kind == E_TABLE_ERROR.NUMBER_FORMAT ? typeof(FormatException) : typeof(OverflowException), ex.InnerException);
    }

    // The device's language is stood in for by cultures that swap the decimal and group marks.
    [Theory]
    [InlineData("0.25", ",", ".", 0.25f)]
    [InlineData("0.25", ",", " ", 0.25f)]
    [InlineData("1,5", ",", ".", 15f)]
    [InlineData("-1.5e2", ".", ",", -150f)]
    [InlineData("(2.5)", ",", ".", -2.5f)]
    [InlineData("", ",", ".", 0f)]
    [InlineData("0.1", ".", ",", 0.1f)]
    public void Float_column_reads_the_same_whatever_the_language(string text, string decimalMark, string groupMark, float expected)
    {
        // The current culture outlives this method's assertions, so it is restored in the finally
        // block even when one fails; otherwise later code on this thread could run with swapped
        // marks.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // InvariantCulture is read-only, and only a clone lets its separators be changed.
            var local = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            local.NumberFormat.NumberDecimalSeparator = decimalMark;
            local.NumberFormat.NumberGroupSeparator = groupMark;
            CultureInfo.CurrentCulture = local;
            var row = Load(ProbeXml.Doc(ProbeXml.Row(ratio: text))).Find(1)!;
            // The dot is the decimal mark and the comma a group mark in every culture. "1,5"
            // therefore reads as 15 even when the current culture uses a comma for decimals, where
            // a culture-bound parse would give 1.5.
            Assert.Equal(expected, row.m_fRatio);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    // Documents that break the rules: what is wrong, in which column (null for the row itself), and whether the
    // row's index was known by then.
    public static TheoryData<string, string, string?, int?> BrokenDocuments => new()
    {
        { "row without index", ProbeXml.Doc(ProbeXml.Row(index: null)), "index", null },
        { "index spelled with a capital", ProbeXml.Doc(ProbeXml.Row(index: null, extra: "<Index>1</Index>")), "index", null },
        { "missing column", ProbeXml.Doc(ProbeXml.Row(index: "3", name: null)), "Name", 3 },
        { "comment directly inside data", ProbeXml.Doc(ProbeXml.Row(), "<!-- spare row -->"), null, null },
        { "text directly inside data", ProbeXml.Doc(ProbeXml.Row(), "<![CDATA[loose]]>"), null, null },
        { "empty element inside data", ProbeXml.Doc(ProbeXml.Row(), "<row/>"), null, null },
        { "processing instruction inside data", ProbeXml.Doc(ProbeXml.Row(), "<?note skip?>"), null, null },
        { "integer array of 4 with 3 values", ProbeXml.Doc(ProbeXml.Row(index: "4", values: ProbeXml.Values(3))), "Values", 4 },
        { "integer array of 4 with 5 values", ProbeXml.Doc(ProbeXml.Row(index: "4", values: ProbeXml.Values(5))), "Values", 4 },
        { "integer array without values", ProbeXml.Doc(ProbeXml.Row(index: "4", values: "")), "Values", 4 },
        { "integer array holding plain text", ProbeXml.Doc(ProbeXml.Row(index: "4", values: "1 2 3 4")), "Values", 4 },
        { "array entry not named value", ProbeXml.Doc(ProbeXml.Row(index: "4", values: ProbeXml.Values(3) + "<item>4</item>")), "Values", 4 },
        { "array entry named Value", ProbeXml.Doc(ProbeXml.Row(index: "4", values: ProbeXml.Values(4, "Value"))), "Values", 4 },
        { "comment among array entries", ProbeXml.Doc(ProbeXml.Row(index: "4", values: ProbeXml.Values(3) + "<!-- 4 -->")), "Values", 4 },
        { "float array of 3 with 2 values", ProbeXml.Doc(ProbeXml.Row(index: "5", weights: ProbeXml.Values(2))), "Weights", 5 },
        { "bad number in an array", ProbeXml.Doc(ProbeXml.Row(index: "5", values: "<value>1</value><value>x</value><value>3</value><value>4</value>")), "Values", 5 },
        { "text of 101 in a limit of 100", ProbeXml.Doc(ProbeXml.Row(index: "6", name: new string('n', 101))), "Name", 6 },
        { "text array of 16 with 17", ProbeXml.Doc(ProbeXml.Row(index: "7", labels: ProbeXml.Values(17))), "Labels", 7 },
        { "text array without entries", ProbeXml.Doc(ProbeXml.Row(index: "7", labels: "")), "Labels", 7 },
        { "text array entry of 1025", ProbeXml.Doc(ProbeXml.Row(index: "7", labels: $"<value>{new string('t', 1025)}</value>")), "Labels", 7 },
        { "comment among text array entries", ProbeXml.Doc(ProbeXml.Row(index: "7", labels: "<value>a</value><!-- b -->")), "Labels", 7 },
        { "bad later row with a repeated index", ProbeXml.Doc(ProbeXml.Row(index: "8"), ProbeXml.Row(index: "8", count: "x")), "Count", 8 },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void Broken_document_stops_the_load_naming_table_row_and_column(string name, string xml, string? column, int? index)
    {
        // The last case repeats index 8 in a row with a bad Count. It must still fail, so a row
        // that would be dropped as a duplicate has its columns checked all the same.
        var ex = Broken(xml);
        // Among these cases only those on Count and Values include an unreadable number, which has
        // a kind of its own; the others must be FORMAT. The case name is passed as the message to
        // show which one failed.
        Assert.True(ex.Kind == E_TABLE_ERROR.FORMAT || column is "Count" or "Values", name);
        // Code that catches InvalidOperationException also catches this error.
        Assert.IsAssignableFrom<InvalidOperationException>(ex);
        Assert.Equal("ProbeTable", ex.TableName);
        Assert.Equal(column, ex.Column);
        // Null is expected where the index itself is missing, or where the node inside data isn't
        // a usable row.
        Assert.Equal(index, ex.RowIndex);
        // The bad row is the last child of "data"; the documents put one row on each line after line 4.
        Assert.Equal(System.Xml.Linq.XDocument.Parse(xml).Root!.Element("data")!.Nodes().Count(), ex.RowPosition);
        Assert.Equal(4 + ex.RowPosition, ex.Line);
        Assert.StartsWith("table \"ProbeTable\", row ", ex.Message);
        // Without a known index the message identifies the row by position and line alone.
        Assert.Contains(index.HasValue ? $"row {index} (position {ex.RowPosition}, line {ex.Line})" : $"row at position {ex.RowPosition}, line {ex.Line}", ex.Message);
        if (column != null) Assert.Contains($"column \"{column}\"", ex.Message);
    }

    // Documents that load, with a check of what they hold.
    public static TheoryData<string, string, Action<ContainerBase<ProbeRow>>> LoadingDocuments => new()
    {
        { "empty data", "<table><data></data></table>", c => Assert.Equal(0, c.Count) },
        { "self-closed data", "<t><data/></t>", c => Assert.Equal(0, c.Count) },
        { "extra column", ProbeXml.Doc(ProbeXml.Row(extra: "<Unknown>zz</Unknown>")), c => Assert.Equal(5, c.Find(1)!.m_nCount) },
        {
            "columns in any order, row element of any name",
            "<t><data><anything><Labels><value>x</value></Labels><Weights>" + ProbeXml.ThreeWeights + "</Weights><Values>" + ProbeXml.FourValues +
            "</Values><Name>n</Name><Ratio>2</Ratio><Count>9</Count><index>3</index></anything></data></t>",
            c => { var r = c.Find(3)!; Assert.Equal(9, r.m_nCount); Assert.Equal(2f, r.m_fRatio); Assert.Equal("x", r.m_szLabels[0]); }
        },
        {
            "a column repeated before and after the one read ahead of it",
            "<t><data><row><Count>7</Count><index>1</index><Ratio>0.5</Ratio><Name>n</Name><Values>" + ProbeXml.FourValues + "</Values><Weights>" +
            ProbeXml.ThreeWeights + "</Weights><Labels>" + ProbeXml.TwoLabels + "</Labels><Count>9</Count></row></data></t>",
            c => Assert.Equal(7, c.Find(1)!.m_nCount)
        },
        {
            "first element of a repeated column counts",
            ProbeXml.Doc(ProbeXml.Row(extra: "<Count>99</Count>")), c => Assert.Equal(5, c.Find(1)!.m_nCount)
        },
        {
            "array entries value1 to value4",
            ProbeXml.Doc(ProbeXml.Row(values: "<value1>10</value1><value2>-20</value2><value_3>(30)</value_3><myvalues>40</myvalues>")),
            c => Assert.Equal(new[] { 10, -20, -30, 40 }, c.Find(1)!.m_nValues)
        },
        { "empty array entry", ProbeXml.Doc(ProbeXml.Row(values: "<value/><value>2</value><value> </value><value>4</value>")), c => Assert.Equal(new[] { 0, 2, 0, 4 }, c.Find(1)!.m_nValues) },
        {
            "float array", ProbeXml.Doc(ProbeXml.Row(weights: "<value>0</value><value>5.5</value><value>-10</value>")),
            c => Assert.Equal(new[] { 0f, 5.5f, -10f }, c.Find(1)!.m_fWeights)
        },
        {
            "text array of 16 with two entries",
            ProbeXml.Doc(ProbeXml.Row(labels: "<value> first </value><value></value>")),
            c => { var l = c.Find(1)!.m_szLabels; Assert.Equal(16, l.Length); Assert.Equal("first", l[0]); Assert.Equal("", l[1]); Assert.All(l.Skip(2), Assert.Null); }
        },
        { "text array of 16 with sixteen", ProbeXml.Doc(ProbeXml.Row(labels: ProbeXml.Values(16))), c => Assert.Equal("16", c.Find(1)!.m_szLabels[15]) },
        { "text of exactly 100", ProbeXml.Doc(ProbeXml.Row(name: " " + new string('n', 100) + " ")), c => Assert.Equal(100, c.Find(1)!.m_szName.Length) },
        { "text array entry of 1024", ProbeXml.Doc(ProbeXml.Row(labels: $"<value>{new string('t', 1024)}</value>")), c => Assert.Equal(1024, c.Find(1)!.m_szLabels[0]!.Length) },
        { "empty text", ProbeXml.Doc(ProbeXml.Row(name: "")), c => Assert.Equal("", c.Find(1)!.m_szName) },
        { "text of a nested element and CDATA", ProbeXml.Doc(ProbeXml.Row(name: "a<b>c</b><![CDATA[<d>]]>")), c => Assert.Equal("ac<d>", c.Find(1)!.m_szName) },
        {
            "comment inside a row outside its columns", ProbeXml.Doc(ProbeXml.Row(extra: "<!-- note -->")), c => Assert.Equal(1, c.Count)
        },
        { "processing instruction inside a row", ProbeXml.Doc(ProbeXml.Row(extra: "<?note keep?>")), c => Assert.Equal(1, c.Count) },
        {
            "comment inside a scalar column", ProbeXml.Doc(ProbeXml.Row(count: "4<!-- was 3 -->2")), c => Assert.Equal(42, c.Find(1)!.m_nCount)
        },
        {
            "comments around data and the document", "<!-- head --><t><!-- a --><data>" + ProbeXml.Row() + "</data><!-- b --></t>",
            c => Assert.Equal(1, c.Count)
        },
        {
            "repeated index keeps the first row at its place",
            ProbeXml.Doc(ProbeXml.Row(index: "20", count: "1"), ProbeXml.Row(index: "10", count: "2"), ProbeXml.Row(index: "20", count: "3"), ProbeXml.Row(index: "30", count: "4")),
            c =>
            {
                // Keys come out in order of first appearance, not sorted, and the second 20 adds
                // no entry.
                Assert.Equal(new[] { 20, 10, 30 }, c.Select(kv => kv.Key));
                // The later row with index 20 carries Count 3; finding 1 shows that it didn't
                // overwrite the first.
                Assert.Equal(1, c.Find(20)!.m_nCount);
                // Enumeration and Find must hand out the same row object, not equal copies.
                var e = c.GetEnumrator(); Assert.True(e.MoveNext()); Assert.Same(c.Find(20), e.Current.Value);
            }
        },
    };

    /// <summary>
    /// These cases mark where the loader is lenient. Comments may stand inside a row or a scalar
    /// column, though not directly in data or among array entries. Array entry names need only
    /// contain "value" in lower case, so value_3 and myvalues pass while item and Value are
    /// refused. When a column is repeated its first element counts, so Count 7 followed later by
    /// Count 9 gives 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoadingDocuments))]
    public void Document_loads(string name, string xml, Action<ContainerBase<ProbeRow>> check)
    {
        // The name only labels the case in the test results; this check gives the parameter a use.
        Assert.NotNull(name);
        // Each case brings its own check, which runs only after Load has asserted success.
        check(Load(xml));
    }

    // Documents that fail: the lines they log. Only a missing one leaves start-up going (its table empty); one
    // that is there but broken stops it, naming the table.
    public static TheoryData<string, string?, string[], bool> FailingDocuments => new()
    {
        { "missing document", null, ["Xml File Load Fail - Table/ProbeTable", "ContainerBase Load xml file error!!"], false },
        { "not well-formed", "<t><data></t>", ["ContainerBase Load xml file error!!"], true },
        { "no document element", "", ["ContainerBase Load xml file error!!"], true },
        { "document element without children", "<t/>", ["ContainerBase Load xml file error!!"], true },
        { "no data", "<t><file>x</file></t>", ["no Data"], true },
        { "data spelled with a capital", "<t><Data>" + ProbeXml.Row() + "</Data></t>", ["no Data"], true },
        { "only a comment", "<t><!-- nothing --></t>", ["no Data"], true },
        { "data with a prefix", "<t xmlns:x=\"urn:x\"><x:data>" + ProbeXml.Row() + "</x:data></t>", ["no Data"], true },
        { "two document elements", "<t><data/></t><t/>", ["ContainerBase Load xml file error!!"], true },
        {
            "a second data element", "<t><data>" + ProbeXml.Row(index: "1") + "</data>\n<data>" + ProbeXml.Row(index: "2") + "</data></t>",
            ["table \"ProbeTable\": a second \"data\" element at line 2"], true
        },
    };

    [Theory]
    [MemberData(nameof(FailingDocuments))]
    public void Failing_document_logs_and_loads_nothing(string name, string? xml, string[] lines, bool stops)
    {
        var c = new ContainerBase<ProbeRow>();
        using var log = new LogCapture();
        // The XML is handed over only for the path "Table/ProbeTable", so the test also proves
        // that Load puts "Table/" before the table name. A null result stands for a missing
        // document.
        bool Load() => c.Load("ProbeTable", path => path == "Table/ProbeTable" ? xml : null);
        if (stops)
        {
            var ex = Assert.Throws<TableFormatException>(() => Load());
            Assert.Equal("ProbeTable", ex.TableName);
            // The colon directly after the table name sets errors about the whole document apart
            // from row errors, whose message goes on with ", row ".
            Assert.StartsWith("table \"ProbeTable\": ", ex.Message);
        }
        else Assert.False(Load(), name);
        // Lines of other levels are ignored, so extra information or warnings don't disturb the
        // comparison.
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();
        // Only the last errors are compared, in order; earlier ones may come before them.
        Assert.Equal(lines, errors.TakeLast(lines.Length));
        // In the case with a second data element the first one holds a good row, yet the count
        // must be 0: a failed load leaves no partial table.
        Assert.Equal(0, c.Count);
        Assert.Empty(c.LoadFiles);
    }

    /// <summary>
    /// A repeated file element keeps its last value, "b", unlike a repeated column, where the first
    /// counts. The lastupdate text keeps its surrounding spaces, and an absent element gives null.
    /// </summary>
    [Theory]
    [InlineData("<file>Probe.xlsx</file><lastupdate> 2026-12-01 </lastupdate>", "Probe.xlsx", " 2026-12-01 ")]
    [InlineData("<lastupdate>today</lastupdate>", null, "today")]
    [InlineData("<file>a</file><file>b</file>", "b", null)]
    [InlineData("", null, null)]
    public void Load_record_keeps_the_asked_name_and_the_document_notes(string head, string? file, string? lastUpdate)
    {
        var c = new ContainerBase<ProbeRow>();
        string xml = "<t>" + head + "<data>" + ProbeXml.Row() + "</data></t>";
        Assert.True(c.Load("ProbeTable", path => path == "Table/ProbeTable" ? xml : null));
        // The record holds the name as it was asked for, without the "Table/" prefix. The
        // comparison is by value, and Single requires exactly one record for the load.
        Assert.Equal(new CargoBase.LoadFile("ProbeTable", file, lastUpdate), Assert.Single(c.LoadFiles));
    }

    [Fact]
    public void Document_type_declarations_are_refused()
    {
        var c = new ContainerBase<ProbeRow>();
        using var log = new LogCapture();
        // The entity would expand to 5, a valid Count, so if declarations were processed this row
        // would load without complaint. The exception therefore comes from refusing the
        // declaration and not from a bad number.
        string xml = "<!DOCTYPE t [<!ENTITY x \"5\">]><t><data>" + ProbeXml.Row(count: "&x;") + "</data></t>";
        Assert.Equal("ProbeTable", Assert.Throws<TableFormatException>(() => c.LoadText(xml, "ProbeTable")).TableName);
        // The refusal logs the same line as a document that isn't well-formed.
        Assert.Contains(log.Lines, l => l.Line == "ContainerBase Load xml file error!!");
        Assert.Equal(0, c.Count);
    }
}
