/*
 * Checks that the table manager reads XML documents from a folder into typed rows, and what it
 * registers when documents are missing or broken. WriteAll generates a valid two-row document for
 * each container, and tests then leave some out or damage the text before loading. The manager
 * under test is the shared KDataTableMgr.Instance, which needs Initialize before LoadAllFrom, and
 * KTableHelper lookups find rows only after both. Because that instance is shared state, it is
 * reset before and after each test case.
 */
using PinRally.Engine.Core;

namespace PinRally.Tests.tables;

public sealed class KDataTableMgrTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test case a folder of its own, as xUnit creates a new
    /// instance of the class for each one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pinrally-tables-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Drops tables left by earlier tests, because some cases assert that lookups return null
    /// before anything is loaded.
    /// </summary>
    public KDataTableMgrTests()
    {
        KDataTableMgr.ResetInstance();
        Directory.CreateDirectory(_folder);
    }

    /// <summary>
    /// The reset keeps these generated rows from leaking into later tests that use the shared
    /// manager.
    /// </summary>
    public void Dispose()
    {
        KDataTableMgr.ResetInstance();
        Directory.Delete(_folder, true);
    }

    private const int FirstIndex = 100000001;
    private static readonly int SystemRow = SystemTable.IndexOf(E_SYSTEM.MAX_STAMINA);

    /// <summary>The row classes in the manager's creation order, from the containers it makes.</summary>
    private static Type RowTypeOf(CargoBase container) =>
        container.GetType().BaseType!.GetGenericArguments()[0];

    /// <summary>
    /// System rows are found by a key derived from their index, so that table starts at the index
    /// of a real key; the others can use arbitrary numbers.
    /// </summary>
    private static int[] IndexesFor(string table) =>
        table == "SystemTable" ? [SystemRow, SystemRow + 1] : [FirstIndex, FirstIndex + 1];

    /// <summary>Writes one valid document per table, leaving out <paramref name="skip"/>.</summary>
    private void WriteAll(params string[] skip)
    {
        // A separate manager serves only to list the containers, so the shared instance stays
        // uninitialized for tests that check that state.
        var mgr = new KDataTableMgr();
        mgr.Initialize();
        foreach (CargoBase c in mgr.Containers)
        {
            if (skip.Contains(c.SourceFileName)) continue;
            File.WriteAllText(Path.Combine(_folder, c.SourceFileName + ".xml"),
                TableDocumentWriter.Document(RowTypeOf(c), IndexesFor(c.SourceFileName)));
        }
    }

    // The tables in creation order with their column counts.
    public static TheoryData<int, string, int> Tables => new()
    {
        { 1, "UnitBaseTable", 10 }, { 2, "PlayerStateTable", 6 }, { 3, "UserLevelTable", 3 }, { 4, "UserAvatarTable", 5 },
        { 5, "EventModeInfoTable", 14 }, { 6, "EventModeStageTable", 10 }, { 7, "MultiPlayRankingTable", 6 },
        { 8, "AnimationTable", 11 }, { 9, "ObjectTable", 15 }, { 10, "SoundTable", 12 }, { 11, "WorldTable", 14 },
        { 12, "WorldObjectGroupTable", 13 }, { 13, "StageTable", 31 }, { 14, "StagePinGroupTable", 2 },
        { 15, "StageRewardTable", 4 }, { 16, "ClearRewardTable", 4 }, { 17, "StageShotStatusTable", 7 },
        { 18, "StageTimingGaugeTable", 3 }, { 19, "ItemTable", 38 }, { 20, "ItemStatusTable", 5 },
        { 21, "ItemRewardTable", 4 }, { 22, "ProbabilityBoxTable", 19 }, { 23, "UpgradeTable", 7 },
        { 24, "UpgradeCostTable", 4 }, { 25, "DailyWheelTable", 9 }, { 26, "DailyRewardTable", 8 },
        { 27, "ExchangeItem_Type1", 7 }, { 28, "ExchangeItem_Type2", 6 }, { 29, "ExchangeItem_Type3", 5 },
        { 30, "AIStatusTable", 10 }, { 31, "AIInfoTable", 13 }, { 32, "ShopTable", 22 }, { 33, "MissionTable", 8 },
        { 34, "MissionRewardTable", 7 }, { 35, "ShopGroupTable", 4 }, { 36, "StaminaChargingPopupTable", 7 },
        { 37, "LocalStringTable", 2 }, { 38, "LanguageTable", 3 }, { 39, "DeviceTable", 3 }, { 40, "TutorialTable", 11 },
        { 41, "SystemTable", 3 },
    };

    /// <summary>
    /// The expected values depend on row and column numbers, so a column read into the wrong field
    /// shows up as a wrong value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_table_reads_each_column_into_its_own_field(int position, string table, int columns)
    {
        WriteAll();
        var mgr = KDataTableMgr.Instance;
        mgr.Initialize();
        // The return value counts the documents that could not be loaded, so 0 means the whole set
        // was found.
        Assert.Equal(0, mgr.LoadAllFrom(_folder));

        // Positions in the data are counted from 1, the containers from 0.
        CargoBase container = mgr.Containers[position - 1];
        Assert.Equal(table, container.SourceFileName);
        Assert.Equal(KDataTableMgr.TableNames[position - 1], table);
        Assert.Equal("K" + table, container.GetType().Name);
        Type rowType = RowTypeOf(container);
        Assert.Equal(table, rowType.Name);
        var cols = TableDocumentWriter.Columns(rowType);
        Assert.Equal(columns, cols.Count);
        Assert.Equal("index", cols[0].Name);

        int[] indexes = IndexesFor(table);
        // The row type is known only at run time, so the container is enumerated without generics
        // and each pair's Value is read by reflection.
        var rows = ((System.Collections.IEnumerable)container).Cast<object>()
            .Select(kv => kv.GetType().GetProperty("Value")!.GetValue(kv)!).ToList();
        Assert.Equal(indexes.Length, rows.Count);
        for (int r = 0; r < rows.Count; r++)
        {
            Assert.Equal(indexes[r], ((IContainer<KDataRow>)rows[r]).getidx());
            // Starts at 1 because column 0 is the index, already checked through getidx.
            for (int c = 1; c < cols.Count; c++)
            {
                var col = cols[c];
                object? actual = col.Field.GetValue(rows[r]);
                // A column count of 0 marks a single value; a larger one is the exact length the
                // array must have.
                if (col.Count == 0)
                    Assert.Equal(TableDocumentWriter.ExpectedScalar(col, r + 1, c + 1), actual);
                else
                {
                    var arr = (Array)actual!;
                    Assert.Equal(col.Count, arr.Length);
                    for (int i = 0; i < col.Count; i++)
                        Assert.Equal(TableDocumentWriter.ExpectedEntry(col, r + 1, c + 1, i), arr.GetValue(i));
                }
            }
        }
        // One loaded document leaves one entry, whose file name and update mark come from the
        // document's header and not from the path on disk.
        Assert.Equal(new CargoBase.LoadFile(table, table + ".xlsx", "test"), Assert.Single(container.LoadFiles));
    }

    public static TheoryData<string, int> Lookups()
    {
        var data = new TheoryData<string, int>();
        // Taking only methods with a single int parameter leaves out the GetSystemTable overload
        // that takes an E_SYSTEM key, so no lookup name is listed twice.
        foreach (var m in typeof(KTableHelper).GetMethods().Where(m => m.Name.StartsWith("Get", StringComparison.Ordinal)
                     && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(int)))
            data.Add(m.Name, m.Name == "GetSystemTable" ? SystemRow : FirstIndex + 1);
        return data;
    }

    [Fact]
    public void There_are_twenty_eight_lookups_one_per_table_that_has_one() => Assert.Equal(28, Lookups().Count());

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookup_finds_a_row_only_once_registered(string lookup, int index)
    {
        // The parameter type is given because GetSystemTable has two overloads and a search by
        // name alone would be ambiguous.
        var method = typeof(KTableHelper).GetMethod(lookup, [typeof(int)])!;
        Assert.Null(method.Invoke(null, [index]));

        WriteAll();
        KDataTableMgr.Instance.Initialize();
        // Initialize creates only empty containers, so the lookup must still answer null until the
        // documents are loaded.
        Assert.Null(method.Invoke(null, [index]));
        KDataTableMgr.Instance.LoadAllFrom(_folder);

        var row = method.Invoke(null, [index]);
        Assert.NotNull(row);
        Assert.Equal(lookup["Get".Length..], row.GetType().Name);
        Assert.Equal(index, ((IContainer<KDataRow>)row).getidx());
        // Each table holds just two neighbouring indexes, so 100 further on is certain to be
        // absent.
        Assert.Null(method.Invoke(null, [index + 100]));
    }

    [Fact]
    public void System_row_is_found_by_its_key()
    {
        WriteAll();
        KDataTableMgr.Instance.Initialize();
        KDataTableMgr.Instance.LoadAllFrom(_folder);
        var row = KTableHelper.GetSystemTable(999000057);
        Assert.NotNull(row);
        Assert.Equal(E_SYSTEM.MAX_STAMINA, row.Key);
        // The numeric index and the enum key must lead to the same row object, not to two equal
        // ones.
        Assert.Same(row, KTableHelper.GetSystemTable(E_SYSTEM.MAX_STAMINA));
        Assert.Null(KTableHelper.GetItemTable(600000000));
    }

    [Theory]
    [InlineData("")]
    [InlineData("UserAvatarTable")]
    [InlineData("UserAvatarTable,DeviceTable")]
    [InlineData("UnitBaseTable,StageTable,SystemTable")]
    [InlineData("SystemTable,TutorialTable,DeviceTable,LanguageTable,LocalStringTable,StaminaChargingPopupTable,ShopGroupTable,UnitBaseTable")]
    public void Missing_documents_are_counted_and_registered_empty(string missingList)
    {
        // Dropping empty entries turns the "" case into no missing tables, which covers the
        // complete load.
        string[] missing = missingList.Split(',', StringSplitOptions.RemoveEmptyEntries);
        WriteAll(missing);
        var mgr = KDataTableMgr.Instance;
        mgr.Initialize();
        using var log = new LogCapture();
        Assert.Equal(missing.Length, mgr.LoadAllFrom(_folder));
        // Missing documents do not stop registration, unlike a broken one, which throws.
        Assert.True(mgr.IsRegistered);
        foreach (CargoBase c in mgr.Containers)
        {
            Assert.Equal(missing.Contains(c.SourceFileName) ? 0 : 2, c.Count);
            Assert.Equal(missing.Contains(c.SourceFileName) ? 0 : 1, c.LoadFiles.Count);
        }
        // The lines come in table order, two for each missing document, whatever order the documents were read in.
        var expected = mgr.Containers.Where(c => missing.Contains(c.SourceFileName))
            .SelectMany(c => new[] { "Xml File Load Fail - Table/" + c.SourceFileName, "ContainerBase Load xml file error!!" });
        Assert.Equal(expected, log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line));
        // The container is found even in the cases where its own document is missing; it is then
        // simply empty.
        Assert.NotNull(mgr.FindEx<KUserAvatarTable>());
        // Without the system document the lookup returns null, and the null-conditional access
        // carries that through to the comparison.
        Assert.Equal(missing.Contains("SystemTable") ? null : 999000057, KTableHelper.GetSystemTable(E_SYSTEM.MAX_STAMINA)?.m_nindex);
    }

    [Fact]
    public void A_broken_table_stops_loading_and_registers_nothing()
    {
        WriteAll();
        string stage = Path.Combine(_folder, "StageTable.xml");
        // Puts one extra entry into the array column of both rows, so its length no longer fits.
        // The error must name the first row, FirstIndex.
        File.WriteAllText(stage, File.ReadAllText(stage).Replace("<PinObjectID><value>", "<PinObjectID><value>1</value><value>"));
        // A later broken table is never the one reported, even when it is read first.
        string item = Path.Combine(_folder, "ItemTable.xml");
        // Text in front of the value breaks ItemTable too. It is table 19 and StageTable is 13, so
        // the error must still name StageTable.
        File.WriteAllText(item, File.ReadAllText(item).Replace("<Localize>", "<Localize>x"));
        var mgr = KDataTableMgr.Instance;
        mgr.Initialize();

        var ex = Assert.Throws<TableFormatException>(() => mgr.LoadAllFrom(_folder));
        Assert.Equal("StageTable", ex.TableName);
        Assert.Equal("PinObjectID", ex.Column);
        Assert.Equal(FirstIndex, ex.RowIndex);
        Assert.Contains("StageTable", ex.Message);
        Assert.Contains(FirstIndex.ToString(), ex.Message);
        Assert.Contains("PinObjectID", ex.Message);

        Assert.False(mgr.IsRegistered);
        // Registration is all or nothing: tables 1 and 12 were read without error before the
        // failure, yet neither may be found.
        Assert.Null(mgr.FindEx<KUnitBaseTable>());
        Assert.Null(mgr.FindEx<KWorldObjectGroupTable>());
        Assert.Null(KTableHelper.GetUnitBaseTable(FirstIndex));
        Assert.Null(KTableHelper.GetSystemTable(999000057));
        // Tables before the broken one were loaded, those after it never were.
        Assert.All(mgr.Containers.Take(12), c => Assert.Equal(2, c.Count));
        // Skips 13 and not 12, because the container at index 12 is the broken StageTable itself,
        // whose row count is left unchecked.
        Assert.All(mgr.Containers.Skip(13), c => Assert.Equal(0, c.Count));
    }
}
