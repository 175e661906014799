/*
 * Starts a headless match and sends Escape through the window's scripted keys, so the press takes
 * the same route as the host's other input. The first press must open one two-button dialog and
 * pause the scene; the second must close it without leaving the match. The match lives in
 * singletons, so EndMatch runs in a finally block.
 */
using PinRally.Engine.Host;
using PinRally.Engine.Input;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>Escape in a running match: the leave question opens, pauses the match, and Escape closes it again.</summary>
public class BackKeyTests
{
    [Fact]
    public void Escape_opens_the_leave_question_in_a_match_and_closes_it_again()
    {
        using var w = new GameTestWorld();
        try
        {
            var hud = BallCarouselTests.StartMatch(w, 502001002);
            Assert.NotNull(hud);
            var keys = ((HeadlessWindow)w.Host!.Window).Scripted;
            // Press and release get a frame each; without the release the second Escape would not
            // be a new press.
            void Escape() { keys.SetKey(KeyCode.Escape, true); w.Host.StepFrames(1); keys.SetKey(KeyCode.Escape, false); w.Host.StepFrames(1); }

            Escape();
            var dlg = UIMgr.Instance.PeekCurrentPopup() as UIPopup_TwoButton;
            Assert.NotNull(dlg);
            Assert.Equal(1, UIMgr.Instance.PopupCount());
            Assert.True(((GameScene)SceneMgr.Instance.CurrentScene!).m_bPause);
            Assert.Equal(CommonData.Instance.GetLocalString(900000123), dlg!.FindPath("Img_BG/txt_Desc")!.gameObject.GetComponent<Engine.UI.Text>()!.text);

            w.Host.StepFrames(10);
            Escape();
            // Closing may take some frames, hence the wait of up to 30.
            Assert.True(w.Host.StepUntil(() => UIMgr.Instance.PopupCount() == 0, 30));
            Assert.Null(dlg.UIROOT);
            Assert.Equal(SceneID.INGAME, SceneMgr.Instance.CurrentSceneID); // closing by Escape does not leave
        }
        finally { BallCarouselTests.EndMatch(); }
    }
}
