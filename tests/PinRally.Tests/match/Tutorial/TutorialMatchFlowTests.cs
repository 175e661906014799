using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.Input;
using PinRally.Engine.Storage;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match.tutorial;

/// <summary>A new player's first run, played by hand: boot loading, the guided match, the starter box, the lobby.</summary>
public class TutorialMatchFlowTests
{
    /// <summary>Where the ball shows, in pointer pixels (top-left origin).</summary>
    private static Vector2 BallOnScreen()
    {
        var ball = InGameMgr.Instance.ball;
        Assert.NotNull(ball);
        var sp = MatchView.WorldToScreen(ball!.transform.position);
        Assert.NotNull(sp);
        return new Vector2(sp!.Value.X, Input.ScreenHeight - sp.Value.Y);
    }

    /// <summary>
    /// A fresh player booted into the guided match, the pointer driven by the body's scripted input; the real
    /// input source comes back whatever the body does.
    /// </summary>
    private static void InGuidedMatch(GameTestWorld w, Action<GameHost, ScriptedInput> body)
    {
        var host = w.Host!;
        var input = new ScriptedInput();
        TutorialBoot.ToRunner(host);
        Input.Source = input;
        try
        {
            body(host, input);
        }
        finally
        {
            Input.Source = new ScriptedInput();
        }
    }

    /// <summary>The curve throw row, with the ball at rest and waiting for the finger.</summary>
    private static bool AtCurveRowReadyToThrow(Tutorial_Ingame r) =>
        (r.CurrentStep, r.m_iCurrentNumber) == (2, 8)
        && InGameMgr.Instance.CurrentPhase == E_PHASE.INPUT && InGameMgr.Instance.ball != null && !InGameMgr.Instance.m_bBallDirection;

    /// <summary>Puts the finger down on the ball and holds it there until the aiming row comes; answers where it went down.</summary>
    private static Vector2 FingerOnBallUntilAimRow(GameHost host, ScriptedInput input, Tutorial_Ingame r)
    {
        var start = BallOnScreen();
        input.PointerPosition = start;
        input.PointerDown = true;
        Assert.True(host.StepUntil(() => r.m_iCurrentNumber == 9 && !r.m_bNext, 60), "the aiming row did not come with the finger on the ball");
        return start;
    }

    /// <summary>The finger, still down, drawn straight back from where it went down.</summary>
    private static void PullStraightBack(GameHost host, ScriptedInput input, Vector2 start)
    {
        for (int i = 1; i <= 10; i++) { input.PointerPosition = start + new Vector2(0f, 30f * i); host.StepFrames(1); }
    }

    /// <summary>Lifts the finger as the timing needle passes the middle.</summary>
    private static void LetGoAtNeedleMiddle(GameHost host, ScriptedInput input, UI_Tutorial screen)
    {
        host.StepUntil(() => MathF.Abs(screen.HIT_RATE) < 4f, 90);
        input.PointerDown = false;
    }

    /// <summary>A tap anywhere: down one frame, up the next.</summary>
    private static void Tap(GameHost host, ScriptedInput input)
    {
        input.PointerPosition = new Vector2(20f, 20f);
        input.PointerDown = true;
        host.StepFrames(1);
        input.PointerDown = false;
        host.StepFrames(1);
    }

    /// <summary>Finger on the ball, wait for the pull row, pull back (and sideways), let go with the needle in the middle.</summary>
    private static void Throw(GameHost host, ScriptedInput input, float sideways)
    {
        var start = BallOnScreen();
        input.PointerPosition = start;
        input.PointerDown = true;
        host.StepFrames(25);
        for (int i = 1; i <= 12; i++)
        {
            input.PointerPosition = start + new Vector2(sideways * i / 12f, 420f * i / 12f);
            host.StepFrames(1);
        }
        host.StepFrames(10);
        // Let go as the timing needle passes the middle, as the guide asks.
        LetGoAtNeedleMiddle(host, input, UIMgr.Instance.GetCurrentUI<UI_Tutorial>()!);
        host.StepFrames(2);
    }

