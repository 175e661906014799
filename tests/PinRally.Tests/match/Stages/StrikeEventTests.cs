/*
 * Checks strike events against the loaded tables and against small event rows built in code. The
 * date tests freeze GameClock and return it to the system clock in a finally block. The chain
 * tests walk the linked stage rows, including a broken chain and a looped one. The last two check
 * which ball and which stage are used once CommonData holds an event stage and a strike mode; both
 * finish with ClearEvent, because that object is shared.
 */
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>The strike event and its stages as the tables describe them: the stage chain, the end dates on the UTC clock, the fixed ball, the win.</summary>
public class StrikeEventTests
{
    private const int FIRST_EVENT = 509000001;

    // 2027-01-01 is a Friday.
    private static readonly DateTime FridayNoon = new(2027, 1, 1, 12, 30, 15, DateTimeKind.Utc);

    /// <summary>
    /// Builds an event from a row that is not in the tables, so a test can choose the end weekday,
    /// first stage and following event freely. The default of 0 for the first stage gives an empty
    /// chain.
    /// </summary>
    private static EventInfo Event(int endDay, int start = 0, int next = 0) => new(new EventModeInfoTable
    {
        m_nindex = 1, m_nEventSlot = 1, m_nEvent_EndDay = endDay, m_nEventStageID_Str = start, m_nEndDay_AfterEvent = next,
    });

    /// <summary>
    /// Weekdays run from Monday as 1 to Sunday as 7, and the result lies 1 to 7 days ahead, never
    /// 0. From Friday (5), Monday is 1 - 5 + 7 = 3 days on, and Friday itself is a full week away.
    /// </summary>
    [Theory]
    [InlineData(1, 3)] // Monday, three days on
    [InlineData(5, 7)] // Friday: the same day next week
    [InlineData(7, 2)] // Sunday
    [InlineData(0, 7)] // not a weekday: today's, so a week
    [InlineData(8, 7)]
    public void An_event_ends_at_the_UTC_midnight_that_starts_its_end_weekday(int endDay, int daysAhead)
    {
        using var w = new GameTestWorld();
        try
        {
            // The frozen time is past noon, yet the expected end is a midnight, so the time of day
            // must be dropped before the days are added.
            GameClock.Freeze(FridayNoon);
            var end = Event(endDay).GetEndDateTime();
            Assert.Equal(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddDays(daysAhead), end);
            // DateTime equality ignores the kind, so the comparison above would also accept a
            // local or unspecified time.
            Assert.Equal(DateTimeKind.Utc, end.Kind);
        }
        finally { GameClock.UseSystemClock(); }
    }

    [Fact]
    public void The_time_left_counts_down_to_the_saved_end_date_and_goes_negative_after_it()
    {
        using var w = new GameTestWorld();
        LobbyRig.PrepareData();
        try
        {
            GameClock.Freeze(FridayNoon);
            var state = SaveUserData.GetUserData<EventState>(E_USER_DATA.DATA_EVENT)!;
            var info = EventInfo.Find(FIRST_EVENT)!;
            state.m_iCurrentEventID = FIRST_EVENT;
            // The end is stored as ticks in the saved event state, so moving the clock later does
            // not move the end.
            state.m_lEventEndDate = info.GetEndDateTime().Ticks;
            // From Friday 12:30:15 to Sunday 00:00:00 is one day plus 11:29:45.
            Assert.Equal(new TimeSpan(1, 11, 29, 45), info.GetRemainTime());
            Assert.True(info.IsOpen());
            // Now Sunday 12:30:15, half a day past the saved end, so the remaining time is
            // negative and not held at zero.
            GameClock.Freeze(FridayNoon.AddDays(2));
            Assert.True(info.GetRemainTime() < TimeSpan.Zero);
            Assert.False(info.IsOpen());
        }
        finally { GameClock.UseSystemClock(); }
    }

    [Fact]
    public void The_stages_follow_the_chain_in_play_order_each_with_its_own_stage_ball_and_rewards()
    {
        using var w = new GameTestWorld();
        LobbyRig.PrepareData();
        var info = EventInfo.Find(FIRST_EVENT)!;
        var stages = info.GetEventStageInfo();
        // The stage numbers must be 1, 2, 3 and so on in list order, which rules out gaps, repeats
        // and a wrong order.
        Assert.Equal(Enumerable.Range(1, stages.Count), stages.Select(s => s.m_iStageNumber));
        Assert.True(stages.Count >= 2);
        Assert.True(stages[^1].IsLastStage);
        Assert.Equal(info.m_iEndEventID, stages[^1].m_iID);
        Assert.All(stages, s => Assert.Equal(s.m_iStageIndex, s.m_cStageInfo.m_iStageID));
        Assert.All(stages, s => Assert.Equal(E_STAGE_TYPE.STRIKE, s.m_cStageInfo.m_eStageType));
        // A second call builds new StageInfo objects, so changing a stage from one list does not
        // alter the other list.
        Assert.NotSame(stages[0].m_cStageInfo, info.GetEventStageInfo()[0].m_cStageInfo);
        Assert.Equal(3, info.GetDescList().Count);
        Assert.Equal(info.lst_Desc[2].m_sIcon, info.GetDesc(2).m_sIcon);
        var first = stages[0];
        Assert.Equal((int)E_ITEM_GROUP_TYPE.GOLD, first.GetRewardType(0));
        Assert.True(first.GetRewardValue(0) > 0);
        // Slot 3 answers type 0 and slot -1 answers value 0, so a caller asking for a slot without
        // a reward gets zero and no exception.
        Assert.Equal(0, first.GetRewardType(3));
        Assert.Equal(0, first.GetRewardValue(-1));
        Assert.Equal(first.m_cStageInfo.GetSceneName(), first.GetSceneName());
        Assert.Equal(info.m_iNextEventID, info.GetNextEvent()!.m_iID);
    }

