using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// The game keeps one current world, clock, input, preference store and set of managers per process, so the tests
/// of one process run one at a time. To run side by side, the same test sources are built into several test
/// assemblies (tests/PinRally.Tests and the tests/PinRally.Tests.Part* projects, each its own test host process);
/// each runs only its share of the test classes, and `dotnet test` runs the assemblies at the same time.
/// A class goes where <see cref="Weights"/> puts it (the long ones, placed longest first on the least loaded part),
/// else by a hash of its name. A theory named there with its cases is split case by case. Every process-wide thing
/// a test opens (ports, data folders, PostgreSQL clusters, windows) is already its own, so the parts share nothing.
/// </summary>
public static class TestShards
{
    /// <summary>Seconds each long test class (or single test or theory case) took: the longer of a run one test at a time and a run of all parts at once on a loaded machine (the window tests slow down most there); classes added later, as they ran with all parts at once on a quiet machine.</summary>
    /// <remarks>Approximate and only used for the placement: a stale figure costs time, never a test.</remarks>
    private static readonly (string Key, double Seconds)[] Weights =
    {
        ("PinRally.Tests.Script.UI.LeaveQuestionWindowTests", 61),
        ("PinRally.Tests.online.MachineServerProcessTests.A_league_match_cut_off_mid_way_is_settled_by_what_the_server_saw(cut: \"one player's network\")", 59),
        ("PinRally.Tests.Script.UI.LiveLayoutFitTests.The_lobby_and_its_popups_fit_the_words_the_game_writes(language: GERMAN)", 56),
        ("PinRally.Tests.Script.UI.IngameHudWindowTests", 53),
        ("PinRally.Tests.Script.UI.LiveLayoutFitTests.The_lobby_and_its_popups_fit_the_words_the_game_writes(language: ENGLISH)", 52),
        ("PinRally.Tests.online.DamagedSessionTests", 47),
        ("PinRally.Tests.online.MachineServerProcessTests.A_league_match_cut_off_mid_way_is_settled_by_what_the_server_saw(cut: \"the server, started again\")", 44),
        ("PinRally.Tests.Script.UI.Lobby.LobbyLeagueRelayTests.Two_players_entering_a_league_from_the_lobby_meet_play_each_other_and_see_the_same_result", 41),
        ("PinRally.Tests.match.RelayRejoinTests.A_player_dropped_mid_match_rejoins_and_both_finish_with_the_same_sheet", 41),
        ("PinRally.Tests.Script.UI.Lobby.LobbyWindowTests", 37),
        ("PinRally.Tests.match.RelayLeagueMatchTests.Two_players_meet_on_the_relay_and_both_finish_with_the_same_sheet", 37),
        ("PinRally.Tests.Script.UI.Tutorial.TutorialScreenTests", 36),
        ("PinRally.Tests.Script.UI.MatchScreensWindowTests", 34),
        ("PinRally.Tests.Script.UI.Equip.GearWindowTests", 30),
        ("PinRally.Tests.Script.UI.Popups.StrikeWindowTests", 30),
        ("PinRally.Tests.match.RelayRivalLeftTests.A_rival_that_leaves_for_good_hands_the_other_the_win_after_the_silence_limit", 25),
        ("PinRally.Tests.framework.ProgramExitTests", 23),
        ("PinRally.Tests.framework.BadInputProcessTests", 22),
        ("PinRally.Tests.Script.UI.Popups.ProfilePopupWindowTests", 21),
        ("PinRally.Tests.Server.HttpLimitsTests", 21),
        ("PinRally.Tests.online.MachineServerProcessTests.A_league_match_cut_off_mid_way_is_settled_by_what_the_server_saw(cut: \"one player's game\")", 18),
        ("PinRally.Tests.Script.UI.Shop.ShopPageTests", 18),
        ("PinRally.Tests.Script.UI.Equip.EquipPageTests", 17),
        ("PinRally.Tests.Script.UI.Popups.PopupWindowTests", 17),
        ("PinRally.Tests.online.SignInFlowTests", 16),
        ("PinRally.Tests.match.RelayRivalClockTests", 14),
        ("PinRally.Tests.Server.Matchmaking.CrossRelayMeetingTests", 13),
        ("PinRally.Tests.Server.RelaySessionLifeTests", 12),
        ("PinRally.Tests.Script.UI.Tutorial.TutorialTileWindowTests", 12),
        ("PinRally.Tests.Server.Storage.DatabaseStallTests", 12),
        ("PinRally.Tests.Script.UI.LowFrameRateTimingTests", 11),
        ("PinRally.Tests.Server.BackendHostileRequestTests", 10),
        ("PinRally.Tests.framework.WindowCloseTests", 10),
        ("PinRally.Tests.match.HeadlessMatchTests", 9),
        ("PinRally.Tests.online.MachineServerProcessTests.The_server_process_leaves_its_starters_session_serves_and_stops_once_nobody_asks", 8),
        ("PinRally.Tests.Script.UI.Lobby.RelayMatchLoadingTests", 8),
        ("PinRally.Tests.Script.UI.LayoutFitTests", 7),
        ("PinRally.Tests.match.LeagueResultAgreementTests", 6),
        ("PinRally.Tests.match.RelayThrowReplayTests", 6),
        ("PinRally.Tests.match.ItemsInMatchTests", 6),
        ("PinRally.Tests.Script.UI.DialogWindowTests", 5),
        ("PinRally.Tests.Server.Storage.PostgresDeploymentTests", 5),
        ("PinRally.Tests.match.tutorial.TutorialMatchFlowTests", 5),
        ("PinRally.Tests.match.RelayRivalObjectsTests", 5),
        ("PinRally.Tests.framework.WindowKeyQueueTests", 5),
        ("PinRally.Tests.Script.UI.Lobby.ZeroLengthClickTests", 5),
        ("PinRally.Tests.online.LocalServerOwnerTests", 5),
    };