    /// <summary>
    /// Plays the guided match as a new player would: taps through the talk rows and throws on the throw rows.
    /// <paramref name="rowHandler"/> may play a row its own way (true when it did).
    /// </summary>
    internal static (HashSet<(int, int)> Seen, int Throws) PlayGuidedMatch(GameHost host, ScriptedInput input, Func<Tutorial_Ingame, bool>? rowHandler)
    {
        var seen = new HashSet<(int, int)>();
        int throws = 0;
        for (int guard = 0; guard < 30 * 60 * 4 && UIMgr.Instance.GetCurrentUI<UI_Tutorial>()?.Tutorial is Tutorial_Ingame r; guard++)
        {
            seen.Add((r.CurrentStep, r.m_iCurrentNumber));
            if (r.m_bNext || r.CurrentRow == null) { host.StepFrames(1); continue; }
            if (rowHandler != null && rowHandler(r)) continue;
            var touch = (TutorialBase.E_TOUCH_EVENT)r.CurrentRow.m_nOnTouch;
            bool throwRow = (r.CurrentStep, r.m_iCurrentNumber) is (1, 2) or (2, 8);
            if (throwRow && InGameMgr.Instance.CurrentPhase == E_PHASE.INPUT && InGameMgr.Instance.ball != null)
            {
                // The second throw is pulled well to the side: it curves round the crate the tutorial's item drops mid-lane.
                Throw(host, input, r.CurrentStep == 2 ? 200f : 0f);
                throws++;
            }
            else if (touch is TutorialBase.E_TOUCH_EVENT.TOUCH or TutorialBase.E_TOUCH_EVENT.ANIMATION_TOUCH && !throwRow) Tap(host, input);
            else host.StepFrames(1);
            Assert.True(throws <= 12, "the throw is taught again and again");
        }
        return (seen, throws);
    }

    [Fact]
    public void Tapping_the_offered_ball_itself_picks_it_once_and_the_curve_throw_can_still_be_made()
    {
        using var w = new GameTestWorld();
        InGuidedMatch(w, (host, input) =>
        {
            var screen = UIMgr.Instance.GetCurrentUI<UI_Tutorial>()!;
            bool tappedTile = false;
            bool AtPick(Tutorial_Ingame r)
            {
                if ((r.CurrentStep, r.m_iCurrentNumber) != (2, 4) || tappedTile) return false;
                // Wait for the carousel's tiles, then press the one the guide points at, as a player does.
                if (screen.lst_IngameBall.Count < 2 || InGameMgr.Instance.m_bBallDirection) { host.StepFrames(1); return true; }
                var tile = screen.lst_IngameBall[1].m_urtRoot!;
                input.PointerPosition = tile.ScreenCenter();
                input.PointerDown = true;
                input.PointerDown = false; // a quick click, within one frame
                host.StepFrames(2);
                tappedTile = true;
                // The ball rolls in once and comes to rest on its spot, in front of the foul line.
                Assert.True(host.StepUntil(() => InGameMgr.Instance.ball is { } b && !b.m_bDirection, 90), "the new ball never came to rest");
                var ball = InGameMgr.Instance.ball!;
                Assert.Equal(InGameMgr.BALL_START_POSITION.Z, ball.transform.position.Z, 2);
                Assert.Equal(InGameMgr.TUTORIAL_BALL_IDS[1], InGameMgr.Instance.GetCurrentUserInfo()!.GetSelectBall()!.m_iItemID);
                Assert.Single(PinRally.Engine.Core.SceneWorld.Current.AllObjects(), g => g.IsAlive && g.activeInHierarchy && g.GetComponent<BallObject>() != null && !g.name.StartsWith("Item_"));
                return true;
            }
            var (seen, throws) = PlayGuidedMatch(host, input, AtPick);
            Assert.True(tappedTile, "the pick row never came: " + string.Join(" ", seen));
            Assert.True(throws >= 2, "the curve throw could not be made: " + string.Join(" ", seen));
            Assert.Contains((2, 11), seen);
            Assert.IsType<UIPopup_Finish_Tutorial>(UIMgr.Instance.PeekCurrentPopup());
        });
    }

