/*
 * Drives a booted game through its own buttons to check that an avatar choice reaches the pictures
 * that show it. One test writes the avatar number into the saved profile during boot, walks into a
 * league or single match and compares the badge's sprite name with the one Util gives for that
 * number. The other picks faces in the chooser and compares the lobby's picture with each one
 * picked. The state lives in the game's singletons, so each step waits for or checks its pop-up or
 * scene before the next press.
 */
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The player's own badge in a match, entered from the lobby, wears the avatar the player chose.</summary>
public class MatchBadgeTests
{
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    public void The_local_badge_shows_the_chosen_avatar(bool league, int avatar)
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = LobbyBoot.BootIntoLobby(host, () => SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_iAvatarNumber = avatar);
        LobbyBoot.Tap(lobby, league ? "btn_PVP" : "btn_Single");
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_StageGroup, 60));
        var group = (UIPopup_StageGroup)UIMgr.Instance.PeekCurrentPopup()!;
        LobbyBoot.Tap(group.FindPath("Scroll View/Content/Stage_Group_0/btn_Enter")!.gameObject);
        // The single route has one pop-up more than the league route: a stage list, whose first
        // tile leads into the match.
        if (!league)
        {
            var list = Assert.IsType<UIPopup_Stage>(UIMgr.Instance.PeekCurrentPopup());
            LobbyBoot.Tap(list.dic_Tiles[list.dic_Tiles.Keys.First()]);
        }
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame, 30 * 20));
        host.StepFrames(5);
        var hud = UIMgr.Instance.GetCurrentUI<UI_Ingame>()!;
        var face = hud.FindControl("img_Profile")!;
        // The head-up display shows once the opening flight is over.
        Assert.True(host.StepUntil(() => face.activeInHierarchy, 30 * 12), "the local badge never shows");
        Assert.Equal(Util.GetAvatarName(avatar), face.GetComponent<Image>()!.sprite?.name);
    }

    [Fact]
    public void The_face_picked_in_the_chooser_is_the_face_the_lobby_shows()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = LobbyBoot.BootIntoLobby(host);
        string? Shown()
        {
            // Two controls can carry the lobby's face, so the active one is read: img_Profile_Base
            // when it is on, otherwise img_Profile.
            var baseFace = lobby.FindControl("img_Profile_Base")!;
            var face = baseFace.activeSelf ? baseFace : lobby.FindControl("img_Profile")!;
            return face.GetComponent<Image>()!.sprite?.name;
        }
        foreach (int index in new[] { 1, 2, 9 })
        {
            LobbyBoot.Press(lobby, "btn_Profile");
            var profile = Assert.IsType<UIPopup_Profile>(UIMgr.Instance.PeekCurrentPopup());
            LobbyBoot.Press(profile, "btn_Picture_BG");
            var chooser = Assert.IsType<UIPopup_Select_Avatar>(UIMgr.Instance.PeekCurrentPopup());
            host.StepFrames(2);
            var button = chooser.dic_btnObject[index];
            // The name is taken from the chooser's own picture, so the final comparison needs no
            // table of avatar names.
            string? picked = button.transform.Find("img_Picture")!.gameObject.GetComponent<Image>()!.sprite?.name;
            button.GetComponent<Button>()!.onClick.Invoke();
            LobbyBoot.Press(chooser, "btn_Choice");
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() == profile, 30));
            LobbyBoot.Press(profile, "btn_Close");
            // The next round presses btn_Profile in the same lobby, so the stack must be empty
            // again first.
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() == null, 30));
            Assert.Equal(picked, Shown());
        }
    }
}
