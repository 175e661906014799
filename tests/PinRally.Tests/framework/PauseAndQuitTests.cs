/*
 * Follows what happens to saved records and to a versus match when the host pauses, resumes, quits
 * or loses its relay. The quit tests dispose the host and read the stored text back; the pause
 * tests call NotifyPause on a match that InVersusMatch marks as running. The last two tests cover
 * a match cut off from its relay: it is first held with its entry gold, then settled once the
 * relay answers, as no contest or as a loss. Managers, match mode and preferences are shared
 * state, so these tests put them back in a finally block.
 */
using PinRally.Engine.Storage;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

/// <summary>The application going to the background, coming back and quitting, as the window host reports them.</summary>
public class PauseAndQuitTests
{
    /// <summary>
    /// Reads the stored text itself, not the record in memory, so it shows what has really been
    /// saved. A missing key gives empty text.
    /// </summary>
    private static string StoredGoods() =>
        PlayerPrefs.GetString(CommonData.GetLocalKey(CommonData.Instance.LoginKind, E_USER_DATA.DATA_GOODS), "");

    [Fact]
    public void Quitting_from_the_lobby_writes_every_record_even_one_changed_without_a_save()
    {
        using var w = LobbySceneTests.InLobby();
        var goods = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!;
        goods.m_iGameMoney = 987_654;
        // Shows that the change is still only in memory, so the write found later must come from
        // quitting.
        Assert.DoesNotContain("987654", StoredGoods());
        // Disposing the host is what quitting means here.
        w.Host!.Dispose();
        Assert.Contains("987654", StoredGoods());
        Assert.NotEqual(0L, GameApp.GetLocalLoginTime());
    }

    [Fact]
    public void Quitting_outside_the_lobby_leaves_the_records_to_their_own_saves()
    {
        using var w = new GameTestWorld();
        var app = GameApp.Boot(w.Host!);
        Assert.True(app.StartupComplete, app.StartupError);
        w.Host!.StepFrames(1);
        // The records are loaded, but the game is still in its first scene and has not reached the
        // lobby. That is the one difference from the test above, and it leaves the changed gold
        // unsaved while the login time is still written.
        CommonData.Instance.CreateAndLoadUserData();
        var goods = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!;
        goods.m_iGameMoney = 987_654;
        w.Host.Dispose();
        Assert.DoesNotContain("987654", StoredGoods());
        Assert.NotEqual(0L, GameApp.GetLocalLoginTime());
    }

    /// <summary>A booted game in a versus match that is being played.</summary>
    private static GameTestWorld InVersusMatch()
    {
        var w = new GameTestWorld();
        var app = GameApp.Boot(w.Host!);
        Assert.True(app.StartupComplete, app.StartupError);
        w.Host!.StepFrames(1);
        InGameMgr.Instance.Initialize(app.RootTransform);
        MatchContext.GameMode = E_GAME_MODE.VERSUS;
        var mgr = InGameMgr.Instance;
        // The flags are set by hand, so no stage or relay is needed; the pause code looks at these
        // and at the game mode. They are all assigned, because the manager may still hold values
        // from an earlier test.
        mgr.m_bPlayingGame = true;
        mgr.m_bFinish = false;
        mgr.isPause = false;
        return w;
    }