    /// <summary>This assembly's part and the number of parts, from its <see cref="AssemblyMetadataAttribute"/>s.</summary>
    public static (int Index, int Count) Current { get; } = Read(typeof(TestShards).Assembly);

    private static (int, int) Read(Assembly assembly)
    {
        string? Meta(string key) => assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;
        int count = int.TryParse(Meta("TestShardCount"), out int c) && c > 0 ? c : 1;
        int index = int.TryParse(Meta("TestShard"), out int i) ? i : 0;
        return (Math.Clamp(index, 0, count - 1), count);
    }

    /// <summary>The placed names, longest first.</summary>
    internal static IReadOnlyList<string> PlacedKeys { get; } =
        Weights.OrderByDescending(w => w.Seconds).ThenBy(w => w.Key, StringComparer.Ordinal).Select(w => w.Key).ToList();

    private static readonly Lazy<Dictionary<string, int>> s_placed = new(() => Place(Current.Count));

    /// <summary>The long units placed greedily, longest first, each on the part with the least time so far.</summary>
    internal static Dictionary<string, int> Place(int count)
    {
        var load = new double[count];
        var placed = new Dictionary<string, int>(StringComparer.Ordinal);
        var seconds = Weights.ToDictionary(w => w.Key, w => w.Seconds);
        foreach (string key in PlacedKeys)
        {
            int best = 0;
            for (int i = 1; i < count; i++) if (load[i] < load[best]) best = i;
            load[best] += seconds[key];
            placed[key] = best;
        }
        return placed;
    }

    /// <summary>The part that runs a test case: its own entry, its method's, its class's, else its class's hash.</summary>
    public static int PartOf(string className, string methodName, string displayName)
    {
        var placed = s_placed.Value;
        if (placed.TryGetValue(displayName, out int p)) return p;
        if (placed.TryGetValue(className + "." + methodName, out p)) return p;
        if (placed.TryGetValue(className, out p)) return p;
        // FNV-1a: the same on every machine and run (string.GetHashCode is not).
        uint h = 2166136261;
        foreach (char ch in className) { h ^= ch; h *= 16777619; }
        return (int)(h % (uint)Current.Count);
    }

    public static bool Runs(ITestCase testCase)
    {
        var method = testCase.TestMethod;
        return PartOf(method.TestClass.Class.Name, method.Method.Name, testCase.DisplayName) == Current.Index;
    }
}

/// <summary>xunit's own framework, finding only this assembly's share of the tests.</summary>
public sealed class ShardedTestFramework : XunitTestFramework
{
    public ShardedTestFramework(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new ShardedDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new ShardedExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class ShardedDiscoverer(IAssemblyInfo assembly, ISourceInformationProvider source, IMessageSink sink)
        : XunitTestFrameworkDiscoverer(assembly, source, sink)
    {
        protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus,
            ITestFrameworkDiscoveryOptions discoveryOptions) =>
            base.FindTestsForType(testClass, includeSourceInformation, new PartBus(messageBus), discoveryOptions);
    }

    /// <summary>Passes on the cases of this part; another part's are dropped and discovery goes on.</summary>
    private sealed class PartBus(IMessageBus inner) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message) =>
            message is ITestCaseDiscoveryMessage found && !TestShards.Runs(found.TestCase) || inner.QueueMessage(message);

        // The bus is the caller's: it is disposed there.
        public void Dispose() { }
    }

    private sealed class ShardedExecutor(AssemblyName assembly, ISourceInformationProvider source, IMessageSink sink)
        : XunitTestFrameworkExecutor(assembly, source, sink)
    {
        // "Run all" finds the tests again: with this part's finder.
        protected override ITestFrameworkDiscoverer CreateDiscoverer() => new ShardedDiscoverer(AssemblyInfo, SourceInformationProvider, DiagnosticMessageSink);
    }
}
