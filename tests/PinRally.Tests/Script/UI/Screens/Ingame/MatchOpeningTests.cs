/*
 * Boots a match headless through the game's own start-up and follows its opening: camera flight,
 * objective card, then the unlocked match. Boot returns while the flight is still running, so each
 * test sees the opening from near its start. Tap and Throw play the finger through the window's
 * scripted pointer, stepping frames between changes so that the game sees each one. Waits are
 * bounded in frames, with 30 taken as a second, and EndMatch runs in a finally block so a failed
 * assertion still ends the match.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>The opening of a match started as the stage launch starts it: camera flight, objective card, progress line.</summary>
public class MatchOpeningTests
{
    /// <summary>
    /// A missing control or one without a Text gives an empty string, so the caller's comparison
    /// fails with the expected words instead of a null reference.
    /// </summary>
    internal static string TextOf(UI_Ingame hud, string control) => hud.FindControl(control)?.GetComponent<Text>()?.text ?? "";

    /// <summary>
    /// Steps until the display exists, the camera flight is running and no pop-up is open, for at
    /// most 300 frames. Running out of frames is not reported here: the result is whatever display
    /// is current, possibly null, which callers assert on.
    /// </summary>
    internal static UI_Ingame? Boot(GameHost host, int stageId)
    {
        GameOptions.Current = new GameOptions { Headless = host.IsHeadless, StageId = stageId, Seed = 7 };
        GameApp.Boot(host);
        host.StepUntil(() => UIMgr.Instance.GetCurrentUI<UI_Ingame>() is { } h && CameraMgr.Instance.m_bCameraWorking
            && UIMgr.Instance.PopupCount() == 0, 300);
        return UIMgr.Instance.GetCurrentUI<UI_Ingame>();
    }

    /// <summary>
    /// Needs a headless host, since the window is cast to reach its scripted pointer. The target
    /// must have a RectTransform.
    /// </summary>
    internal static void Tap(GameHost host, GameObject target)
    {
        var input = ((HeadlessWindow)host.Window).Scripted;
        // A frame runs before the centre is read, so the press goes where the target stands after
        // that frame's update.
        host.StepFrames(1);
        input.PointerPosition = target.GetComponent<RectTransform>()!.ScreenCenter();
        // Held for three frames, then released with a frame of its own, so the release has been
        // seen by the time this returns.
        input.PointerDown = true; host.StepFrames(3);
        input.PointerDown = false; host.StepFrames(1);
    }

    /// <summary>A straight pull from the ball, released once the gauge shows: the ball flies.</summary>
    internal static void Throw(GameHost host)
    {
        // The caller must wait until a ball is ready to throw: mgr.ball is used without a null
        // check and the press is made only once.
        var mgr = InGameMgr.Instance;
        var cam = CameraMgr.Instance.BaseCamera!;
        var input = ((HeadlessWindow)host.Window).Scripted;
        float h = host.Window.Height;
        var p = cam.WorldToScreenPoint(mgr.ball!.transform.position);
        var onBall = new Vector2(p.X, h - p.Y);
        input.PointerPosition = onBall;
        input.PointerDown = true;
        host.StepFrames(2);
        // Ten steps of 20 pixels, one a frame, end 200 pixels below the ball.
        for (int i = 1; i <= 10; i++) { input.PointerPosition = onBall + new Vector2(0, 20f * i); host.StepFrames(1); }
        var hud = UIMgr.Instance.GetCurrentUI<UI_Ingame>();
        // With no match display there is no gauge to wait for, so the wait ends at once.
        Assert.True(host.StepUntil(() => hud == null || hud.m_bNeedleBraker, 10), $"no gauge: input {mgr.m_cInput?.m_eInputType} touch {mgr.m_cInput?.TouchBall}");
        host.StepFrames(5);
        input.PointerDown = false;
        host.StepFrames(1);
        // Returns with m_bFire set, which lets a caller wait for it to clear as the sign that the
        // throw is over.
        Assert.True(host.StepUntil(() => mgr.m_bFire, 30), "the ball was not fired");
    }

    [Fact]
    public void A_stage_opens_with_its_flight_and_objective_card_and_its_progress_line_moves_as_pins_fall()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = Boot(host, 502001002);
            Assert.NotNull(hud);
            var mgr = InGameMgr.Instance;
            // The flight runs with its skip button; the match waits for it.
            Assert.True(hud!.FindControl("btn_Skip")!.activeSelf);
            Assert.False(hud.FindControl("img_CenterClearObject")!.activeSelf);
            Assert.True(hud.m_bLockStageState);
            Assert.False(hud.FindPath("Canvas/TopRoot/Top")!.gameObject.activeSelf);
            Assert.False(hud.FindControl("btn_Option")!.activeSelf, "the options button shows during the flight");
            Assert.False(hud.FindControl("btn_Info")!.activeSelf, "the score button shows during the flight");
            host.StepFrames(10);
            Assert.Equal(E_PHASE.READY, mgr.CurrentPhase);
            // The card is written from the stage: its title and its sentence with the goal filled in.
            Assert.Equal("Alley 1 - 2", TextOf(hud, "txt_Stage"));
            string sentence = TextOf(hud, "txt_ClearObjective");
            Assert.Contains("15", sentence);
            Assert.DoesNotContain("[n1]", sentence);
            Assert.StartsWith("Knock down", sentence);

            Tap(host, hud.FindControl("btn_Skip")!);
            // Five frames are far fewer than the rest of the five-second flight, so it is the skip
            // that brings the card and not the flight's own end.
            Assert.True(host.StepUntil(() => hud.FindControl("img_CenterClearObject")!.activeSelf, 5), "the card did not follow the skip");
            Assert.False(hud.FindControl("btn_Skip")!.activeSelf);
            // The top bar shows with the card, and with its words: never an empty panel.
            Assert.True(hud.FindPath("Canvas/TopRoot/Top")!.gameObject.activeSelf);
            Assert.Equal("Alley 1 - 2", TextOf(hud, "txt_ClearObject_StageName"));
            Assert.StartsWith("<color=yellow>Pins</color>:0/15 ", TextOf(hud, "txt_CurrentState"));
            Assert.True(host.StepUntil(() => !hud.m_bLockStageState, 60));
            Assert.False(CameraMgr.Instance.m_bCameraWorking);
            Assert.True(hud.FindControl("btn_Option")!.activeSelf);
            Assert.True(hud.FindPath("Canvas/TopRoot/Top")!.gameObject.activeSelf);
            Assert.True(hud.FindControl("btn_Info")!.activeSelf);
            Assert.Equal("Alley 1 - 2", TextOf(hud, "txt_ClearObject_StageName"));
            Assert.Equal("<color=yellow>Pins</color>:0/15 <color=cyan>Balls</color>:2/2 <color=lime>Frame</color>:1/3", TextOf(hud, "txt_CurrentState"));

            // The turn opens the ball choice by itself; a tile closes it and shows the throw controls.
            Assert.True(host.StepUntil(() => !hud.m_bBallDirection && hud.lst_IngameBall.Count > 0, 120), "the turn did not open the ball choice");
            Tap(host, hud.lst_IngameBall[0].m_ugRoot!);
            Assert.True(host.StepUntil(() => hud.lst_IngameBall.Count == 0 && !hud.m_bBallDirection, 90));
            Assert.True(hud.FindPath("Left/BallControl")!.gameObject.activeSelf);
            Assert.True(hud.FindControl("btn_Straight")!.activeSelf || hud.FindControl("btn_Curve")!.activeSelf);

            // Throw presses only once, so the ball must have finished m_bDirection and the input
            // position control must be showing first.
            Assert.True(host.StepUntil(() => mgr.ball is { } b && !b.m_bDirection && hud.FindPath("Center/Input/InputPosition")!.gameObject.activeSelf, 60));
            Throw(host);
            // The phase alone would not do: m_bFire is still set when Throw returns, so requiring
            // it cleared keeps this from matching before the throw is over.
            Assert.True(host.StepUntil(() => mgr.CurrentPhase == E_PHASE.INPUT && !mgr.m_bFire, 30 * 30), "the next throw did not come");
            int down = mgr.GetDownPinCount_Total();
            Assert.True(down > 0, "the throw knocked nothing down");
            // The pin count comes from the match itself, as the fall is not fixed in advance; the
            // balls must go from 2/2 to 1/2.
            Assert.StartsWith($"<color=yellow>Pins</color>:{down}/15 <color=cyan>Balls</color>:1/2", TextOf(hud, "txt_CurrentState"));
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void A_second_objective_event_neither_restarts_the_opening_nor_stacks_a_second_one()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = Boot(host, 502001002)!;
            Assert.NotNull(hud);
            host.StepFrames(60);
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_CREATE_OBJECTIVE);
            // The first flight still ends on time (5 s from its start, not from the second event).
            Assert.True(host.StepUntil(() => hud.FindControl("img_CenterClearObject")!.activeSelf, 30 * 4 + 10), "the flight was restarted");
            Assert.True(host.StepUntil(() => !hud.m_bLockStageState, 60));
            // Six seconds, longer than a whole flight, so an opening begun by the second event
            // would have had time to end its flight.
            host.StepFrames(30 * 6);
            // No second card comes back after the first has faded.
            Assert.False(hud.FindControl("img_CenterClearObject")!.activeSelf);
            Assert.False(CameraMgr.Instance.m_bCameraWorking);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void A_league_match_against_the_computer_plays_the_versus_opening_with_no_skip()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = Boot(host, 502100001)!;
            Assert.NotNull(hud);
            Assert.False(hud.FindControl("btn_Skip")!.activeSelf);
            Assert.Equal("League match", TextOf(hud, "txt_Stage"));
            Assert.Equal("Score more than your rival in the league match!", TextOf(hud, "txt_ClearObjective"));
            // The versus animation must first be seen running and then be gone once the stage
            // unlocks, so an animation that never started cannot pass.
            Assert.True(host.StepUntil(() => hud.FindPath("Center/PVP_Start")!.gameObject.activeSelf, 30 * 6), "no VS animation");
            Assert.True(host.StepUntil(() => !hud.m_bLockStageState, 30 * 4));
            Assert.False(hud.FindPath("Center/PVP_Start")!.gameObject.activeSelf);
        }
        finally { BallCarouselTests.EndMatch(); }
    }
}