    [Fact]
    public void A_chain_of_one_row_is_one_stage_a_missing_row_ends_it_and_a_loop_is_cut()
    {
        using var w = new GameTestWorld();
        LobbyRig.PrepareData();
        var stages = EventInfo.Find(FIRST_EVENT)!.GetEventStageInfo();
        // Starting at the chain's last row leaves nothing to follow, so the list holds just that
        // row.
        Assert.Single(Event(1, stages[^1].m_iID).GetEventStageInfo());
        Assert.Empty(Event(1, 0).GetEventStageInfo());
        // An id with no row gives an empty list, and a missing following event gives null; neither
        // throws.
        Assert.Empty(Event(1, 508999999).GetEventStageInfo());
        Assert.Null(Event(1, 0, 509999999).GetNextEvent());

        // A chain whose rows point back at each other would walk forever.
        var table = KDataTableMgr.Instance.FindEx<KEventModeStageTable>()!;
        // These are the live table rows, so the edit below is seen by the next walk. The old link
        // is kept and restored even if the assertion fails.
        var a = KTableHelper.GetEventModeStageTable(stages[0].m_iID)!;
        var b = KTableHelper.GetEventModeStageTable(stages[1].m_iID)!;
        int keep = b.m_nNextStage;
        b.m_nNextStage = a.m_nindex;
        // The walk goes from a to b and back to a, where it must stop: two stages, each listed
        // once.
        try { Assert.Equal(2, Event(1, a.m_nindex).GetEventStageInfo().Count); }
        finally { b.m_nNextStage = keep; }
        Assert.NotNull(table);
    }

    [Fact]
    public void The_fixed_ball_is_the_stages_own_at_its_level_whatever_the_player_owns()
    {
        using var w = new GameTestWorld();
        LobbyRig.PrepareData();
        // A level of at least 5 cannot be confused with the level 2 given to the player's own copy
        // of the same ball below.
        var stage = EventInfo.Find(FIRST_EVENT)!.GetEventStageInfo().First(s => s.m_iBallLevel >= 5);
        InventoryMgr.Instance.AddCount(stage.m_iBallIndex, 1);
        InventoryMgr.Instance.GetInventoryItem(stage.m_iBallIndex)!.m_iLevel = 2;
        var ball = stage.GetBallData();
        Assert.Equal((stage.m_iBallIndex, stage.m_iBallSkin, stage.m_iBallLevel), (ball.m_iItemID, ball.m_iSkinID, ball.m_iLevel));

        var common = CommonData.Instance;
        // Both the mode and the event stage are set before the player is made, so that the
        // player's ball list comes from the event and not from the inventory.
        common.m_eGameMode = E_GAME_MODE.STRIKE;
        common.m_cEventStageInfo = stage;
        var player = LobbyPlay.MakeLocalPlayer();
        Assert.Equal(stage.m_iBallIndex, Assert.Single(player.GetIngameBallData()).m_iItemID);
        Assert.Equal(stage.m_iBallLevel, player.GetSelectBall()!.m_iLevel);
        Assert.Equal(new[] { stage.m_iBallIndex }, player.GetUserSelectBallAndEquip().Select(e => e.m_iItemID));
        common.ClearEvent();
    }

    [Theory]
    [InlineData(E_GAME_MODE.STRIKE, true)]
    [InlineData(E_GAME_MODE.STRIKE_PRACTICE, true)]
    [InlineData(E_GAME_MODE.NONE, false)]
    [InlineData(E_GAME_MODE.VERSUS, false)]
    public void The_stage_in_play_is_the_event_stages_in_the_strike_modes(E_GAME_MODE mode, bool eventStage)
    {
        using var w = new GameTestWorld();
        LobbyRig.PrepareData();
        var common = CommonData.Instance;
        var single = new StageInfo();
        single.Initialize(DirectStageLaunch.FIRST_SINGLE_STAGE);
        var ev = EventInfo.Find(FIRST_EVENT)!.GetEventStageInfo()[1];
        // A single stage and an event stage are stored together, and reading STAGE_INFO picks
        // between them by mode. The value read can therefore differ from the one assigned here.
        common.STAGE_INFO = single;
        common.m_cEventStageInfo = ev;
        common.m_eGameMode = mode;
        Assert.Same(eventStage ? ev.m_cStageInfo : single, common.STAGE_INFO);
        Assert.Same(common.STAGE_INFO, MatchContext.Stage);
        // Without an event stage a strike match still has a stage.
        common.m_cEventStageInfo = null;
        // The mode is unchanged, so in the strike modes this shows the fallback to the single
        // stage.
        Assert.Same(single, common.STAGE_INFO);
        common.ClearEvent();
        Assert.Equal(E_GAME_MODE.NONE, common.m_eGameMode);
    }
}
