/*
 * Checks how a computer comes to stand in for a league rival, without any server. The first test
 * asks RelayMeeting whether a pair of users needs one, and the second makes the swap on a prepared
 * relay match and reads the user list and turn index back. The last draws many rivals from
 * DirectStageLaunch to check how they are named.
 */
using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.match;

/// <summary>A person taken as the league rival who cannot play here (the relay gone before the match) gives way to the computer.</summary>
public class RelayMeetingTests
{
    private static UserInfo Person(bool local)
    {
        var u = new UserInfo();
        u.Initialize(local ? 0 : 1, local ? "me" : "them", DirectStageLaunch.StarterEquipment(), 0);
        u.SetUserInfo(local);
        return u;
    }

    /// <summary>
    /// Only the local computer plays automatically, which is the --auto case; a computer rival
    /// leaves that flag off.
    /// </summary>
    private static UserInfo Computer(bool local)
    {
        var ai = new UserInfo_AI { m_bAutoPlay = local };
        ai.Initialize(local ? 0 : 1, "cpu", DirectStageLaunch.StarterEquipment(), 0);
        ai.SetUserInfo(local);
        return ai;
    }

    /// <summary>
    /// In each row the expected answer is the opposite of the second value, so who plays locally
    /// must not matter.
    /// </summary>
    public static TheoryData<bool, bool, bool> Pairs => new()
    {
        // local is a computer (--auto), rival is a computer, a computer is needed
        { false, true, false },
        { false, false, true },
        { true, true, false },
        { true, false, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Only_a_person_in_the_rival_place_needs_the_computer(bool autoLocal, bool computerRival, bool needed)
    {
        var users = new List<UserInfo> { autoLocal ? Computer(true) : Person(true), computerRival ? Computer(false) : Person(false) };
        Assert.Equal(needed, RelayMeeting.NeedsComputerRival(users));
    }

    [Fact]
    public void The_computer_takes_the_person_s_place_and_the_player_at_this_screen_stays()
    {
        using var rig = new LobbyRig();
        var league = new StageInfo();
        Assert.True(league.Initialize(502100001));
        LobbyPlay.SetStage(league, E_GAME_MODE.VERSUS);
        var me = Person(true);
        // The rival is listed first on purpose: the swap must find the person by the local flag,
        // not by position, and the list ends as local player, then computer.
        MatchContext.VersusUsers = new List<UserInfo> { Person(false), me };
        InGameMgr.Instance.BeginRelayMatch(1, new[] { 4, 7 });
        Assert.Equal(1, InGameMgr.Instance.RelayMyTurnIndex);

        var ai = RelayMeeting.ComputerInPlaceOfRival("a test");
        Assert.NotNull(ai);
        Assert.Equal(new[] { me, ai! }, MatchContext.VersusUsers);
        Assert.False(ai!.m_bIsLocal);
        // The name the matching screen showed stays.
        Assert.Equal("them", ai.m_sName);
        // The turn index went from 1 to -1, so the match no longer holds a relay turn.
        Assert.Equal(-1, InGameMgr.Instance.RelayMyTurnIndex);
        Assert.False(RelayMeeting.NeedsComputerRival(MatchContext.VersusUsers));
    }

    [Fact]
    public void A_computer_rival_is_named_by_its_profile_or_for_the_settings_share_by_ten_random_letters()
    {
        using var rig = new LobbyRig();
        var league = new StageInfo();
        Assert.True(league.Initialize(502100001));
        var source = GameRandom.Source;
        // A fixed seed repeats the same draws on each run, so the share check below does not pass
        // or fail by luck.
        GameRandom.Seed(7);
        var tableNames = KDataTableMgr.Instance.FindEx<KAIInfoTable>()!.Rows.Select(r => r.m_szName).ToHashSet();
        // The setting is the percentage of table names; the remainder is the share of random ones,
        // and both kinds must be possible.
        int share = 100 - Util.GetSystemValue(E_SYSTEM.RANDOM_AI_NAME);
        Assert.InRange(share, 1, 99);
        const int rivals = 600;
        int random = 0;
        for (int i = 0; i < rivals; i++)
        {
            string name = DirectStageLaunch.MakeRival(league).m_sName;
            if (tableNames.Contains(name)) continue;
            Assert.Matches("^[a-z0-9]{10}$", name);
            random++;
        }
        // About the setting's share (600 draws: within 6 points either way).
        Assert.InRange(random * 100 / rivals, share - 6, share + 6);
        // A given name is always kept.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal("kept", DirectStageLaunch.MakeRival(league, "kept").m_sName));
        GameRandom.Source = source;
    }
}
