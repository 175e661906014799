using System.Diagnostics;
using PinRally.Server.Hosting;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>
/// Two real game processes, each with its own data folder, started together on a league stage against one real
/// server of this process (free ports): they meet on the relay, play each other with the computer's logic at
/// each side, both finish and print the same frame sheet.
/// </summary>
public sealed class RelayLeagueMatchTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pinrally-relay-league-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private Process Start(Uri server, string profile, int seed) =>
        GamePair.Start(Path.Combine(_root, profile), new[] { "--headless", "--stage", "502100001", "--auto", "--seed",
            seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--server", server.ToString().TrimEnd('/'), "--profile", profile });

    /// <summary>The score lines of a printed sheet, each player's two lines with the name taken off, in name order.</summary>
    internal static List<string> Sheet(string output)
    {
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int at = lines.FindLastIndex(l => l.StartsWith("stage ", StringComparison.Ordinal));
        Assert.True(at >= 0, "no frame sheet in:\n" + output);
        var players = new List<(string Name, string Rolls, string Totals)>();
        for (int i = at + 1; i + 1 < lines.Count && lines[i].Length > 12 && !lines[i].StartsWith("result", StringComparison.Ordinal); i += 2)
            players.Add((lines[i][..12].Trim().TrimEnd('*'), lines[i][12..], lines[i + 1][12..]));
        return players.OrderBy(p => p.Name, StringComparer.Ordinal).SelectMany(p => new[] { p.Name + p.Rolls, p.Totals }).ToList();
    }

    /// <summary>The balls, pins and obstacles a screen printed it shared with the rival ("shared") or took from it ("seen").</summary>
    internal static int[] Objects(string output, string what)
    {
        string line = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("relay objects " + what + ":", StringComparison.Ordinal)) ?? "";
        Assert.True(line.Length > 0, "no relay object report in:\n" + output);
        var words = line.Split(' ');
        return new[] { "balls", "pins", "obstacles" }.Select(k => int.Parse(words[Array.IndexOf(words, k) + 1], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }

    [Fact]
    public async Task Two_players_meet_on_the_relay_and_both_finish_with_the_same_sheet()
    {
        var settings = new ServerSettings { HttpPort = 0, RelayPort = 0, DataFolder = Path.Combine(_root, "server") };
        Directory.CreateDirectory(settings.DataFolder);
        var host = await ServerHost.StartAsync(settings);
        try
        {
            using var a = Start(host.HttpUri, "A", 3);
            using var b = Start(host.HttpUri, "B", 11);
            var (oa, ob) = await GamePair.Finish(a, b, "a relay match");
            Assert.Contains("rival found", oa);
            Assert.Contains("rival found", ob);
            var sheetA = Sheet(oa);
            var sheetB = Sheet(ob);
            Assert.Equal(4, sheetA.Count);
            Assert.Equal(sheetA, sheetB);
            // Each screen records its own side of the one result: a win on one is a loss on the other.
            Assert.Contains((GamePair.Result(oa), GamePair.Result(ob)), GamePair.OneResult);
            // The rival's balls and pins reached each screen as copies: everything one shared, the other took.
            Assert.Equal(Objects(oa, "shared"), Objects(ob, "seen"));
            Assert.Equal(Objects(ob, "shared"), Objects(oa, "seen"));
            Assert.True(Objects(oa, "shared")[1] >= 10 && Objects(ob, "shared")[1] >= 10, "each screen racks at least one frame of pins");
            Assert.True(Objects(oa, "shared")[0] >= 1 && Objects(ob, "shared")[0] >= 1, "each screen rolls at least one ball");
            // Both signed in to the server as guests: each one's ranking row reached it.
            using var reader = new PinRally.Platform.Online.BackendClient(host.HttpUri, TimeSpan.FromSeconds(10));
            Assert.True(new PinRally.Platform.Online.AuthClient(reader).SignInAnonymously().Ok);
            var rows = reader.Get("api/db-query/DATA_RANKING?orderBy=m_iScore&limitToLast=50");
            Assert.Equal(200, rows.Status);
            Assert.True(System.Text.RegularExpressions.Regex.Matches(rows.Body, "m_sNickName").Count == 2, "the server's ranking: " + rows.Body);
        }
        finally
        {
            await host.StopAsync();
        }
    }
}
