/*
 * Drives the ball carousel of UI_Ingame in a booted match, by direct calls and by scripted pointer
 * taps, and checks its tiles, its slides, the ball chosen and the ball panels. Tests begin with
 * StartMatch, which hands back the display while the player is aiming and the carousel is closed,
 * and end with EndMatch in a finally block, because the launch options and match context are
 * static. Opening and closing take several frames, and m_bBallDirection is true while a slide
 * runs, so the tests wait for it to fall before they rely on the tile list.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>The ball choice over a real headless match started from the stage launch.</summary>
public class BallCarouselTests
{
    internal static UI_Ingame? StartMatch(GameTestWorld w, int stageId) => StartMatch(w.Host!, stageId);

    /// <summary>
    /// Returns null when a wait runs out instead of failing, so the caller has to check the result.
    /// The launch options are static and are set before Boot; EndMatch puts them back.
    /// </summary>
    internal static UI_Ingame? StartMatch(Engine.Host.GameHost host, int stageId)
    {
        GameOptions.Current = new GameOptions { Headless = host.IsHeadless, StageId = stageId, Seed = 7 };
        GameApp.Boot(host);
        // Up to 900 frames for four things to hold at once: the input phase, a ball in play, the
        // match display as the current UI, and no pop-up open.
        bool ready = host.StepUntil(() =>
            InGameMgr.Exists && InGameMgr.Instance.CurrentPhase == E_PHASE.INPUT && InGameMgr.Instance.ball != null
            && UIMgr.Instance.GetCurrentUI<UI_Ingame>() != null && UIMgr.Instance.PopupCount() == 0, 30 * 30);
        var hud = ready ? UIMgr.Instance.GetCurrentUI<UI_Ingame>() : null;
        if (hud == null) return null;
        // The turn opens the ball choice by itself; the player keeps the ball in hand, so each test starts
        // from a closed carousel.
        if (!host.StepUntil(() => !hud.m_bBallDirection && hud.lst_IngameBall.Count > 0
            && InGameMgr.Instance.ball is { } b && !b.m_bDirection, 90)) return null;
        // Cancelled only once the opening slide is over and the tiles are there. Closing is
        // finished when the slide flag is down and the tile list is empty, so both are waited for.
        hud.btn_Select_Cancel_onClick();
        return host.StepUntil(() => !hud.m_bBallDirection && hud.lst_IngameBall.Count == 0, 90) ? hud : null;
    }

    /// <summary>The started match's display; the test fails when the match does not reach the player's aiming.</summary>
    internal static UI_Ingame Started(Engine.Host.GameHost host, int stageId)
    {
        var hud = StartMatch(host, stageId);
        Assert.NotNull(hud);
        return hud!;
    }

    /// <summary>
    /// Puts back the static options, stage and mode that a match leaves set, so the next test
    /// doesn't inherit them. It belongs in a finally block, so that it also runs after a failed
    /// assertion.
    /// </summary>
    internal static void EndMatch()
    {
        GameOptions.Current = new GameOptions();
        MatchContext.Stage = null;
        MatchContext.GameMode = E_GAME_MODE.NONE;
    }

    /// <summary>
    /// Presses and releases at the target's centre through the window's scripted input. The press
    /// and the release each get a frame of their own, since both set in the same frame would leave
    /// only the final state to be read. The cast needs a HeadlessWindow, so this can't be used with
    /// a real window.
    /// </summary>
    private static void Tap(GameTestWorld w, GameObject target)
    {
        var input = (Engine.Host.HeadlessWindow)w.Host!.Window;
        w.Host.StepFrames(1);
        input.Scripted.PointerPosition = target.GetComponent<RectTransform>()!.ScreenCenter();
        input.Scripted.PointerDown = true; w.Host.StepFrames(1);
        input.Scripted.PointerDown = false; w.Host.StepFrames(1);
    }

    /// <summary>
    /// Follows one choice from opening to closing, then opens the carousel a second time to see
    /// that the tiles are reused and that another choice still works.
    /// </summary>
    [Fact]
    public void The_local_player_opens_the_carousel_picks_a_tile_and_gets_that_ball()
    {
        using var w = new GameTestWorld();
        try
        {
            var hud = StartMatch(w, 502001002);
            Assert.NotNull(hud);
            var mgr = InGameMgr.Instance;
            var offered = mgr.GetBallList();
            Assert.NotEmpty(offered);

            hud!.StartSelectBall();
            // The match manager's flag goes up within the call itself and is down again once the
            // display's slide has ended.
            Assert.True(mgr.m_bBallDirection);
            Assert.True(w.Host!.StepUntil(() => !hud.m_bBallDirection, 60));
            Assert.False(mgr.m_bBallDirection);
            Assert.Equal(offered.Count, hud.lst_IngameBall.Count);
            Assert.True(hud.FindControl("btn_Select_Cancel")!.activeSelf);
            hud.StartSelectBall(); // opening it again while open stacks nothing
            w.Host.StepFrames(2);
            Assert.Equal(offered.Count, hud.lst_IngameBall.Count);
            Assert.Equal(offered.Count, hud.FindPath("Center/SelectBall/Storage/Group")!.childCount);
            // Slid in: the cover is fully out and the storage sits right of it.
            var baseRt = hud.FindPath("Center/SelectBall/Storage_Base")!.gameObject.GetComponent<RectTransform>()!;
            var storage = hud.FindPath("Center/SelectBall/Storage")!.gameObject.GetComponent<RectTransform>()!;
            // For example, a cover 100 wide rests at X = 50 and a storage 300 wide at 100 + 150 =
            // 250: with centred pivots and a shared anchor, the storage begins exactly where the
            // cover ends.
            Assert.Equal(baseRt.rect.width / 2f, baseRt.anchoredPosition.X, 2);
            Assert.Equal(baseRt.rect.width + storage.rect.width / 2f, storage.anchoredPosition.X, 2);
            // Each tile shows the ball it offers.
            Assert.Equal(offered.Select(b => (b.m_iItemID, b.m_iSkinID)), hud.lst_IngameBall.Select(t => (t.m_sIngameBall!.m_iItemID, t.m_sIngameBall!.m_iSkinID)));

            // The last tile is taken so that, with more than one ball on offer, the pick isn't
            // simply the first. The ball and the first tile's root are kept in locals because
            // closing empties lst_IngameBall.
            var pick = hud.lst_IngameBall[^1];
            var pickBall = pick.m_sIngameBall!;
            var first = hud.lst_IngameBall[0].m_ugRoot!;
            Tap(w, pick.m_ugRoot!);
            // Tap has already run the release frame, so the closing slide is under way here, and
            // this is the moment when a second press has to be refused.
            Assert.True(hud.m_bBallDirection);
            Assert.All(hud.lst_IngameBall, t => Assert.False(t.btn_IngameBall!.interactable)); // a second press is refused
            Assert.True(w.Host.StepUntil(() => !hud.m_bBallDirection && hud.lst_IngameBall.Count == 0, 90));
            // Compared by reference: the selected ball must be the very object the tile held, not
            // one with equal ids.
            Assert.Same(pickBall, mgr.GetCurrentUserInfo()!.GetSelectBall());
            Assert.False(first.activeSelf); // put away, not shown
            Assert.True(hud.FindControl("img_BallInfo_Player")!.activeSelf);
            Assert.False(hud.FindControl("btn_Select_Cancel")!.activeSelf);
            Assert.True(hud.FindPath("Center/Input/InputPosition")!.gameObject.activeSelf); // the aim guide came back

            // Opened again, the carousel shows the same tiles again, in order and pressable: none made anew.
            hud.StartSelectBall();
            Assert.True(w.Host.StepUntil(() => !hud.m_bBallDirection, 60));
            // The same root object in the first place, together with an unchanged child count,
            // shows that the tiles were put away and brought back.
            Assert.Same(first, hud.lst_IngameBall[0].m_ugRoot);
            Assert.Equal(offered.Count, hud.FindPath("Center/SelectBall/Storage/Group")!.childCount);
            Assert.All(hud.lst_IngameBall, t => Assert.True(t.m_ugRoot!.activeSelf && t.btn_IngameBall!.interactable));
            Assert.Equal(offered.Select(b => (b.m_iItemID, b.m_iSkinID)), hud.lst_IngameBall.Select(t => (t.m_sIngameBall!.m_iItemID, t.m_sIngameBall!.m_iSkinID)));
            var again = hud.lst_IngameBall[0].m_sIngameBall!;
            // The first tile this time, whose root was inactive in between, to show that a reused
            // tile still takes a press and hands over its ball.
            Tap(w, hud.lst_IngameBall[0].m_ugRoot!);
            Assert.True(w.Host.StepUntil(() => !hud.m_bBallDirection && hud.lst_IngameBall.Count == 0, 90));
            Assert.Same(again, mgr.GetCurrentUserInfo()!.GetSelectBall());
        }
        finally { EndMatch(); }
    }

    /// <summary>
    /// Cancelling closes the carousel with the same slide as a pick, but the selected ball stays
    /// the same object and the player's ball panel stays hidden.
    /// </summary>
    [Fact]
    public void Cancelling_keeps_the_ball_and_shows_no_panel()
    {
        using var w = new GameTestWorld();
        try
        {
            var hud = StartMatch(w, 502001002)!;
            Assert.NotNull(hud);
            var mgr = InGameMgr.Instance;
            // Read after StartMatch, which has itself cancelled a carousel, so this is the ball
            // that the cancel below has to preserve.
            var before = mgr.GetCurrentUserInfo()!.GetSelectBall();
            hud.StartSelectBall();
            Assert.True(w.Host!.StepUntil(() => !hud.m_bBallDirection, 60));
            Tap(w, hud.FindControl("btn_Select_Cancel")!);
            Assert.True(w.Host.StepUntil(() => !hud.m_bBallDirection && hud.lst_IngameBall.Count == 0, 90));
            Assert.Same(before, mgr.GetCurrentUserInfo()!.GetSelectBall());
            Assert.False(hud.FindControl("img_BallInfo_Player")!.activeSelf);
            Assert.True(hud.FindPath("Left/BallControl")!.gameObject.activeSelf);
        }
        finally { EndMatch(); }
    }

    /// <summary>
    /// Uses a stage with a computer rival and checks that the player's press handler does nothing
    /// in the rival's turn, while the direct call made for the computer's pick does close the
    /// carousel.
    /// </summary>
    [Fact]
    public void The_computer_players_carousel_is_mirrored_refuses_presses_and_closes_with_its_choice()
    {
        using var w = new GameTestWorld();
        try
        {
            var hud = StartMatch(w, 502100001)!;
            Assert.NotNull(hud);
            var mgr = InGameMgr.Instance;
            var rule = mgr.m_cRule!;
            int ai = rule.GetUserInfo().FindIndex(u => u.IsAI());
            Assert.True(ai >= 0, "the league match has a computer rival");
            // Only the index is changed and no turn is played, which is enough for
            // GetCurrentUserInfo to return the rival. It has to be set before the carousel opens,
            // as the mirrored tiles and the enemy cover are checked right after.
            rule.m_iCurrentUserIndex = ai; // the rival's turn, as the screen sees it
            var rival = mgr.GetCurrentUserInfo()!;

            hud.StartSelectBall();
            Assert.True(w.Host!.StepUntil(() => !hud.m_bBallDirection, 60));
            Assert.NotEmpty(hud.lst_IngameBall);
            var euler = hud.lst_IngameBall[0].m_ugRoot!.transform.localEulerAngles;
            // A half turn about the vertical axis is what mirrors the tile.
            Assert.Equal(180f, euler.Y, 1);
            var cover = hud.FindPath("Center/SelectBall/Storage_Base")!.gameObject.GetComponent<Image>()!;
            Assert.Equal("Window_BallTrackCover_Enemy", cover.sprite!.name);

            var offered = hud.lst_IngameBall[0].m_sIngameBall!;
            hud.btn_RemoveSelectBall(offered); // a press on the rival's tile
            w.Host.StepFrames(2);
            // Two frames after the press no slide is running and the tiles are still there, so the
            // press didn't start a close.
            Assert.False(hud.m_bBallDirection);
            Assert.NotEmpty(hud.lst_IngameBall);

            hud.RemoveSelectBall(offered); // the computer's pick closes it
            Assert.True(w.Host.StepUntil(() => !hud.m_bBallDirection && hud.lst_IngameBall.Count == 0, 90));
            Assert.Same(offered, rival.GetSelectBall());
            Assert.True(hud.FindControl("img_BallInfo_Enemy")!.activeSelf);
        }
        finally { EndMatch(); }
    }
    /// <summary>Both ball panels come to rest against their screen edge with every word of them on the screen.</summary>
    [Fact]
    public void The_ball_panels_slide_in_with_their_words_on_the_screen()
    {
        // Fills the player's panel and the rival's by switching the current user between two
        // calls, then measures the three texts of each panel against the window's width.
        using var w = new GameTestWorld();
        try
        {
            var hud = StartMatch(w, 502100001)!;
            Assert.NotNull(hud);
            var mgr = InGameMgr.Instance;
            var rule = mgr.m_cRule!;
            int ai = rule.GetUserInfo().FindIndex(u => u.IsAI());
            Assert.True(ai >= 0, "the league match has a computer rival");
            int me = rule.m_iCurrentUserIndex;
            // Falls back to the first ball on offer when the user has none selected, so the panel
            // always gets a ball to show.
            hud.UpdateBallInfo(mgr.GetCurrentUserInfo()!.GetSelectBall() ?? mgr.GetBallList()[0]);
            rule.m_iCurrentUserIndex = ai;
            hud.UpdateBallInfo(mgr.GetCurrentUserInfo()!.GetSelectBall() ?? mgr.GetBallList()[0]);
            // The index is put back before frames are stepped, so that the match runs on with the
            // user whose turn it really is. The 60 frames then let both panels finish sliding.
            rule.m_iCurrentUserIndex = me;
            w.Host!.StepFrames(60);
            var corners = new Vector2[4];
            float width = UISystem.WindowSize.X;
            foreach (var side in new[] { "_Player", "_Enemy" })
            {
                Assert.True(hud.FindControl("img_BallInfo" + side)!.activeSelf);
                foreach (var name in new[] { "txt_Ball_Level", "txt_Ball_Name", "txt_Ball_Type" })
                {
                    var rt = hud.FindControl(name + side)!.GetComponent<RectTransform>()!;
                    rt.GetCanvasCorners(corners);
                    // The smallest and largest X of the four corners give the span whatever their
                    // order. In a 540 px window a text from 10 to 200 passes, and one from -3 to
                    // 190 fails.
                    float left = corners.Min(c => UISystem.CanvasToScreen(c).X), right = corners.Max(c => UISystem.CanvasToScreen(c).X);
                    Assert.True(left >= 0f && right <= width, $"{name}{side} spans {left}..{right} of a {width} px window");
                }
            }
        }
        finally { EndMatch(); }
    }
}