    /// <summary>
    /// At the pick row, with the carousel settled: the hint stands level with the taught tile and points at it;
    /// <paramref name="press"/> presses a tile at a window point; then the answer is checked.
    /// </summary>
    internal static void AtSettledPick(GameHost host, ScriptedInput? input, Action<UI_Tutorial, UI_IngameBall, UI_IngameBall, Action<Vector2>> body,
        Action<Vector2>? press = null)
    {
        var screen = UIMgr.Instance.GetCurrentUI<UI_Tutorial>()!;
        bool done = false;
        bool AtPick(Tutorial_Ingame r)
        {
            if ((r.CurrentStep, r.m_iCurrentNumber) != (2, 4) || r.m_bNext || done) return false;
            if (screen.lst_IngameBall.Count < 3 || InGameMgr.Instance.m_bBallDirection) { host.StepFrames(1); return true; }
            host.StepFrames(10);
            var taught = screen.lst_IngameBall.Single(t => t.m_sIngameBall!.m_iItemID == Tutorial_Ingame.TaughtBall!.m_iItemID);
            var other = screen.lst_IngameBall.First(t => t != taught);
            body(screen, taught, other, press ?? (at =>
            {
                input!.PointerPosition = at;
                input.PointerDown = true; host.StepFrames(1);
                input.PointerDown = false; host.StepFrames(1);
            }));
            done = true;
            return true;
        }
        var (seen, _) = PlayGuidedMatch(host, input ?? new ScriptedInput(), AtPick);
        Assert.True(done, "the pick row never came: " + string.Join(" ", seen));
    }

    /// <summary>The hint "← tap this ball" is level with the taught tile and just right of it.</summary>
    internal static void AssertHintAtTile(UI_Tutorial screen, UI_IngameBall taught)
    {
        var hint = screen.FindPath("Center/SelectBall/Tutorial")!.gameObject.GetComponent<PinRally.Engine.UI.RectTransform>()!;
        Assert.True(hint.gameObject.activeInHierarchy, "the pick hint is not shown");
        var h = hint.ScreenCenter();
        var tile = taught.m_urtRoot!;
        var t = tile.ScreenCenter();
        var right = tile.LocalToScreen(new Vector2(tile.rect.xMax, tile.rect.center.Y));
        float halfTile = MathF.Abs(tile.LocalToScreen(new Vector2(0f, tile.rect.yMax)).Y - t.Y);
        Assert.True(MathF.Abs(h.Y - t.Y) < halfTile * 0.25f, $"the hint at {h} is not level with the taught tile at {t}");
        var left = hint.LocalToScreen(new Vector2(hint.rect.xMin, hint.rect.center.Y));
        Assert.InRange(left.X - right.X, 0f, 20f);
    }

    [Fact]
    public void The_pick_hint_points_at_the_taught_tile_and_a_press_on_another_tile_takes_nothing()
    {
        using var w = new GameTestWorld();
        InGuidedMatch(w, (host, input) => AtSettledPick(host, input, PressOtherThenTaught(host)));
    }

    /// <summary>The pick row's answer to a press on another tile (nothing) and then on the taught one (that ball).</summary>
    internal static Action<UI_Tutorial, UI_IngameBall, UI_IngameBall, Action<Vector2>> PressOtherThenTaught(GameHost host) =>
        (screen, taught, other, press) =>
        {
            AssertHintAtTile(screen, taught);
            var runner = TutorialBoot.Runner!;
            int before = InGameMgr.Instance.GetCurrentUserInfo()!.GetSelectBall()!.m_iItemID;
            press(other.m_urtRoot!.ScreenCenter());
            host.StepFrames(20);
            // Refused: still the pick row, the carousel open, the hint up and the ball in hand unchanged.
            Assert.Equal((2, 4), (runner.CurrentStep, runner.m_iCurrentNumber));
            Assert.False(runner.m_bNext);
            Assert.Equal(3, screen.lst_IngameBall.Count);
            Assert.True(screen.m_bSelectLock);
            Assert.Equal(before, InGameMgr.Instance.GetCurrentUserInfo()!.GetSelectBall()!.m_iItemID);
            AssertHintAtTile(screen, taught);

            press(taught.m_urtRoot!.ScreenCenter());
            Assert.True(host.StepUntil(() => screen.lst_IngameBall.Count == 0, 90), "the taught tile did not close the carousel");
            Assert.Equal(Tutorial_Ingame.TaughtBall!.m_iItemID, InGameMgr.Instance.GetCurrentUserInfo()!.GetSelectBall()!.m_iItemID);
            Assert.True(runner.m_iCurrentNumber >= 5);
        };

