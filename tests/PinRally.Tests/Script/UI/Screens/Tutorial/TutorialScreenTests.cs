/*
 * Runs the guided tutorial match and checks its screen from outside, by sending scene events or
 * calling the screen and then reading its controls and InGameMgr. TutorialBoot.ToRunner brings the
 * game to the point where the tutorial's runner is active, while ToScene stops earlier so that the
 * opening can be watched. Much of what is tested is animated, so tests step the host until a
 * condition holds, within a limit of frames at 30 to the second. The last test draws the screen in
 * a real window and inspects a screenshot.
 */
using PinRally.Engine.Host;
using PinRally.Tests.match.tutorial;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Tutorial;

/// <summary>The tutorial match screen in the guided match, as the tutorial scene's events drive it.</summary>
public class TutorialScreenTests
{
    /// <summary>
    /// Goes through the scene manager, so the event takes the route it has in the game. Parameters
    /// left out arrive as null, which one test relies on.
    /// </summary>
    private static void Send(SceneMsgID id, object? p1 = null, object? p2 = null) => SceneMgr.Instance.SendSceneEvent(id, p1, p2);

    [Fact]
    public void The_scene_opens_and_closes_the_ball_choice_by_its_flag_and_a_second_open_is_refused()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var screen = TutorialBoot.ToRunner(host);
        // Waits up to ten seconds for the input phase with no ball animation running, so that the
        // choice is opened from a settled state.
        host.StepUntil(() => InGameMgr.Instance.CurrentPhase == E_PHASE.INPUT && !InGameMgr.Instance.m_bBallDirection, 30 * 10);
        int offered = InGameMgr.Instance.GetBallList().Count;
        Assert.Equal(InGameMgr.TUTORIAL_BALL_IDS.Length, offered);

        Send(SceneMsgID.INGAME_CHOICE_BALL, true);
        Assert.True(screen.m_bSelectLock);
        Assert.Equal(offered, screen.lst_IngameBall.Count);
        // Were the second request accepted, the tiles would be built again. The count has to stay
        // at the number offered.
        Send(SceneMsgID.INGAME_CHOICE_BALL, true);
        Assert.Equal(offered, screen.lst_IngameBall.Count);
        // The opening animation must end first, so that the close below is tested by itself.
        Assert.True(host.StepUntil(() => !InGameMgr.Instance.m_bBallDirection, 60));

