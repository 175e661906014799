/*
 * Boots the game against a temporary asset folder to see how table faults affect start-up. The
 * constructor writes a sound document for each table container, and a test case then deletes,
 * alters or overwrites at most one of them before calling GameApp.Boot. A missing file lets
 * start-up finish, while a broken one leaves KDataTableMgr unregistered and fills StartupError and
 * StartupErrorDetail. The asset root and the manager instance are static, so Dispose restores the
 * one and resets the other.
 */
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.tables;

/// <summary>The tables inside the game's start-up chain, read from an asset folder of our own.</summary>
public sealed class TableStartupTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "pinrally-assets-" + Guid.NewGuid().ToString("N"));
    private readonly string _savedRoot = AssetRegistry.AssetRoot;

    public TableStartupTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Table"));
        AssetRegistry.AssetRoot = _assets;
        KDataTableMgr.ResetInstance();
        // This manager only lists the containers and their file names; the tests check the shared
        // Instance after Boot.
        var mgr = new KDataTableMgr();
        mgr.Initialize();
        // The row type is the type argument of the container's direct base class, so a container
        // with another class in between would break this.
        foreach (CargoBase c in mgr.Containers)
            File.WriteAllText(Path.Combine(_assets, "Table", c.SourceFileName + ".xml"),
                TableDocumentWriter.Document(c.GetType().BaseType!.GetGenericArguments()[0], 100000001));
    }

    public void Dispose()
    {
        AssetRegistry.AssetRoot = _savedRoot;
        KDataTableMgr.ResetInstance();
        Directory.Delete(_assets, true);
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("UserAvatarTable", null, true)]
    [InlineData("ItemTable", "<Price_Sell>", false)]
    [InlineData("SystemTable", "<value>", false)]
    public void Start_up_goes_on_past_a_missing_table_and_stops_at_a_broken_one(string? table, string? breakColumn, bool completes)
    {
        if (table != null)
        {
            string file = Path.Combine(_assets, "Table", table + ".xml");
            // A table without a column means the file is removed. Otherwise the text goes in after
            // every such opening tag, so a cell of 12 becomes "not a number12".
            if (breakColumn == null) File.Delete(file);
            else File.WriteAllText(file, File.ReadAllText(file).Replace(breakColumn, breakColumn + "not a number"));
        }
        using var w = new GameTestWorld();
        using var log = new LogCapture();
        var app = GameApp.Boot(w.Host!);

        Assert.Equal(completes, app.StartupComplete);
        Assert.Equal(completes, app.InitializedManagers.Contains("KDataTableMgr"));
        Assert.Equal(completes, app.InitializedManagers.Contains("CommonData"));
        Assert.Equal(completes, KDataTableMgr.Instance.IsRegistered);
        // The ?. turns a stage that can't be found into null, which is what the failing cases
        // expect.
        Assert.Equal(completes ? 100000001 : null, KTableHelper.GetStageTable(100000001)?.m_nindex);
        if (completes) Assert.Null(app.StartupErrorDetail);
        else
        {
            // The same fixed line for each broken table; the place of the fault is in
            // StartupErrorDetail.
            Assert.Equal("GameApp Awake() - KDataTableMgr Init fail!!", app.StartupError);
            // The author sees the table, the row and the column in the error line.
            string column = breakColumn!.Trim('<', '>');
            // One error line must hold all three parts; a table named in one line and its column
            // in another would not pass.
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains($"table \"{table}\"")
                && l.Line.Contains("row 100000001") && l.Line.Contains($"column \"{column}\""));
            // The failure screen shows the same place under the start-up line.
            Assert.StartsWith($"table \"{table}\", row 100000001 (position 1, line ", app.StartupErrorDetail);
            Assert.Contains($"column \"{column}\"", app.StartupErrorDetail);
        }
    }

    // A document that is there but broken as a whole stops start-up too, naming its table.
    public static TheoryData<string, string, byte[]> BrokenDocuments() => new()
    {
        { "bytes that are not UTF-8 in the text table", "LocalStringTable", System.Text.Encoding.UTF8.GetBytes("<table><data><row><index>1</index></row></data></table>").Concat(new byte[] { 0xC3, 0x28 }).ToArray() },
        { "no data element", "SoundTable", System.Text.Encoding.UTF8.GetBytes("<table><file>SoundTable</file></table>") },
        { "a root with no children", "StageTable", System.Text.Encoding.UTF8.GetBytes("<table/>") },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void Start_up_stops_at_a_document_that_is_there_but_broken(string @case, string table, byte[] bytes)
    {
        // Replaces the sound document from the constructor. In the UTF-8 case the bad bytes follow
        // the root's end tag, so a reader that stopped at that tag would miss them.
        File.WriteAllBytes(Path.Combine(_assets, "Table", table + ".xml"), bytes);
        using var w = new GameTestWorld();
        using var log = new LogCapture();
        var app = GameApp.Boot(w.Host!);

        Assert.False(app.StartupComplete, @case);
        Assert.False(KDataTableMgr.Instance.IsRegistered);
        Assert.Equal("GameApp Awake() - KDataTableMgr Init fail!!", app.StartupError);
        Assert.NotNull(app.StartupErrorDetail);
        Assert.Contains(table, app.StartupErrorDetail!, StringComparison.Ordinal);
        Assert.StartsWith("table \"", app.StartupErrorDetail!);
    }
}