    [Fact]
    public void The_change_ball_hint_points_at_its_button_and_leaves_the_ball_clear()
    {
        using var w = new GameTestWorld();
        InGuidedMatch(w, (host, input) =>
        {
            bool looked = false;
            bool Look(Tutorial_Ingame r)
            {
                if (looked || (r.CurrentStep, r.m_iCurrentNumber) != (2, 3) || r.m_bNext || InGameMgr.Instance.ball is not { m_bDirection: false }) return false;
                var screen = UIMgr.Instance.GetCurrentUI<UI_Tutorial>()!;
                var hint = screen.FindPath("Left/ChangeBall_Touch")!.gameObject.GetComponent<PinRally.Engine.UI.RectTransform>()!;
                var button = screen.FindControl("btn_ChangeBall")!.GetComponent<PinRally.Engine.UI.RectTransform>()!;
                Assert.True(hint.gameObject.activeInHierarchy && button.gameObject.activeInHierarchy);
                var ball = BallOnScreen();
                var words = ScreenBox.Of(hint);
                // The ball shows about 140 pixels wide: its middle and a margin of its half stay clear of the words.
                const float half = 70f;
                Assert.False(words.Overlaps(new ScreenBox(ball.X - half, ball.Y - half, ball.X + half, ball.Y + half)), $"the hint {words} lies over the ball at {ball}");
                // Right above the button it points down at.
                var bc = button.ScreenCenter();
                Assert.True(words.B <= ScreenBox.Of(button).T + 1f && bc.X > words.L && bc.X < words.R, $"the hint {words} is not above the button at {bc}");
                looked = true;
                return false;
            }
            PlayGuidedMatch(host, input, Look);
            Assert.True(looked, "the change-ball row never came with the ball at rest");
        });
    }

    /// <summary>The guide's text box of the row in force: shown, and its words.</summary>
    private static (bool Shown, string Words) GuideText(Tutorial_Ingame r)
    {
        var box = r.m_uTutorialObject?.transform.Find("TextBG");
        return (box?.gameObject.activeInHierarchy == true, box?.Find("txt_Desc")?.gameObject.GetComponent<PinRally.Engine.UI.Text>()?.text ?? "");
    }

    [Fact]
    public void The_crate_line_is_shown_while_the_crate_sits_on_the_lane()
    {
        using var w = new GameTestWorld();
        InGuidedMatch(w, (host, input) =>
        {
            string crateLine = UIShared.Text(TutorialBase.GetTutorialData(E_TUTORIAL.INGAME, 2)[1].m_nDesc);
            int crateFrames = 0, shownFrames = 0;
            bool Look(Tutorial_Ingame r)
            {
                bool crate = PinRally.Engine.Core.SceneWorld.Current.AllObjects().Any(g => g.IsAlive && g.activeInHierarchy && g.GetComponent<ObstacleObject>() != null);
                if (r.CurrentStep == 2 && r.m_iCurrentNumber == 1 && crate && InGameMgr.Instance.CurrentPhase == E_PHASE.INPUT)
                {
                    crateFrames++;
                    var (shown, words) = GuideText(r);
                    if (shown && words == crateLine) shownFrames++;
                }
                return false;
            }
            PlayGuidedMatch(host, input, Look);
            Assert.True(crateFrames > 30, "the crate never sat on the lane in the crate row: " + crateFrames);
            // Every frame of it, after the row's first frame has made the box.
            Assert.InRange(shownFrames, crateFrames - 1, crateFrames);
        });
    }

