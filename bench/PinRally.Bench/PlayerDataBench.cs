using System.Diagnostics;
using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally.Bench;

/// <summary>
/// Player data on the main thread: one save of all seventeen records (goal: 5 ms or less, a save is the only
/// disk-side work allowed on a frame) and the whole create-and-load of a returning player from the game tables.
/// Runs in a temporary data folder. Usage: PlayerData [runs].
/// </summary>
internal static class PlayerDataBench
{
    private const double SaveGoalMs = 5.0;

    public static void Register() =>
        Program.Register("PlayerData", "save all 17 records and load a returning player: time per run", Run);

    private static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 50;
        Log.ConsoleEnabled = false;
        string dir = Path.Combine(Path.GetTempPath(), "pinrally-bench-" + Guid.NewGuid().ToString("N"));
        UserDataPaths.RootOverride = dir;
        try
        {
            SceneWorld.Reset();
            KDataTableMgr.Instance.Initialize();
            KDataTableMgr.Instance.LoadAll();
            var prefs = new FilePreferenceStore(Path.Combine(dir, "prefs.json"));
            PlayerPrefs.Store = prefs;
            var cd = CommonData.Instance;
            cd.CreateAndLoadUserData();
            prefs.Save();

            var save = new List<double>(runs);
            var load = new List<double>(runs);
            var sw = new Stopwatch();
            for (int i = 0; i < runs; i++)
            {
                sw.Restart();
                cd.SaveAllData();
                prefs.Save();
                save.Add(sw.Elapsed.TotalMilliseconds);
                sw.Restart();
                cd.CreateAndLoadUserData();
                load.Add(sw.Elapsed.TotalMilliseconds);
            }
            save.Sort();
            load.Sort();
            double saveMedian = save[save.Count / 2], loadMedian = load[load.Count / 2];
            Console.WriteLine($"save all records (with the file write): median {saveMedian:0.000} ms, worst {save[^1]:0.000} ms over {runs} runs (goal {SaveGoalMs} ms)");
            Console.WriteLine($"create and load a returning player: median {loadMedian:0.000} ms, worst {load[^1]:0.000} ms");
            Console.WriteLine(saveMedian <= SaveGoalMs ? "goal met" : "GOAL MISSED");
            return saveMedian <= SaveGoalMs ? 0 : 1;
        }
        finally
        {
            UserDataPaths.RootOverride = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