    /// <summary>
    /// The cases lie on both sides of ten seconds: 9.9 resumes the match and 10.5 gives it up. The
    /// gap below ten leaves room for the real time that passes while the test runs.
    /// </summary>
    [Theory]
    [InlineData(5.0, false)]
    [InlineData(9.9, false)]
    [InlineData(10.5, true)]
    [InlineData(60.0, true)]
    public void Coming_back_to_a_versus_match_after_more_than_ten_seconds_gives_it_up(double away, bool givenUp)
    {
        using var w = InVersusMatch();
        var mgr = InGameMgr.Instance;
        try
        {
            // The window host's minimise reaches the match through the root's pause notice.
            w.Host!.NotifyPause(true);
            Assert.True(mgr.isPause);
            // Moves the start of the pause back instead of waiting. It has to come after the pause
            // notice and before the return, which measures the time away from it.
            mgr.beforeTime = DateTime.UtcNow.AddSeconds(-away);
            w.Host.NotifyPause(false);
            // A short absence lifts the pause. A long one keeps the match paused under a
            // one-button notice, and the match is not marked finished while that notice is up.
            Assert.Equal(givenUp, mgr.isPause);
            var top = UIMgr.Instance.PeekCurrentPopup();
            Assert.Equal(givenUp, top is UIPopup_OneButton);
            Assert.False(mgr.m_bFinish);
        }
        finally
        {
            mgr.m_bPlayingGame = false;
            MatchContext.GameMode = E_GAME_MODE.NONE;
        }
    }

    /// <summary>
    /// Takes away one condition at a time: first the versus mode, then, with the mode back, a match
    /// that is still unfinished. Either one missing is enough for the pause notice to be ignored.
    /// </summary>
    [Fact]
    public void Pausing_outside_a_match_or_a_versus_match_does_not_stop_anything()
    {
        using var w = InVersusMatch();
        var mgr = InGameMgr.Instance;
        try
        {
            MatchContext.GameMode = E_GAME_MODE.NONE;
            w.Host!.NotifyPause(true);
            Assert.False(mgr.isPause);
            MatchContext.GameMode = E_GAME_MODE.VERSUS;
            mgr.m_bFinish = true;
            w.Host.NotifyPause(true);
            Assert.False(mgr.isPause);
        }
        finally
        {
            mgr.m_bPlayingGame = false;
            MatchContext.GameMode = E_GAME_MODE.NONE;
        }
    }