    [Fact]
    public void The_guided_ball_pick_offers_no_cancel_and_a_tap_where_it_would_be_keeps_the_taught_ball()
    {
        using var w = new GameTestWorld();
        InGuidedMatch(w, (host, input) =>
        {
            var screen = UIMgr.Instance.GetCurrentUI<UI_Tutorial>()!;
            bool tapped = false;
            bool AtPick(Tutorial_Ingame r)
            {
                if ((r.CurrentStep, r.m_iCurrentNumber) != (2, 4) || tapped) return false;
                if (screen.lst_IngameBall.Count < 2 || InGameMgr.Instance.m_bBallDirection) { host.StepFrames(1); return true; }
                // The carousel has settled (the match screen shows its cancel 0.2 s after this).
                host.StepFrames(15);
                var cancel = screen.FindControl("btn_Select_Cancel")!;
                Assert.False(cancel.activeInHierarchy, "the guided pick shows a cancel button");
                input.PointerPosition = cancel.GetComponent<PinRally.Engine.UI.RectTransform>()!.ScreenCenter();
                input.PointerDown = true; host.StepFrames(1);
                input.PointerDown = false; host.StepFrames(1);
                tapped = true;
                Assert.True(host.StepUntil(() => !InGameMgr.Instance.m_bBallDirection && InGameMgr.Instance.ball is { m_bDirection: false }, 90));
                Assert.Equal(600203103, InGameMgr.Instance.GetCurrentUserInfo()!.GetSelectBall()!.m_iItemID);
                return true;
            }
            var (seen, _) = PlayGuidedMatch(host, input, AtPick);
            Assert.True(tapped, "the pick row never came: " + string.Join(" ", seen));
        });
    }

    [Fact]
    public void The_curve_row_takes_a_pull_straight_back_then_to_the_side_as_its_text_says()
    {
        using var w = new GameTestWorld();
        InGuidedMatch(w, (host, input) =>
        {
            var screen = UIMgr.Instance.GetCurrentUI<UI_Tutorial>()!;
            bool curved = false, needleRowWhileHeld = false;
            string aimText = "";
            float angle = 0f;
            bool CurveByText(Tutorial_Ingame r)
            {
                if (curved || !AtCurveRowReadyToThrow(r)) return false;
                curved = true;
                var start = FingerOnBallUntilAimRow(host, input, r);
                aimText = r.m_uTutorialObject?.GetComponentsInChildren<PinRally.Engine.UI.Text>().FirstOrDefault()?.text ?? "";
                // As the guide says: straight back first ...
                PullStraightBack(host, input, start);
                // ... then to the side, the finger still down.
                for (int i = 1; i <= 10; i++) { input.PointerPosition = start + new Vector2(16f * i, 300f); host.StepFrames(1); }
                var aim = InGameMgr.Instance.m_cInput!;
                Assert.True(aim.FirePossible(), "the pull back was not taken");
                angle = aim.ANGLE;
                needleRowWhileHeld = host.StepUntil(() => r.m_iCurrentNumber == 10 && !r.m_bNext, 30);
                LetGoAtNeedleMiddle(host, input, screen);
                host.StepFrames(2);
                Assert.True(aim.FIRE || InGameMgr.Instance.CurrentPhase != E_PHASE.INPUT, "letting go did not throw");
                return true;
            }
            var (seen, _) = PlayGuidedMatch(host, input, CurveByText);
            Assert.True(curved, "the curve throw row never came: " + string.Join(" ", seen));
            Assert.True(MathF.Abs(angle) > 5f, $"moving the finger to the side did not aim the throw (angle {angle})");
            Assert.True(needleRowWhileHeld, "pulled back and to the side, the guide never moved on to letting go: " + string.Join(" ", seen));
            Assert.Contains((2, 11), seen);
            Assert.Contains("first", aimText);
        });
    }