        // No value counts as false: the choice closes without a ball.
        var before = InGameMgr.Instance.GetCurrentUserInfo()!.GetSelectBall()?.m_iItemID;
        Send(SceneMsgID.INGAME_CHOICE_BALL);
        Assert.False(screen.m_bSelectLock);
        Assert.True(host.StepUntil(() => screen.lst_IngameBall.Count == 0, 90));
        // The ball may be null before the choice; the comparison then requires it to be null
        // afterwards as well.
        Assert.Equal(before, InGameMgr.Instance.GetCurrentUserInfo()!.GetSelectBall()?.m_iItemID);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_carousel_tile_picks_the_ball_it_shows(int tile)
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var screen = TutorialBoot.ToRunner(host);
        host.StepUntil(() => InGameMgr.Instance.CurrentPhase == E_PHASE.INPUT && !InGameMgr.Instance.m_bBallDirection, 30 * 10);
        screen.StartSelectBall();
        Assert.True(host.StepUntil(() => !InGameMgr.Instance.m_bBallDirection && screen.lst_IngameBall.Count == 3, 60));
        // Kept before the press, because closing the choice empties the tile list.
        var shown = screen.lst_IngameBall[tile].m_sIngameBall!;
        screen.lst_IngameBall[tile].btn_IngameBall!.onClick.Invoke();
        Assert.True(host.StepUntil(() => screen.lst_IngameBall.Count == 0, 90));
        Assert.Equal(shown.m_iItemID, InGameMgr.Instance.GetCurrentUserInfo()!.GetSelectBall()!.m_iItemID);
        // Ties the tile's position to the tutorial's list of balls, so a tile showing the wrong
        // ball fails even if the press selects what it shows.
        Assert.Equal(InGameMgr.TUTORIAL_BALL_IDS[tile], shown.m_iItemID);
    }

    // Ball kind, straight shown, curve shown, control chosen.
    [Theory]
    [InlineData(E_ITEM_CATEGORY_DETAIL.NOVICE_BALL, true, true, E_BALL_CONTROL.STRAIGHT)]
    [InlineData(E_ITEM_CATEGORY_DETAIL.GENERAL, true, true, E_BALL_CONTROL.STRAIGHT)]
    [InlineData(E_ITEM_CATEGORY_DETAIL.CURVE_BALL, false, true, E_BALL_CONTROL.CURVE)]
    [InlineData(E_ITEM_CATEGORY_DETAIL.POWER_BALL, true, false, E_BALL_CONTROL.STRAIGHT)]
    public void The_ball_kind_sets_the_throw_buttons(E_ITEM_CATEGORY_DETAIL kind, bool straight, bool curve, E_BALL_CONTROL control)
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var screen = TutorialBoot.ToRunner(host);
        InGameMgr.Instance.m_eBeforeMyControl = E_BALL_CONTROL.CURVE;
        // Starts from the opposite of the expected control, so the final check passes only if
        // EnableButtonState really switched it.
        InGameMgr.Instance.ChangeBallControl(control == E_BALL_CONTROL.STRAIGHT ? E_BALL_CONTROL.CURVE : E_BALL_CONTROL.STRAIGHT);
        // Shows the throw buttons first, so one found hidden afterwards was hidden by the ball's
        // kind.
        screen.Visible_BallControl(true);
        screen.EnableButtonState(kind);
        Assert.Equal(straight, screen.FindControl("btn_Straight")!.activeSelf);
        Assert.Equal(curve, screen.FindControl("btn_Curve")!.activeSelf);
        Assert.Equal(control, InGameMgr.Instance.m_cInput!.m_eBallControlType);
    }

    [Fact]
    public void The_needle_speed_comes_from_the_selected_ball_at_half_speed()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var screen = TutorialBoot.ToRunner(host);
        foreach (var ball in InGameMgr.GetTutorialBallData())
        {
            InGameMgr.Instance.SelectBall(ball);
            screen.SetVisible_InputPower(true);
            var item = ball.GetItem()!;
            // Half the ball's speed, cut down to a whole number: 25 would give 12. The expected
            // values use the same cast, so rounding up on the screen would fail.
            Assert.Equal(((int)(item.m_iMinNeedSpeed * 0.5f), (int)(item.m_iMaxNeedSpeed * 0.5f)), (screen.minNeedleSpeed, screen.maxNeedleSpeed));
            Assert.True(screen.maxNeedleSpeed > 0, "a tutorial ball without a needle speed");
            // Closed again so that the next ball opens the power input afresh and its own speeds
            // are read.
            screen.SetVisible_InputPower(false);
        }
        // Confirms that the loop covered the tutorial's full set of balls and did not pass on a
        // short or empty list.
        Assert.Equal(InGameMgr.TUTORIAL_BALL_IDS.Length, InGameMgr.GetTutorialBallData().Count);
    }

    [Fact]
    public void The_opening_flight_cannot_be_skipped_and_the_idle_drag_hint_never_shows()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var screen = TutorialBoot.ToScene(host);
        int frames = 0;
        // Steps one frame at a time so that the skip button is checked throughout the flight. The
        // counter rises only while the runner is missing, so it ends as the number of frames
        // stepped. If the runner never comes it ends at 301, about 10 seconds, and the range check
        // below fails.
        while (TutorialBoot.Runner == null && frames++ < 30 * 10)
        {
            Assert.False(screen.FindControl("btn_Skip")!.activeInHierarchy, "the skip button shows during the opening");
            host.StepFrames(1);
        }
        // The flight runs its full five seconds.
        Assert.InRange(frames / 30f, 5f, 6f);
        // Asks for the hint outright; the tutorial's screen must leave it hidden all the same.
        Send(SceneMsgID.INGAME_UI_INPUT_GUIDE, true);
        Assert.False(screen.FindPath("Center/Input/InputGuide")!.gameObject.activeSelf);
        // The guides all start hidden; the runner's first row shows none of them.
        foreach (var guide in new[] { "Center/Drag_LeftRight", "Left/ChangeBall_Touch", "Left/Change_Curve", "Center/SelectBall/Tutorial", "Center/Throw_Straight", "Center/Throw_Curve" })
            Assert.False(screen.FindPath(guide)!.gameObject.activeSelf, guide);
    }

    [Fact]
    public void The_turn_buttons_follow_the_turn_only_while_the_runner_does_not_hold_them()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var screen = TutorialBoot.ToRunner(host);
        // While the runner holds the block, the turn event must not bring back buttons that were
        // hidden. The same event sent after SetBlock(false) must show them, which proves that the
        // block made the difference.
        Assert.True(screen.m_bBlock);
        screen.Visible_BallControl(false);
        Send(SceneMsgID.INGAME_UI_UPDATE_MY_TURN, true);
        Assert.False(screen.FindControl("btn_Straight")!.activeSelf);
        screen.SetBlock(false);
        Send(SceneMsgID.INGAME_UI_UPDATE_MY_TURN, true);
        Assert.True(screen.FindControl("btn_Straight")!.activeSelf);
        Assert.True(screen.FindControl("btn_ChangeBall")!.activeSelf);
    }

    [Fact]
    public void The_reward_event_presents_the_granted_list_and_its_button_leaves_for_the_lobby()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        TutorialBoot.ToRunner(host);
        var rewards = new RewardList(new ProbabilityItemBox(UIPopup_Finish_Tutorial.TUTORIAL_BOX_ID), true);
        // Read after the reward list has been built, so anything granted in building it is already
        // counted and the presentation must add nothing.
        int gold = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney;
        Send(SceneMsgID.REWARD_DIRECTION_TUTORIAL, rewards);
        var direction = Assert.IsType<UIPopup_Reward_Direction>(UIMgr.Instance.PeekCurrentPopup());
        Assert.Equal(rewards.lst_Reward.Count, direction.RewardCount);
        // Presenting grants nothing more.
        Assert.Equal(gold, SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney);
        // Something other than a reward list opens nothing.
        Send(SceneMsgID.REWARD_DIRECTION_TUTORIAL, "not a list");
        Assert.Same(direction, UIMgr.Instance.PeekCurrentPopup());
        // The cards play through to the result; only then does the press lead back to the lobby.
        Assert.True(host.StepUntil(() => direction.m_bResultShown, 30 * 60), "the presentation did not reach its result");
        TutorialBoot.Press(direction, "btn_Touch");
        // The scene change takes time, so up to 30 seconds of frames are allowed for the lobby to
        // become current.
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.LOBBY, 30 * 30));
    }

    [WindowFact]
    public void The_screen_with_its_guide_is_drawn_in_a_window()
    {
        WindowDisplay.Require();
        // A fresh name for each run, so an older picture or a parallel run cannot be mistaken for
        // this one.
        string file = Path.Combine(Path.GetTempPath(), "pinrally-tutorial-" + Guid.NewGuid().ToString("N") + ".png");
        // Declared out here because the point is measured while the host lives but used after it
        // has been disposed.
        System.Numerics.Vector2 guideAt;
        using (var w = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960 }))
        {
            Engine.Rendering.Renderer.Install(host);
            TutorialBoot.ToRunner(host);
            var runner = TutorialBoot.Runner!;
            var guide = runner.m_uTutorialObject!.transform.Find("TextBG")!;
            Assert.True(guide.gameObject.activeInHierarchy);
            var text = guide.gameObject.GetComponentInChildren<Engine.UI.Text>()!;
            Assert.Equal(CommonData.Instance.GetLocalString(runner.CurrentRow!.m_nDesc), text.text);
            // Without this, a missing text on both sides would satisfy the comparison above.
            Assert.NotEqual("", text.text);
            var rt = guide.gameObject.GetComponent<Engine.UI.RectTransform>()!;
            // A point of the panel near its left edge, clear of the text.
            guideAt = rt.LocalToScreen(new System.Numerics.Vector2(rt.rect.xMin + 8f, 0f));
            host.Options.ScreenshotPath = file;
            // Makes the next frame the host's last, so the single step that follows draws the
            // guide and writes the picture.
            host.Options.Frames = host.FramesRun + 1;
            host.StepFrames(1);
        }
        // The picture is looked for only after the using block has closed the host.
        Assert.True(File.Exists(file), "no screenshot written");
        var shot = WindowShot.Picture.Load(file);
        Console.WriteLine("screenshot: " + file);
        Assert.True(shot.DistinctColours() > 40, $"the frame is nearly blank ({shot.File})");
        var panel = shot.At(guideAt);
        // The three colour channels must average above 0.6, as they do on a light panel; a dark
        // scene showing through at that point would fall short.
        Assert.True(panel.X + panel.Y + panel.Z > 1.8f, $"the guide panel is not drawn at {guideAt}: {panel} ({shot.File})");
    }
}
