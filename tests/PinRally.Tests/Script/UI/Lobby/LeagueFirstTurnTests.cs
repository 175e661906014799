/*
 * Boots the game as a guest with the tutorial done, enters a league match through the lobby, and
 * throws the ball with scripted pointer input. The run is a chain of waits, each with a frame
 * limit, because every step needs the scene, pop-up or phase before it. Input.Source is static, so
 * the scripted pointer is put in for the throw and replaced by a fresh one afterwards, even when
 * an assertion fails.
 */
using System.Numerics;
using PinRally.Engine.Input;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The player's first turn of a league match entered from the lobby takes the finger on the ball and the pull.</summary>
public class LeagueFirstTurnTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_first_turn_takes_a_press_and_pull_on_the_ball_before_its_clock_runs_out(int seed)
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var input = new ScriptedInput();
        GameApp.Boot(host);
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INTRO, 200));
        UIMgr.Instance.PopAllUIPopup();
        CommonData.Instance.m_eLoginType = (int)E_LOGIN_TYPE.GUEST;
        CommonData.Instance.CreateAndLoadUserData();
        var tutorial = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!;
        // All three flags are set so that the match is an ordinary one and not part of a guide.
        tutorial.m_bComplete = tutorial.m_bLobbyTutorial = tutorial.m_bIngameTutorial = true;
        MatchResultGrant.Reset();
        SceneMgr.Instance.SetScene(SceneID.LOBBY, false);
        Assert.True(host.StepUntil(() => UIMgr.Instance.GetCurrentUI<UI_Lobby>() != null && UIMgr.Instance.PeekCurrentPopup() is not UIPopup_Fade, 120));
        host.StepFrames(2);
        UIMgr.Instance.PopAllUIPopup();
        // Seeded once the lobby has settled and before the match is entered, so that each case
        // runs from a known seed.
        InGameMgr.Instance.Reseed(seed);
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()!.FindControl("btn_PVP")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_StageGroup, 60));
        var group = (UIPopup_StageGroup)UIMgr.Instance.PeekCurrentPopup()!;
        group.FindPath("Scroll View/Content/Stage_Group_0/btn_Enter")!.gameObject.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame, 30 * 20));
        var mgr = InGameMgr.Instance;
        // The opponent may throw first, so the wait allows 1800 frames for the input phase to be
        // the player's, with a ball present.
        Assert.True(host.StepUntil(() => mgr.CurrentPhase == E_PHASE.INPUT && mgr.IsMyTurn() && mgr.ball != null && !mgr.m_bBallDirection, 30 * 60), "the player's first turn never came");
        host.StepFrames(20);
        Input.Source = input;
        try
        {
            var sp = MatchView.WorldToScreen(mgr.ball!.transform.position)!.Value;
            // The vertical axis is flipped, as the pointer counts from the opposite edge: at a
            // screen height of 1000, a ball at 700 is pressed at 300.
            var onBall = new Vector2(sp.X, Input.ScreenHeight - sp.Y);
            input.PointerPosition = onBall;
            input.PointerDown = true;
            host.StepFrames(3);
            Assert.True(mgr.m_cInput!.TouchBall, $"the press on the ball was not taken: popups {UIMgr.Instance.PopupCount()} top {UIMgr.Instance.PeekCurrentPopup()?.UIID}");
            // The pull grows by 30 a frame, measured from the press point, and ends 300 away; the
            // button stays down throughout.
            for (int i = 1; i <= 10; i++) { input.PointerPosition = onBall + new Vector2(0f, 30f * i); host.StepFrames(1); }
            Assert.True(mgr.m_cInput.FirePossible(), "the pull was not taken");
            // Letting go triggers the throw, so FirePossible has to be checked before this.
            input.PointerDown = false;
            Assert.True(host.StepUntil(() => mgr.CurrentPhase == E_PHASE.SIMULATE, 30), "the throw did not go");
        }
        finally { Input.Source = new ScriptedInput(); }
    }
}
