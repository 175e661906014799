/*
 * Gives the content tests typed lookups over one shared KDataTableMgr, which is filled from
 * TableFolder when a lookup, Mgr or FailedLoads is first used. Rows and Find reach a container by
 * its type, and the shorthands from Stages to Setting go through those two. The folder is found by
 * walking up from the test binaries to the solution file, so the tests read the documents in the
 * repository.
 */
namespace PinRally.Tests.content;

/// <summary>
/// The game's own table documents (src/PinRally/Assets/Table), loaded once through the real reader into a
/// table manager of the tests' own, so no test touches the game's singleton.
/// </summary>
internal static class ContentTables
{
    /// <summary>
    /// Lazy runs this once even when test classes run in parallel. RepoRoot is initialized further
    /// down, which works because the lambda reads TableFolder only on first use.
    /// </summary>
    private static readonly Lazy<(KDataTableMgr Mgr, int Failed)> Loaded = new(() =>
    {
        var mgr = new KDataTableMgr();
        mgr.Initialize();
        int failed = mgr.LoadAllFrom(TableFolder);
        return (mgr, failed);
    });

    public static string RepoRoot { get; } = FindRepoRoot();
    public static string TableFolder => Path.Combine(RepoRoot, "src", "PinRally", "Assets", "Table");
    public static string SourceFolder => Path.Combine(RepoRoot, "src");

    public static KDataTableMgr Mgr => Loaded.Value.Mgr;
    public static int FailedLoads => Loaded.Value.Failed;

    public static IEnumerable<TRow> Rows<TContainer, TRow>() where TContainer : ContainerBase<TRow> where TRow : class, IContainer<KDataRow>, new()
        => Mgr.FindEx<TContainer>()?.Rows ?? throw new InvalidOperationException(typeof(TContainer).Name + " is not registered");

    /// <summary>
    /// Null means either a missing row or an unregistered container; Rows throws for the latter.
    /// </summary>
    public static TRow? Find<TContainer, TRow>(int id) where TContainer : ContainerBase<TRow> where TRow : class, IContainer<KDataRow>, new()
        => Mgr.FindEx<TContainer>()?.Find(id);

    public static IEnumerable<StageTable> Stages => Rows<KStageTable, StageTable>();
    public static IEnumerable<ItemTable> Items => Rows<KItemTable, ItemTable>();
    public static StageTable? Stage(int id) => Find<KStageTable, StageTable>(id);
    public static ItemTable? Item(int id) => Find<KItemTable, ItemTable>(id);
    public static bool HasText(int id) => Find<KLocalStringTable, LocalStringTable>(id) != null;
    public static bool HasItem(int id) => Item(id) != null;
    public static bool HasBox(int id) => Find<KProbabilityBoxTable, ProbabilityBoxTable>(id) != null;
    public static bool HasObject(int id) => Find<KObjectTable, ObjectTable>(id) != null;
    /// <summary>
    /// Key number 12 reads row 999000012. A missing row throws, so it can't pass for a setting of
    /// 0.
    /// </summary>
    public static int Setting(E_SYSTEM key) =>
        Find<KSystemTable, SystemTable>(999000000 + (int)key)?.m_nvalue ?? throw new InvalidOperationException("no system row " + key);

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PinRally.sln"))) return dir.FullName;
        throw new InvalidOperationException("PinRally.sln not found above " + AppContext.BaseDirectory);
    }
}
