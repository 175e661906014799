/*
 * Checks what surrounds a throw: score cards, the strike text, the ball's trail and its moves, the
 * pin reset, the way back to the lobby and the advert. The tests start a match through
 * BallCarouselTests.Started and then tap controls, send scene events or call the match manager
 * directly. Much of the result appears or disappears over several frames, so they step the host
 * before checking it. Managers, saved settings and the advert length are shared between tests, so
 * what a test changes is cleaned up in its finally block.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Storage;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>What a match shows beside the throw: score cards, effect texts, the ball's trail and moves, and the clean-up after it.</summary>
public class MatchPresentationTests
{
    /// <summary>
    /// LEAGUE is played against a rival and opens the score board, STAGE opens the stage card, and
    /// MIXED has further pins under keys from 1000 up.
    /// </summary>
    private const int LEAGUE = 502100001, STAGE = 502001002, MIXED = 502003002;

    private static InGameMgr Mgr => InGameMgr.Instance;

    private static UI_Ingame Start(GameHost host, int stageId) => BallCarouselTests.Started(host, stageId);

    [Fact]
    public void The_score_button_opens_the_stage_card_in_stage_play()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = Start(host, STAGE);
            MatchOpeningTests.Tap(host, hud.FindControl("btn_Info")!);
            var card = Assert.IsType<UIPopup_StageState>(UIMgr.Instance.PeekCurrentPopup());
            Assert.Equal("Alley 1 - 2", card.GetLabelTxt("txt_Stage")!.text);
            Assert.StartsWith("Knock down", card.GetLabelTxt("txt_Objective")!.text);
            Assert.Equal("Pins", card.GetLabelTxt("txt_ObjectName")!.text);
            // These are the values before any throw: none of 15 pins down, both balls left, and
            // the first of three frames in play.
            Assert.Equal("0/15", card.GetLabelTxt("txt_ObjectiveCount")!.text);
            Assert.Equal("2/2", card.GetLabelTxt("txt_BallCount")!.text);
            Assert.Equal("1/3", card.GetLabelTxt("txt_FrameCount")!.text);
            MatchOpeningTests.Tap(host, card.FindControl("btn_Close")!);
            // Closing is not immediate, so the popup gets up to 30 frames to leave the stack.
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() == null, 30));
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void In_a_league_match_the_score_board_opens_refreshes_in_place_and_closes()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = Start(host, LEAGUE);
            Assert.False(hud.isOpenInfo);
            MatchOpeningTests.Tap(host, hud.FindControl("btn_Info")!);
            var board = Assert.IsType<UIPopup_StageState_Pvp>(UIMgr.Instance.PeekCurrentPopup());
            Assert.True(hud.isOpenInfo);
            Assert.Equal("Total", board.GetLabelTxt("txt_Home_Total_Score_Name")!.text);
            // The first frame of each player is in play (0 so far), the rest are not there yet.
            Assert.Equal("0", board.GetLabelTxt("txt_Home_Total_Score")!.text);
            // An unplayed frame shows an empty text and not "0", which would read as a frame
            // played without a pin.
            Assert.Equal("", board.GetLabelTxt("txt_Home_Score_05")!.text);
            // Only the league's own frames have a slot on the board.
            int frames = CommonData.Instance.STAGE_INFO!.m_iMaxFrameCount;
            // The upper bound of 4 guarantees that the loop to 5 meets at least one hidden slot.
            // With 3 frames, slots 1 to 3 must be visible and 4 and 5 hidden, for both players.
            Assert.InRange(frames, 1, 4);
            for (int n = 1; n <= 5; n++)
                foreach (bool local in new[] { true, false })
                    Assert.Equal(n <= frames, board.FindControl(UIPopup_StageState_Pvp.ScoreControl(local, n))!.activeInHierarchy);
            // The match's score event refreshes the open board rather than stacking a second.
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_SHOW_SCORE, true, false);
            Assert.Same(board, UIMgr.Instance.PeekCurrentPopup());
            Assert.Equal(1, UIMgr.Instance.PopupCount());
            // The first argument decides between showing and closing. The open flag drops at once,
            // while the popup itself needs some frames to go.
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_SHOW_SCORE, false, false);
            Assert.False(hud.isOpenInfo);
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() == null, 30), "the board did not close");
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    /// <summary>
    /// Sends the event the match itself would send, so no real strike has to be thrown.
    /// </summary>
    [Fact]
    public void A_strike_shows_its_word_over_the_lane_for_the_time_the_match_waits()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = Start(host, STAGE);
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_SHOW_PIN_STATE, E_PIN_STATE.STRIKE, true);
            // The screen keeps only the id of its effect, so the object is fetched through the
            // effect manager.
            var fx = EffectMgr.Instance.GetEffectObject(hud.m_iEffectUniqueID_PinState);
            Assert.NotNull(fx);
            Assert.Same(hud.m_uCenter, fx!.transform.parent);
            Assert.Equal("Strike!", fx.GetComponent<Text>()!.text);
            Assert.Equal(1.2f, hud.GetPinStateEffectTime(), 3);
            // The text lasts 1.2 seconds, which is 36 frames at 30 a second, so 45 frames are
            // enough to see it gone.
            host.StepFrames(45);
            // The word counts as gone if its object was destroyed, switched off or moved away from
            // the centre; any one of these is enough.
            Assert.False(fx.IsAlive && fx.activeInHierarchy && fx.transform.parent == hud.m_uCenter, "the word stayed");
            Assert.Equal(0f, hud.GetPinStateEffectTime());
            // A plain roll shows nothing.
            int before = hud.m_iEffectUniqueID_PinState;
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_SHOW_PIN_STATE, E_PIN_STATE.NORMAL, true);
            // The id still holds the strike's number after the word has gone, so an unchanged id
            // proves that no new effect was started.
            Assert.Equal(before, hud.m_iEffectUniqueID_PinState);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void The_ball_wears_its_trail_hidden_until_it_is_thrown()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            Start(host, STAGE);
            var ball = Mgr.ball!;
            Assert.NotNull(ball.objTrail);
            string want = KTableHelper.GetItemTable(ball.itemID)!.m_szTrailFxName;
            // A ball without a trail name in its table row falls back to the small trail.
            Assert.Equal(want.Length > 0 ? want : BallObject.SMALL_BALL_TRAIL, ball.objTrail!.name);
            Assert.False(ball.objTrail.activeSelf);
            MatchOpeningTests.Throw(host);
            Assert.True(ball.objTrail.activeSelf);
            host.StepFrames(20);
            var ps = ball.objTrail.GetComponent<Engine.Rendering.ParticleSystem>()!;
            Assert.True(ps.particleCount > 0, "the trail leaves nothing behind the ball");
            // A ball shrunk under 0.6 wears the small trail.
            ball.transform.localScale = new Vector3(0.5f);
            // The scale was changed by hand, so the trail has to be chosen again explicitly. The
            // object may be replaced, which is why objTrail is read anew below.
            ball.SetTrail();
            Assert.Equal(BallObject.SMALL_BALL_TRAIL, ball.objTrail!.name);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void The_ball_rolls_off_while_the_choice_is_open_and_comes_back_when_it_is_cancelled()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = Start(host, STAGE);
            var first = Mgr.ball!;
            // Taken before the choice opens, because the ball object is destroyed when it rolls
            // off.
            var spot = first.transform.position;
            hud.btn_ChangeBall_onClick();
            Assert.True(host.StepUntil(() => !first.IsAlive, 40), "the ball did not roll off");
            Assert.Null(Mgr.ball);
            hud.btn_Select_Cancel_onClick();
            // The returning ball is a new object, so it is recognised by its place. It must have
            // stopped moving and the list of balls must be empty before the place is compared.
            Assert.True(host.StepUntil(() => Mgr.ball is { } b && !b.m_bDirection && hud.lst_IngameBall.Count == 0, 90), "the ball did not come back");
            Assert.Equal(spot, Mgr.ball!.transform.position);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void The_centring_move_brings_the_ball_to_the_middle_and_hands_over_the_chosen_ball()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            Start(host, STAGE);
            var old = Mgr.ball!;
            // Moves the ball off the middle first; otherwise the centring would have no distance
            // to cover.
            old.transform.position = old.transform.position with { X = 0.5f };
            // Takes the last ball in the list as the chosen one, to be compared with the player's
            // selection after the move.
            var next = Mgr.GetBallList()[^1];
            old.MoveCenter(next);
            // The old ball is destroyed when the move ends, and only then are the new selection
            // and the new ball in place.
            Assert.True(host.StepUntil(() => !old.IsAlive, 30));
            Assert.Same(next, Mgr.GetCurrentUserInfo()!.GetSelectBall());
            Assert.Equal(0f, Mgr.ball!.transform.position.X);
            var to = new Vector3(0.3f, Mgr.ball.transform.position.Y, 0.6f);
            // The new ball must finish its own entry before it is sent elsewhere, or two moves
            // would compete for its position.
            host.StepUntil(() => !Mgr.ball.m_bDirection, 40);
            Mgr.ball.ReturnSelectPosition(to);
            // Nine frames are 0.3 seconds, after which the ball must stand exactly on the target.
            host.StepFrames(9);
            Assert.Equal(to, Mgr.ball.transform.position);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void Pins_of_the_middle_rack_are_stood_again_like_the_first_ten()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            Start(host, MIXED);
            // Keys from 1000 up mark the pins of the middle rack, apart from the first ten.
            var middle = Mgr.dicPins.Where(p => p.Key >= 1000).Select(p => p.Value).ToList();
            Assert.NotEmpty(middle);
            var pin = middle[0];
            var home = pin.ORIGINALPOSITION;
            // Shifts the pin slightly sideways and back, so that a reset which skips this rack
            // leaves a visible difference.
            pin.transform.position = home + new Vector3(0.05f, 0f, 0.05f);
            Mgr.ResetBowlingPin(new List<int>());
            Assert.Equal(home, pin.transform.position);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void Leaving_the_match_clears_its_effects_and_pools()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            Start(host, STAGE);
            var trail = Mgr.ball!.objTrail!;
            string path = "Prefabs/Effect/" + trail.name;
            // Confirms that the template is cached during the match; without this the final check
            // would pass even if nothing had been cleared. The trail's own name completes the
            // path.
            Assert.True(ResourceMgr.Instance.IsTemplateCached(path));
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_RETURN_LOBBY);
            // The lobby counts as reached only when both the scene and its screen are there, since
            // the clean-up is checked right after.
            Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.LOBBY && UIMgr.Instance.GetCurrentUI<UI_Lobby>() != null, 30 * 20), "the lobby did not come");
            Assert.False(trail.IsAlive);
            Assert.False(ResourceMgr.Instance.IsTemplateCached(path));
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    /// <summary>An advert ends on the wall clock (one left from an earlier run too); it hands the input back when it does.</summary>
    private static void WaitForAdvertEnd(GameHost host)
    {
        var until = DateTime.UtcNow.AddSeconds(6);
        // Stepping frames does not advance the wall clock, so a short sleep lets real time pass.
        // The six-second limit keeps an advert that never ends from hanging the run.
        while (AdvertScreen.Showing && DateTime.UtcNow < until) { host.StepFrames(1); Thread.Sleep(5); }
        Assert.False(AdvertScreen.Showing);
    }

    [Fact]
    public void The_interstitial_plays_after_the_stage_result_that_completes_the_count()
    {
        // The advert length is static, so the old value is kept and put back in the finally block.
        float seconds = GPGSMgr.AdvertSeconds;
        GPGSMgr.AdvertSeconds = 0.2f;
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            Start(host, STAGE);
            int need = Util.GetSystemValue(E_SYSTEM.STAGE_AD_NEED_PLAY_COUNT);
            // Stores one less than needed, so the result below completes the count: if 5 are
            // needed, 4 are stored.
            PlayerPrefs.SetInt(UIPopup_Finish.PLAY_COUNT_KEY, need - 1);
            // An advert still showing from earlier would make the later check succeed without a
            // new one.
            WaitForAdvertEnd(host);
            Mgr.GameResult(E_GAME_MODE.NONE, E_STAGE_CLEAR_TYPE.FAIL, false);
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish, 30 * 6), "no stage result");
            Assert.True(AdvertScreen.Showing, "no interstitial");
            // The default of -1 tells a counter that was reset to 0 from one that was deleted.
            Assert.Equal(0, PlayerPrefs.GetInt(UIPopup_Finish.PLAY_COUNT_KEY, -1));
            // Waits again so that the advert has handed the input back before the match is ended.
            WaitForAdvertEnd(host);
        }
        finally { GPGSMgr.AdvertSeconds = seconds; BallCarouselTests.EndMatch(); }
    }
}
