using System.Diagnostics;

namespace PinRally.Tests.TestSupport;

/// <summary>Two real game processes played against each other: started with their own data folders, waited for, their outputs read.</summary>
internal static class GamePair
{
    /// <summary>The game as a process of its own, its saves under <paramref name="dataFolder"/>.</summary>
    public static Process Start(string dataFolder, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null)
    {
        Directory.CreateDirectory(dataFolder);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PinRally.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["PINRALLY_DATA"] = dataFolder;
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Waits for both runs to end (both are killed after <paramref name="seconds"/>), requires exit code 0 of each
    /// and returns what each printed.
    /// </summary>
    public static async Task<(string A, string B)> Finish(Process a, Process b, string what, int seconds = 240)
    {
        var outA = a.StandardOutput.ReadToEndAsync();
        var outB = b.StandardOutput.ReadToEndAsync();
        var errA = a.StandardError.ReadToEndAsync();
        var errB = b.StandardError.ReadToEndAsync();
        foreach (var p in new[] { a, b })
            if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
            {
                a.Kill(entireProcessTree: true);
                b.Kill(entireProcessTree: true);
                Assert.Fail(what + " did not end");
            }
        string oa = await outA, ob = await outB;
        Assert.True(a.ExitCode == 0, "the first run failed:\n" + oa + await errA);
        Assert.True(b.ExitCode == 0, "the second run failed:\n" + ob + await errB);
        return (oa, ob);
    }

    /// <summary>The "result ..." line a run printed last.</summary>
    public static string Result(string output) =>
        output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal)) ?? "";

    /// <summary>One match seen from both screens: a win on one is a loss on the other, or a draw on both.</summary>
    public static readonly (string, string)[] OneResult =
        { ("result CLEAR", "result FAIL"), ("result FAIL", "result CLEAR"), ("result DRAW", "result DRAW") };
}