    /// <summary>
    /// Both ways of closing the notice have to end in the same held state, so everything after the
    /// answer is checked alike for the button and the back key.
    /// </summary>
    [Theory]
    [InlineData("its button")]
    [InlineData("the back key")]
    public void A_match_cut_off_before_its_relay_answered_is_held_from_a_notice_nothing_covers(string answer)
    {
        using var w = InVersusMatch();
        var mgr = InGameMgr.Instance;
        try
        {
            CommonData.Instance.CreateAndLoadUserData();
            // Gold and trophies are noted before the entry is paid, so the later checks can tell
            // the 50 paid from any other change.
            int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
            int trophies = SaveUserData.GetTotalTrophyCount();
            // The match was entered: 50 entry gold paid, a pending loss marked, the spinner of the reconnect up.
            SaveUserData.AddGold(-50, true);
            SaveUserData.NoteLeagueEntryPaid(50);
            PlayerPrefs.SetInt(SaveUserData.PVP_IS_PLAYING_KEY, 1);
            // The run name is kept with the relay, so that a later answer can be compared with it.
            NetworkMgr.Instance.NoteMatchRelay(new PinRally.Platform.Relay.RelayEndpoint("127.0.0.1", 9), "run-1");
            UIMgr.Instance.AddWatingUIPopup("UIPopup_Waiting");
            Assert.True(UIMgr.Instance.IsWating());

            // The reconnect gave up without the relay ever answering: a pulled cable and a stopped server look
            // the same from here, so nothing is decided yet.
            NetworkMgr.Instance.ReConnectFailed();
            Assert.False(UIMgr.Instance.IsWating(), "the spinner stayed over the notice");
            var notice = Assert.IsType<UIPopup_OneButton>(UIMgr.Instance.PeekCurrentPopup());
            // A later lost connection brings no new spinner over it.
            NetworkMgr.Instance.ReConnect();
            Assert.False(UIMgr.Instance.IsWating(), "a reconnect covered the notice");

            if (answer == "its button") notice.GetButton("btn_Select")!.onClick.Invoke();
            else UIMgr.Instance.PopUIPopup(false);
            // Held means undecided: the match is finished for the player, but there is no result
            // and no contest has been declared. The 50 gold is only remembered under GOLD_KEY.
            Assert.False(InGameMgr.LastNoContest);
            Assert.True(mgr.m_bFinish);
            Assert.Null(mgr.LastResult);
            Assert.True(RelayMatchSettlement.IsHeld);
            Assert.Equal(50, PlayerPrefs.GetInt(RelayMatchSettlement.GOLD_KEY));
            Assert.Equal(gold - 50, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD)); // nothing given back before the relay says
            Assert.Equal(trophies, SaveUserData.GetTotalTrophyCount());
            // The held result takes the pending loss's place: the next lobby does not count it as well.
            Assert.False(PlayerPrefs.HasKey(SaveUserData.PVP_IS_PLAYING_KEY), "the pending loss was kept beside the held result");
        }
        finally
        {
            // Settling clears the hold, which would otherwise stay for later tests; the flag and
            // the match state are then put back as well.
            RelayMatchSettlement.Settle(RelayMatchSettlement.Outcome.NoContest);
            InGameMgr.LastNoContest = false;
            mgr.m_bPlayingGame = false;
            MatchContext.GameMode = E_GAME_MODE.NONE;
        }
    }

    /// <summary>
    /// The relay's run name decides. An answer from another run means the server was restarted, so
    /// nobody lost and the entry is returned; the same run means only this player's connection
    /// failed, which counts as a loss.
    /// </summary>
    [Theory]
    [InlineData("run-2", RelayMatchSettlement.Outcome.NoContest, "The server stopped: no contest, your 50 gold entry is back")]
    [InlineData("run-1", RelayMatchSettlement.Outcome.Lost, "You lost the connection: the match counts as lost")]
    public void A_held_match_is_settled_by_the_run_its_relay_answers_as(string answered, RelayMatchSettlement.Outcome outcome, string told)
    {
        using var w = InVersusMatch();
        try
        {
            CommonData.Instance.CreateAndLoadUserData();
            int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
            var league = SaveUserData.GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP)!;
            int losses = league.lst_LeagueStage[0].m_iLeagueLose;
            SaveUserData.AddGold(-50, true);
            // Marks a pending loss as a running match would. League index 1 is the first entry of
            // the list, which is why the losses are read from position 0.
            PlayerPrefs.SetInt(SaveUserData.PVP_IS_PLAYING_KEY, 1);
            PlayerPrefs.SetInt(SaveUserData.PVP_LEAGUE_INDEX_KEY, 1);
            PlayerPrefs.SetInt(SaveUserData.PVP_STAGE_ID_KEY, 502100001);
            RelayMatchSettlement.Hold(new PinRally.Platform.Relay.RelayEndpoint("127.0.0.1", 9), "run-1", 50);

            // Decide only picks the outcome; Settle applies it to the records and ends the hold.
            Assert.Equal(outcome, RelayMatchSettlement.Decide("run-1", answered));
            RelayMatchSettlement.Settle(RelayMatchSettlement.Decide("run-1", answered));
            Assert.False(RelayMatchSettlement.IsHeld);
            Assert.Equal(told, RelayMatchSettlement.LastTold);
            bool lost = outcome == RelayMatchSettlement.Outcome.Lost;
            // Starting from 1000 gold, the entry leaves 950: no contest brings it back to 1000
            // with the losses unchanged, while a loss leaves 950 and adds one.
            Assert.Equal(lost ? gold - 50 : gold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
            Assert.Equal(lost ? losses + 1 : losses, league.lst_LeagueStage[0].m_iLeagueLose);
            // Settled once: a second answer changes nothing, and the next lobby counts nothing more.
            RelayMatchSettlement.Settle(outcome);
            // False means that no pending loss is left, so the disconnect is not counted a second
            // time on top of the settlement.
            Assert.False(SaveUserData.CheckDisconnectLeaguePoint());
            Assert.Equal(lost ? gold - 50 : gold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        }
        finally
        {
            InGameMgr.LastNoContest = false;
            InGameMgr.Instance.m_bPlayingGame = false;
            MatchContext.GameMode = E_GAME_MODE.NONE;
        }
    }
}
