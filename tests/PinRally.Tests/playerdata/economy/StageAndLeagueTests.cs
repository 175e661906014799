/*
 * Checks how league results, stage progress, crown rewards and the stamina rule change the saved
 * player records. Each test first creates an EconomyWorld from the Standard tables at the fixed
 * Start time, then edits the records or PlayerPrefs directly, calls SaveUserData, and reads the
 * same records back together with the number of writes. A league match takes two calls:
 * SaveLeaguePointReady notes a pending match, which is then settled by SaveLeageStage or, if it
 * never finished, by CheckDisconnectLeaguePoint. Single-player calls may take the stage from the
 * shared MatchContext.Stage, so that is set before them.
 */
using PinRally;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using static PinRally.Tests.playerdata.economy.EconomyTables;

namespace PinRally.Tests.playerdata.economy;

public class StageAndLeagueTests
{
    private static readonly DateTime Start = new(2026, 5, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Looks the record up at each access, so it must be used only after the test has made its
    /// world; what is assigned through it is what SaveUserData then works on.
    /// </summary>
    private static LeagueStage League => EconomyWorld.Record<LeagueStage>(E_USER_DATA.DATA_PVP);

    /// <summary>
    /// Asserts that the id was found, so a wrong id stops the test here and not later as a puzzling
    /// result.
    /// </summary>
    private static StageInfo Info(int id)
    {
        var s = new StageInfo();
        Assert.True(s.Initialize(id));
        return s;
    }

    /// <summary>
    /// The rows pin the arithmetic of the first league: a win adds 30 up to the ceiling of 100 (50
    /// to 80, 80 to 100), and a loss takes 10 but never goes below 0 (5 to 0). A draw costs no
    /// trophies yet counts as a loss.
    /// </summary>
    public static IEnumerable<object[]> LeagueResults => new[]
    {
        // current league, league played, trophies per league before, result, trophies after, wins, losses, current league after
        new object[] { LEAGUE_1, 1, new[] { 50, 0, 0 }, E_STAGE_CLEAR_TYPE.CLEAR, new[] { 80, 0, 0 }, 1, 0, LEAGUE_1 },
        new object[] { LEAGUE_1, 1, new[] { 80, 0, 0 }, E_STAGE_CLEAR_TYPE.CLEAR, new[] { 100, 0, 0 }, 1, 0, LEAGUE_2 }, // ceiling reached, unlock 100 reached: promoted
        new object[] { LEAGUE_1, 1, new[] { 100, 0, 0 }, E_STAGE_CLEAR_TYPE.FAIL, new[] { 100, 0, 0 }, 0, 1, LEAGUE_1 }, // at the ceiling a loss costs nothing
        new object[] { LEAGUE_1, 1, new[] { 5, 0, 0 }, E_STAGE_CLEAR_TYPE.FAIL, new[] { 0, 0, 0 }, 0, 1, LEAGUE_1 },
        new object[] { LEAGUE_1, 1, new[] { 40, 0, 0 }, E_STAGE_CLEAR_TYPE.DRAW, new[] { 40, 0, 0 }, 0, 1, LEAGUE_1 },
        new object[] { LEAGUE_2, 1, new[] { 100, 10, 0 }, E_STAGE_CLEAR_TYPE.CLEAR, new[] { 100, 10, 0 }, 0, 0, LEAGUE_2 }, // a full league left behind keeps its trophies
        new object[] { LEAGUE_2, 1, new[] { 90, 60, 0 }, E_STAGE_CLEAR_TYPE.CLEAR, new[] { 100, 60, 0 }, 1, 0, LEAGUE_2 }, // a win in an older league promotes nothing
        new object[] { LEAGUE_3, 3, new[] { 100, 200, 280 }, E_STAGE_CLEAR_TYPE.CLEAR, new[] { 100, 200, 300 }, 1, 0, LEAGUE_3 }, // the top league
    };

    [Theory]
    [MemberData(nameof(LeagueResults))]
    public void League_results_move_trophies_within_the_ceiling_and_promote_one_league(
        int current, int played, int[] before, E_STAGE_CLEAR_TYPE result, int[] after, int wins, int losses, int currentAfter)
    {
        using var w = new EconomyWorld(Standard(), Start);
        League.m_iLastleagueGroup = current;
        for (int i = 0; i < LEAGUE_COUNT; i++) League.lst_LeagueTrophy[i] = before[i];
        // The league played is counted from 1: 3 gives stage 502100003 here, while its win and
        // loss counters sit at list index 2.
        var stage = Info(502100000 + played);
        SaveUserData.SaveLeaguePointReady(stage, played);

        SaveUserData.SaveLeageStage(stage, played, result);

        Assert.Equal(after, League.lst_LeagueTrophy);
        Assert.Equal(wins, League.lst_LeagueStage[played - 1].m_iLeagueWin);
        Assert.Equal(losses, League.lst_LeagueStage[played - 1].m_iLeagueLose);
        Assert.Equal(currentAfter, League.m_iLastleagueGroup);
        // The level-up flag must be raised on promotion only, so it is compared with whether the
        // current league changed.
        Assert.Equal(currentAfter != current, CommonData.Instance.m_bLeagueLevelUp);
        Assert.Equal(1, League.m_iPlayCount);
        Assert.Equal(stage.m_iStageID, League.m_iLastPlayerLeagueGroup);
        // Getting ready and settling together may write the league record just once.
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_PVP));
        Assert.Equal(after.Sum(), SaveUserData.GetTotalTrophyCount());
        // The league number is the stage group id of the current league's stage, not its position
        // in the list.
        Assert.Equal(Info(currentAfter).m_iStageGroupID, SaveUserData.GetLastLeagueNumber());
    }

    [Fact]
    public void A_league_match_left_unfinished_is_one_loss_at_the_next_lobby()
    {
        using var w = new EconomyWorld(Standard(), Start);
        League.lst_LeagueTrophy[0] = 45;
        SaveUserData.SaveLeaguePointReady(Info(LEAGUE_1), 1);
        // The pending mark lives in PlayerPrefs, outside the league record, and is what the lobby
        // check finds later.
        Assert.Equal(1, PlayerPrefs.GetInt("PVP_IsPlaying"));

        SaveUserData.CheckDisconnectLeaguePoint();
        // The second call must find nothing pending; otherwise the loss would be charged twice and
        // the trophies would fall to 25.
        SaveUserData.CheckDisconnectLeaguePoint();

        Assert.Equal(35, League.lst_LeagueTrophy[0]);
        Assert.Equal(1, League.lst_LeagueStage[0].m_iLeagueLose);
        // A match settled this way adds a loss but no play, unlike one settled by SaveLeageStage,
        // which raises the play count to 1.
        Assert.Equal(0, League.m_iPlayCount);
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_PVP));
        foreach (string key in new[] { "PVP_IsPlaying", "PVP_LeagueIndex", "PVP_StageID" }) Assert.False(PlayerPrefs.HasKey(key));
    }

    /// <summary>
    /// League numbers are valid from 1 to LEAGUE_COUNT, so the first two cases lie just outside
    /// each end; the third has a valid number but an unknown stage.
    /// </summary>
    [Theory]
    [InlineData(0, LEAGUE_1)]
    [InlineData(LEAGUE_COUNT + 1, LEAGUE_1)]
    [InlineData(1, 502109999)]   // a stage the tables don't have
    public void A_pending_result_that_names_no_league_is_dropped_with_an_error(int leagueNumber, int stageID)
    {
        using var w = new EconomyWorld(Standard(), Start);
        League.lst_LeagueTrophy[0] = 45;
        // The keys are written by hand because SaveLeaguePointReady needs a real stage and so
        // could not produce the unknown one.
        PlayerPrefs.SetInt("PVP_IsPlaying", 1);
        PlayerPrefs.SetInt("PVP_LeagueIndex", leagueNumber);
        PlayerPrefs.SetInt("PVP_StageID", stageID);

        SaveUserData.CheckDisconnectLeaguePoint();

        Assert.Equal(new[] { 45, 0, 0 }, League.lst_LeagueTrophy);
        Assert.All(League.lst_LeagueStage, s => Assert.Equal(0, s.m_iLeagueLose));
        // The mark is removed even though nothing was charged, so the same bad result does not
        // come back at the next lobby.
        Assert.False(PlayerPrefs.HasKey("PVP_IsPlaying"));
        Assert.Equal(1, w.Count(LogLevel.Error, "pending result dropped"));
    }

    // furthest stage before, stage played, furthest stage after
    [Theory]
    [InlineData(STAGE_1_2, STAGE_1_2, STAGE_1_3)]   // clearing the furthest stage opens the next
    [InlineData(STAGE_1_3, STAGE_1_3, STAGE_2_1)]   // into the next group
    [InlineData(STAGE_1_3, STAGE_1_1, STAGE_1_3)]   // replaying an older stage changes nothing
    [InlineData(STAGE_2_1, STAGE_2_1, STAGE_2_1)]   // the end of the chain
    public void Clearing_a_stage_moves_the_furthest_stage_on_only_forward(int final, int played, int expected)
    {
        using var w = new EconomyWorld(Standard(), Start);
        EconomyWorld.Record<SingleStage>(E_USER_DATA.DATA_SINGLE).m_iFinalStage = final;
        // SaveStage has no parameter and reads the stage just cleared from here.
        MatchContext.Stage = Info(played);

        SaveUserData.SaveStage();

        Assert.Equal(expected, EconomyWorld.Record<SingleStage>(E_USER_DATA.DATA_SINGLE).m_iFinalStage);
        // The record is written once even when the furthest stage stays where it was.
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_SINGLE));
    }

    [Fact]
    public void Crown_steps_open_with_cleared_stages_and_missing_entries_are_made_in_place()
    {
        using var w = new EconomyWorld(Standard(), Start);
        var single = EconomyWorld.Record<SingleStage>(E_USER_DATA.DATA_SINGLE);
        single.m_iFinalStage = STAGE_1_3;                       // two stages of group 1 cleared
        single.lst_Reward.Clear();                             // as an old save with no crown entries yet

        // With group 1 in progress, an earlier group answers with the full count passed in (3),
        // group 1 with its two cleared stages, and a later group with 0.
        Assert.Equal(3, SaveUserData.GetCurrentStageNumber(0, 3));
        Assert.Equal(2, SaveUserData.GetCurrentStageNumber(1, 3));
        Assert.Equal(0, SaveUserData.GetCurrentStageNumber(2, 1));
        Assert.True(SaveUserData.PossibleTakeStageReward(0, 0));
        Assert.True(SaveUserData.PossibleTakeStageReward(0, 1));
        Assert.False(SaveUserData.PossibleTakeStageReward(0, 2));   // a step of clear count 0
        Assert.False(SaveUserData.PossibleTakeStageReward(1, 0));   // group 2 not reached

        // Setting the flag on the returned entry marks the step as taken, which works only because
        // the entry is the live one in the record.
        SaveUserData.GetStageRewardData(0).lst_RewardData![1] = true;
        Assert.False(SaveUserData.PossibleTakeStageReward(0, 1));
        // Asking about groups 0 and 1 has filled the emptied list up to index 1, one entry for
        // each group.
        Assert.Equal(2, single.lst_Reward.Count);
        Assert.Same(single.lst_Reward[1], SaveUserData.GetStageRewardData(1));
        Assert.Equal(5, SaveUserData.GetStageRewardData(1).lst_RewardData!.Count);
    }

    [Fact]
    public void The_stage_advert_bonus_refills_a_whole_day_after_the_last_refill()
    {
        using var w = new EconomyWorld(Standard(), Start);
        Assert.True(SaveUserData.CheckStageRewardReset());
        // From noon, 23 hours leads to 11:00 on the next date, so a rule based on the calendar day
        // would wrongly refill here. Exactly 24 hours is enough.
        w.Advance(TimeSpan.FromHours(23));
        Assert.False(SaveUserData.CheckStageRewardReset());
        w.Advance(TimeSpan.FromHours(1));
        Assert.True(SaveUserData.CheckStageRewardReset());
        // Only the two refills are written; the refused check saves nothing.
        Assert.Equal(2, w.Writes(E_USER_DATA.DATA_SINGLE));
    }

    // stage played, furthest stage given (0: the saved one), entry stamina is spent
    [Theory]
    [InlineData(STAGE_1_1, 0, true)]
    [InlineData(STAGE_1_3, 0, false)]        // the furthest stage itself
    [InlineData(STAGE_1_3, STAGE_2_1, true)]
    [InlineData(STAGE_2_1, STAGE_2_1, false)]
    public void Stamina_is_kept_only_for_stages_before_the_furthest(int played, int final, bool consumed)
    {
        using var w = new EconomyWorld(Standard(), Start);
        EconomyWorld.Record<SingleStage>(E_USER_DATA.DATA_SINGLE).m_iFinalStage = STAGE_1_3;
        // The answer is true, meaning stamina is spent, for a stage before the furthest one, and
        // false for the furthest itself. A furthest stage of 0 falls back to the saved STAGE_1_3.
        Assert.Equal(consumed, SaveUserData.IsConsumeStamina(Info(played), final));
        MatchContext.Stage = Info(played);
        // With a null stage the rule uses MatchContext.Stage and must give the same answer.
        Assert.Equal(consumed, SaveUserData.IsConsumeStamina(null, final));
    }
}
