/*
 * Enters the lobby with the attendance book due and no first nickname recorded, answers the
 * nickname pop-up, then enters twice more on the same frozen day and expects neither pop-up again.
 */
using PinRally.Engine.Storage;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>What the lobby asks on the way in is asked once: the day's attendance book and a guest's first nickname.</summary>
public class LobbyReturnPromptTests
{
    [Fact]
    public void The_attendance_book_opens_once_a_day_and_the_first_nickname_is_asked_once()
    {
        // The clock is held so that all the visits fall on one day, whatever time the test runs;
        // the finally block gives the system clock back to later tests.
        GameClock.Freeze(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));
        try
        {
            using var w = new GameTestWorld();
            var host = w.Host!;
            LobbyBoot.Enter(host, () =>
            {
                SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bLobbyTutorial = true;
                // Day 0 is never today, so the book is due. LobbyBoot.Settled stores the current
                // ticks here for the opposite effect.
                SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_lDay = 0;
                PlayerPrefs.DeleteKey(UIPopup_Nickname_Window.FIRST_NICKNAME_KEY);
            });
            host.StepFrames(20);
            Assert.Contains(UIMgr.Instance._stackPopup, p => p is UIPopup_Daily_Reward);
            var nick = Assert.Single(UIMgr.Instance._stackPopup.OfType<UIPopup_Nickname_Window>());
            nick.FindPath("Img_BG/inp_Nickname")!.gameObject.GetComponent<Engine.UI.InputField>()!.text = "Lanes";
            // Confirming must store the name in two records, the profile and the ranking row, both
            // read at the end.
            nick.btn_Confirm_onClick();
            host.StepFrames(30);

            for (int visit = 0; visit < 2; visit++)
            {
                LobbyBoot.Reenter(host);
                host.StepFrames(20);
                Assert.DoesNotContain(UIMgr.Instance._stackPopup, p => p is UIPopup_Daily_Reward or UIPopup_Nickname_Window);
            }
            Assert.Equal("Lanes", SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_sName);
            Assert.Equal("Lanes", SaveUserData.GetUserData<Ranking>(E_USER_DATA.DATA_RANKING)!.m_sNickName);
        }
        finally { GameClock.UseSystemClock(); }
    }
}
