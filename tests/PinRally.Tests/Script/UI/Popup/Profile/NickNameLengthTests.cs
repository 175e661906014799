/*
 * Runs one table of names through the game's check and the server's, then puts the accepted ones
 * into a ranking row on a test server, and last checks how a stored name that is too long is cut.
 * The cases turn on the gap between letters and UTF-16 units: one visible letter may take many
 * units.
 */
using System.Text;
using PinRally.Platform.Online;
using PinRally.Server.Backend;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Popup.Profile;

/// <summary>
/// A nickname's length is counted in letters (text elements) by the game's check and the server's alike: what
/// one takes the other takes, and the ranking row the game writes with it is stored by the real server.
/// </summary>
public class NickNameLengthTests
{
    private static string Times(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    /// <summary>
    /// The limit is 16 letters, with a separate bound on units. Sixteen toned emoji at 4 units each
    /// make 64 and pass, while nine families at 8 units each make 72 and fail though they are only
    /// nine letters. One letter with 70 marks is 71 units and fails too.
    /// </summary>
    public static TheoryData<string, string, bool> Names => new()
    {
        { "16 plain letters", new string('a', 16), true },
        { "17 plain letters", new string('a', 17), false },
        { "9 emoji (18 UTF-16 units)", Times("\U0001F3B3", 9), true },
        { "16 emoji", Times("\U0001F3B3", 16), true },
        { "17 emoji", Times("\U0001F3B3", 17), false },
        { "16 emoji with skin tones (64 units)", Times("\U0001F44D\U0001F3FD", 16), true },
        { "16 flags", Times("\U0001F1E9\U0001F1EA", 16), true },
        { "accented letters as base and mark", Times("e\u0301", 16), true },
        { "one letter buried in 70 combining marks", "a" + new string('\u0301', 70), false },
        { "family emoji past the unit bound", Times("\U0001F468\u200D\U0001F469\u200D\U0001F467", 9), false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_game_and_the_server_take_the_same_names(string why, string name, bool fits)
    {
        Assert.True(fits == UIPopup_Profile.CheckNickName(name, out _), "game: " + why);
        Assert.True(fits == BackendService.IsNickName(name), "server: " + why);
    }

    [Fact]
    public void The_longest_names_the_game_takes_are_stored_in_its_ranking_row_by_the_server()
    {
        using var server = new BackendTestServer();
        using var client = server.NewClient();
        var auth = new AuthClient(client);
        var session = auth.SignInAnonymously().Session!;
        // All names go to the same row, so each put must pass the version the previous one
        // returned; the first passes 0.
        long version = 0;
        foreach (var (_, name, fits) in Names.Select(r => ((string)r[0], (string)r[1], (bool)r[2])).Where(r => r.Item3))
        {
            // The latest possible time, 19 digits of ticks, and a three-digit avatar number make
            // the row long, so the name is tested in a large row.
            string row = Util.ToJSON(new Ranking.SaveData { m_sNickName = name, m_iScore = 0, m_lLastTime = DateTime.MaxValue.Ticks, m_iAvatarNumber = 999 });
            var put = client.Put("api/db/DATA_RANKING/" + session.UserId, row, version);
            version = put.Version;
            Assert.True(put.Status == 204, $"{name}: {put.Status} {put.Body} ({Encoding.UTF8.GetByteCount(row)} bytes)");
        }
    }

    [Fact]
    public void A_stored_name_is_cut_between_letters_to_what_the_game_takes()
    {
        // Each letter is 4 units, so 20 letters shrink from 80 units to 64, with no emoji parted
        // from its skin tone.
        string cut = NickNameRule.Cut(Times("\U0001F44D\U0001F3FD", 20));
        Assert.Equal(Times("\U0001F44D\U0001F3FD", 16), cut);
        Assert.Equal(Times("e\u0301", 16), NickNameRule.Cut(Times("e\u0301", 40)));
        // A single letter longer than a name may be is dropped whole, never split.
        Assert.Equal("", NickNameRule.Cut("a" + new string('\u0301', 70)));
    }
}
