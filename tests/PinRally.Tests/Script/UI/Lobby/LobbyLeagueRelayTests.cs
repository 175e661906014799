using System.Diagnostics;
using System.Globalization;
using PinRally.Server.Hosting;
using PinRally.Tests.match;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>
/// Two real game processes, each with its own data folder, started as a player starts the game and sent into
/// league 1 from the lobby's league card ("--league 1 --auto"): the relay pairs them, both screens show the
/// other, load the match through the relay's loading, play it with the computer's logic at each side and end
/// on the league result, with the same frame sheet and the trophies the result left them with.
/// </summary>
public sealed class LobbyLeagueRelayTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pinrally-lobby-league-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private Process Start(Uri server, string profile, int seed) =>
        GamePair.Start(Path.Combine(_root, profile), new[] { "--headless", "--league", "1", "--auto", "--seed",
            seed.ToString(CultureInfo.InvariantCulture), "--server", server.ToString().TrimEnd('/'), "--profile", profile });

    /// <summary>The "shown, saved" trophy numbers of the result line.</summary>
    private static (int Shown, int Saved) Trophies(string output)
    {
        var line = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("league result trophies shown ", StringComparison.Ordinal));
        Assert.True(line != null, "no league result in:\n" + output);
        var parts = line!["league result trophies shown ".Length..].Split(", saved ");
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Two_players_entering_a_league_from_the_lobby_meet_play_each_other_and_see_the_same_result()
    {
        var settings = new ServerSettings { HttpPort = 0, RelayPort = 0, DataFolder = Path.Combine(_root, "server") };
        Directory.CreateDirectory(settings.DataFolder);
        var host = await ServerHost.StartAsync(settings);
        try
        {
            using var a = Start(host.HttpUri, "Ann", 5);
            using var b = Start(host.HttpUri, "Bob", 17);
            var (oa, ob) = await GamePair.Finish(a, b, "a league match from the lobby");
            // Each screen took the other person, not the computer.
            Assert.Contains("UIPopup_Matching - rival found: Bob", oa);
            Assert.Contains("UIPopup_Matching - rival found: Ann", ob);
            foreach (var o in new[] { oa, ob })
            {
                Assert.DoesNotContain("the computer plays", o);
                Assert.DoesNotContain("playing the computer", o);
                Assert.DoesNotContain("no word from the room's master", o);
            }
            bool annFirst = oa.Contains("this player throws first", StringComparison.Ordinal);
            Assert.NotEqual(annFirst, ob.Contains("this player throws first", StringComparison.Ordinal));

            var sheetA = RelayLeagueMatchTests.Sheet(oa);
            Assert.Equal(4, sheetA.Count);
            Assert.Equal(sheetA, RelayLeagueMatchTests.Sheet(ob));
            string ra = GamePair.Result(oa), rb = GamePair.Result(ob);
            Assert.Contains((ra, rb), GamePair.OneResult);

            // The result shows the trophies as saved after this match: a winner's count has gone up by the win.
            var (shownA, savedA) = Trophies(oa);
            var (shownB, savedB) = Trophies(ob);
            Assert.Equal(savedA, shownA);
            Assert.Equal(savedB, shownB);
            if (ra == "result CLEAR") Assert.True(shownA > 0);
            if (rb == "result CLEAR") Assert.True(shownB > 0);
            // Both signed in to the server as guests: each one's ranking row, under its name, reached it.
            using var reader = new PinRally.Platform.Online.BackendClient(host.HttpUri, TimeSpan.FromSeconds(10));
            Assert.True(new PinRally.Platform.Online.AuthClient(reader).SignInAnonymously().Ok);
            var rows = reader.Get("api/db-query/DATA_RANKING?orderBy=m_iScore&limitToLast=50");
            Assert.Equal(200, rows.Status);
            foreach (string name in new[] { "Ann", "Bob" })
                Assert.True(rows.Body.Contains("\\u0022m_sNickName\\u0022:\\u0022" + name + "\\u0022", StringComparison.Ordinal), name + " is not in the server's ranking: " + rows.Body);
        }
        finally
        {
            await host.StopAsync();
        }
    }
}
