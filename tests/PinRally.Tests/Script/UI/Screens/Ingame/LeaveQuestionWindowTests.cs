using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>
/// The quit and leave questions over a match in a real window, asked and answered with the desktop's own close
/// button and mouse: the question stays on top until it is answered, whatever the match does beneath it (the
/// rival's throw, the turn clock running out, the next ball); a stage waits for the answer; the press that answers
/// it never reaches the lane.
/// </summary>
public class LeaveQuestionWindowTests
{
    private static Vector2 CentreOf(UIBase ui, string path) =>
        (ui.FindPath(path)?.gameObject ?? ui.FindControl(path) ?? throw new InvalidOperationException("no " + path)).GetComponent<RectTransform>()!.ScreenCenter();

    private static void Shot(GameHost host, string name)
    {
        string file = Path.Combine(Path.GetTempPath(), $"pinrally-{name}-{Guid.NewGuid():N}.png");
        host.Options.ScreenshotPath = file;
        host.Options.Frames = host.FramesRun + 1;
        host.StepFrames(1);
        host.Options.ScreenshotPath = null;
        host.Options.Frames = 0;
        Assert.True(File.Exists(file), "no screenshot written");
        Console.WriteLine("screenshot: " + file);
    }

    [WindowFact]
    public void In_a_league_match_the_close_buttons_question_outlasts_the_rivals_throw_and_the_turn_clock()
    {
        WindowDisplay.Require();
        Xdotool.Require();
        using var w = new GameTestWorld(headlessHost: false);
        using var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960 });
        using var desktop = new X11Desktop();
        try
        {
            Engine.Rendering.Renderer.Install(host);
            LeagueGiveUpTests.EnterLeagueMatch(host, LobbyBoot.BootIntoLobby(host));
            var mgr = InGameMgr.Instance;
            Assert.True(host.StepUntil(() => mgr.CurrentPhase == E_PHASE.INPUT && mgr.IsMyTurn() && mgr.GetCurrentUserInfo() is { m_bIsLocal: true }, 30 * 60),
                "the player's turn never came");
            nint window = desktop.FindWindow("PinRally", Environment.ProcessId);
            Assert.True(window != 0, "the game's window is not found");

            // The first press of the close button asks.
            desktop.PressCloseButton(window);
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Quit, 10), "the first close press showed nothing");
            var question = UIMgr.Instance.PeekCurrentPopup()!;

            // The player's clock runs on (the rival waits for no one) and the turn is lost; the question stays.
            bool TopIsQuestion() => UIMgr.Instance.PeekCurrentPopup() == question;
            bool stayed = true;
            Assert.True(host.StepUntil(() => { stayed &= TopIsQuestion(); return mgr.GetCurrentUserInfo() is UserInfo_AI; }, 30 * 120),
                $"the turn clock did not run out under the question (clock {mgr.m_fTurnTimer:0.0} of {mgr.m_fMaxTimer:0.0} s)");
            Assert.True(stayed, "the question went when the turn ran out");

            // The computer throws beneath it; its throw's count and score card go under the question too.
            Assert.True(host.StepUntil(() => { stayed &= TopIsQuestion(); return mgr.m_bFire; }, 30 * 60), "the rival never threw");
            host.StepFrames(20);
            Assert.True(stayed && TopIsQuestion(), "the question went when the rival threw");
            Shot(host, "quit-question-over-rival-throw");
            Assert.True(host.StepUntil(() => { stayed &= TopIsQuestion(); return mgr.CurrentPhase == E_PHASE.INPUT && mgr.IsMyTurn(); }, 30 * 90),
                "the player's next turn never came");
            Assert.True(stayed, "the question went while the rival's throw was counted");
            Assert.True(question.CANVAS!.sortingOrder >= UIMgr.Instance.GetCurrentUI<UI_Ingame>()!.LASTDEPTH - 1, "the question is not drawn in front");

            // Cancel with the mouse: the question goes, and the press throws nothing.
            var cancel = CentreOf(question, "btn_Cancel");
            Xdotool.ClickAt(host, Xdotool.Window(), cancel);
            if (!host.StepUntil(() => UIMgr.Instance.PeekExistPopup("UIPopup_Quit") == null, 60))
            {
                Shot(host, "quit-question-after-cancel");
                Assert.Fail($"Cancel at {cancel} did not close the question (pointer {Engine.Input.Input.PointerPosition}, selected {UISystem.SelectedControl?.name}): "
                    + string.Join(" | ", UIMgr.Instance._stackPopup.Select(p => $"{p.UIID}@{p.CANVAS?.sortingOrder}")));
            }
            host.StepFrames(10);
            Assert.False(mgr.m_cInput!.m_bTouchBall || mgr.m_cInput.m_bFire, "the press on Cancel reached the lane");
            Assert.Equal(E_PHASE.INPUT, mgr.CurrentPhase);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [WindowFact]
    public void In_a_stage_the_leave_question_holds_the_match_until_it_is_answered()
    {
        WindowDisplay.Require();
        Xdotool.Require();
        using var w = new GameTestWorld(headlessHost: false);
        using var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960 });
        try
        {
            Engine.Rendering.Renderer.Install(host);
            var hud = BallCarouselTests.Started(host, 502001002);
            var mgr = InGameMgr.Instance;
            string window = Xdotool.Window();
            host.StepFrames(5);
            // A throw: onto the ball, pull straight back, let go; the options button while it rolls.
            var p = CameraMgr.Instance.BaseCamera!.WorldToScreenPoint(mgr.ball!.transform.position);
            var onBall = new Vector2(p.X, host.Window.Height - p.Y);
            Xdotool.PressAndDrag(host, window, onBall, new Vector2(0f, 30f), 8);
            Assert.True(host.StepUntil(() => hud.m_bNeedleBraker, 30), $"no gauge: input {mgr.m_cInput?.m_eInputType} touch {mgr.m_cInput?.TouchBall}");
            host.StepFrames(5);
            Assert.Equal(0, Xdotool.Run("mouseup", "1").Code);
            Assert.True(host.StepUntil(() => mgr.CurrentPhase == E_PHASE.SIMULATE, 30), "the ball was not thrown");
            Xdotool.ClickAt(host, window, CentreOf(hud, "btn_Option"));
            var question = Assert.IsType<UIPopup_TwoButton>(UIMgr.Instance.PeekCurrentPopup());
            Assert.True(question.m_bStaysUp);

            // The match waits: the rolled ball is not counted, no next ball comes, however long the player thinks.
            host.StepFrames(30 * 12);
            Assert.Equal(E_PHASE.SIMULATE, mgr.CurrentPhase);
            Assert.Same(question, UIMgr.Instance.PeekCurrentPopup());
            Shot(host, "leave-question-over-stage");

            // Cancel with the mouse: the match goes on to its next ball, and the press on Cancel is no throw.
            Xdotool.ClickAt(host, window, CentreOf(question, "Img_BG/btn_Left"));
            Assert.True(host.StepUntil(() => UIMgr.Instance.PopupCount() == 0, 60), "Cancel did not close the question");
            Assert.True(host.StepUntil(() => mgr.CurrentPhase == E_PHASE.INPUT && mgr.ball != null, 30 * 20), "the match did not go on after Cancel");
            host.StepFrames(10);
            Assert.False(mgr.m_cInput!.m_bTouchBall || mgr.m_cInput.m_bFire, "the press on Cancel reached the lane");
            Assert.Equal(E_PHASE.INPUT, mgr.CurrentPhase);
        }
        finally { BallCarouselTests.EndMatch(); }
    }
}
