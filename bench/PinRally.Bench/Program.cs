namespace PinRally.Bench;

/// <summary>
/// Benchmarks: "dotnet run -c Release --project bench/PinRally.Bench -- NAME" runs one plain report,
/// no name lists them.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, (string About, Func<string[], int> Run)> s_benches = new(StringComparer.Ordinal);

    /// <summary>Adds a benchmark by name (each benchmark file registers itself from the static list below).</summary>
    public static void Register(string name, string about, Func<string[], int> run) => s_benches[name] = (about, run);

    public static int Main(string[] args)
    {
        // Before anything is hashed: a replayed match walks the physics library's pairs in the same order every run.
        if (args.Length > 1 && args[0] == "Match" && args[1] == "sheets") Replay.FixHashSeed();
        BenchList.RegisterAll();
        if (args.Length == 0 || !s_benches.TryGetValue(args[0], out var bench))
        {
            Console.WriteLine("benchmarks:");
            foreach (var (name, (about, _)) in s_benches.OrderBy(b => b.Key)) Console.WriteLine($"  {name,-16} {about}");
            return args.Length == 0 ? 0 : 2;
        }
        return bench.Run(args[1..]);
    }
}