    [Fact]
    public void A_curve_release_in_the_middle_after_a_short_side_drag_is_thrown_not_thrown_away()
    {
        using var w = new GameTestWorld();
        InGuidedMatch(w, (host, input) =>
        {
            var screen = UIMgr.Instance.GetCurrentUI<UI_Tutorial>()!;
            bool done = false, thrown = false;
            var rowsAfter = new List<int>();
            bool ShortSide(Tutorial_Ingame r)
            {
                if (done || !AtCurveRowReadyToThrow(r)) return false;
                done = true;
                var start = FingerOnBallUntilAimRow(host, input, r);
                PullStraightBack(host, input, start);
                // Only a little to the side: less than the guide's own drag length.
                for (int i = 1; i <= 5; i++) { input.PointerPosition = start + new Vector2(6f * i, 300f); host.StepFrames(1); }
                var aim = InGameMgr.Instance.m_cInput!;
                Assert.True(aim.FirePossible(), "the pull back was not taken");
                LetGoAtNeedleMiddle(host, input, screen);
                for (int i = 0; i < 10; i++)
                {
                    host.StepFrames(1);
                    rowsAfter.Add(r.m_iCurrentNumber);
                    thrown |= aim.FIRE || InGameMgr.Instance.CurrentPhase != E_PHASE.INPUT;
                }
                return true;
            }
            var (seen, _) = PlayGuidedMatch(host, input, ShortSide);
            Assert.True(done, "the curve throw row never came: " + string.Join(" ", seen));
            Assert.True(thrown, "letting go in the middle did not throw: rows " + string.Join(" ", rowsAfter));
            Assert.DoesNotContain(8, rowsAfter);
            Assert.Contains((2, 11), seen);
        });
    }

    [Fact]
    public void A_curve_let_go_before_any_side_drag_says_why_it_starts_over()
    {
        using var w = new GameTestWorld();
        InGuidedMatch(w, (host, input) =>
        {
            bool done = false;
            string said = "";
            int rowAfter = 0;
            bool LetGoEarly(Tutorial_Ingame r)
            {
                if (done || !AtCurveRowReadyToThrow(r)) return false;
                done = true;
                FingerOnBallUntilAimRow(host, input, r);
                input.PointerDown = false;
                host.StepFrames(3);
                rowAfter = r.m_iCurrentNumber;
                said = r.m_uTutorialObject?.GetComponentsInChildren<PinRally.Engine.UI.Text>().FirstOrDefault()?.text ?? "";
                return true;
            }
            var (seen, _) = PlayGuidedMatch(host, input, LetGoEarly);
            Assert.True(done, "the curve throw row never came: " + string.Join(" ", seen));
            Assert.Equal(8, rowAfter);
            Assert.Equal(CommonData.Instance.GetLocalString(Tutorial_Ingame.TOO_LITTLE_SIDE_TEXT), said);
            // Told why, the player throws again and the match goes on.
            Assert.Contains((2, 11), seen);
        });
    }

