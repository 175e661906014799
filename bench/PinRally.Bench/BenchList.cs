namespace PinRally.Bench;

/// <summary>Every benchmark of the project; one line per benchmark class.</summary>
internal static class BenchList
{
    public static void RegisterAll()
    {
        TableLoadBench.Register();
        PlayerDataBench.Register();
        MatchBench.Register();
        PhysicsBench.Register();
        LaneFrameBench.Register();
        InterfaceBench.Register();
        RelayBench.Register();
        StartupBench.Register();
        BackendLoadBench.Register();
        SlowClientBench.Register();
    }
}