    [Fact]
    public void A_new_player_is_guided_through_both_throws_gets_the_starter_box_and_reaches_the_lobby()
    {
        using var w = new GameTestWorld();
        InGuidedMatch(w, (host, input) =>
        {
            var runner = TutorialBoot.Runner!;
            Assert.Equal((1, 1), (runner.CurrentStep, runner.m_iCurrentNumber));
            Assert.False(runner.CheckInput());

            var errors = new List<string>();
            void Catch(PinRally.Engine.Core.LogLevel level, string line) { if (level == PinRally.Engine.Core.LogLevel.Error) errors.Add(line); }
            PinRally.Engine.Core.Log.LineWritten += Catch;
            var hud = UIMgr.Instance.GetCurrentUI<UI_Tutorial>()!;
            bool buttonsShown = false;
            var words = new HashSet<string>();
            var pinStates = new HashSet<E_PIN_STATE>();
            bool Look(Tutorial_Ingame r)
            {
                // The words a strike or a spare brings over the lane, and the states the rules judged.
                if (EffectMgr.Instance.GetEffectObject(hud.m_iEffectUniqueID_PinState) is { IsAlive: true } fx
                    && fx.GetComponent<PinRally.Engine.UI.Text>() is { } word) words.Add(word.text);
                if (InGameMgr.Instance.CurrentPhase == E_PHASE.SCORE && InGameMgr.Instance.m_cRule is { } rule)
                    pinStates.Add((E_PIN_STATE)rule.GetCurrentUserPinState());
                // "These buttons switch between straight and curve throws": the buttons are there to be seen.
                if ((r.CurrentStep, r.m_iCurrentNumber) == (2, 2))
                    buttonsShown = hud.FindControl("btn_Straight")!.activeInHierarchy && hud.FindControl("btn_Curve")!.activeInHierarchy;
                return false;
            }
            var (seen, throws) = PlayGuidedMatch(host, input, Look);
            PinRally.Engine.Core.Log.LineWritten -= Catch;
            Assert.True(buttonsShown, "the row about the throw buttons showed no buttons");
            Assert.True(pinStates.Contains(E_PIN_STATE.STRIKE) || pinStates.Contains(E_PIN_STATE.SPARE), "no strike or spare was thrown: the check below proves nothing");
            if (pinStates.Contains(E_PIN_STATE.STRIKE)) Assert.Contains("Strike!", words);
            if (pinStates.Contains(E_PIN_STATE.SPARE)) Assert.Contains("Spare!", words);
            Assert.True(throws >= 2, "fewer than two throws were made: " + string.Join(" ", seen) + " phase " + InGameMgr.Instance.CurrentPhase + " popup " + UIMgr.Instance.PeekCurrentPopup()?.UIID);
            // Every row of both steps was in force at some point, except a row a throw made early skips.
            foreach (var row in new[] { (1, 1), (1, 2), (1, 4), (2, 2), (2, 3), (2, 4), (2, 6), (2, 7), (2, 8), (2, 11) })
                Assert.True(seen.Contains(row), row + " never in force: " + string.Join(" ", seen) + " throws " + throws);

            // The match tutorial is over: the finish pop-up with the reward tutorial over it.
            var finish = Assert.IsType<UIPopup_Finish_Tutorial>(UIMgr.Instance.PeekCurrentPopup());
            Assert.NotEqual("", finish.GetLabelTxt("txt_Title")!.text);
            Assert.True(errors.Count == 0, "error lines during the guided match: " + string.Join(" | ", errors));
            var screen = UIMgr.Instance.GetCurrentUI<UI_Tutorial>()!;
            Assert.Equal(E_TUTORIAL.INGAME_REWARD, screen.m_eTutorialType);
            Assert.IsType<TutorialBase>(screen.Tutorial);
            var done = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!;
            Assert.False(done.m_bIngameTutorial);
            Assert.Equal(new[] { 1, 2 }, done.lst_Tutorial!.Take(2));

            int goldBefore = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney;
            TutorialBoot.Press(finish, "btn_Open");
            Assert.True(done.m_bIngameTutorial);
            Assert.True(SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney > goldBefore, "the box's gold was not credited");
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Reward_Direction, 30));
            var direction = (UIPopup_Reward_Direction)UIMgr.Instance.PeekCurrentPopup()!;
            Assert.True(direction.RewardCount > 0);
            Assert.True(host.StepUntil(() => direction.m_bResultShown, 30 * 60), "the presentation did not reach its result");
            TutorialBoot.Press(direction, "btn_Touch");
            Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.LOBBY, 30 * 30), "the lobby was not reached");
        });

        // The saved record, read back from the store, sends the next boot to the lobby.
        var record = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!;
        record.Init();
        Assert.False(new LoadingScene().CheckTutorial());
        Assert.True(CommonData.Instance.LoadData(E_USER_DATA.DATA_TUTORIAL, "", true));
        Assert.True(new LoadingScene().CheckTutorial());
    }
}
