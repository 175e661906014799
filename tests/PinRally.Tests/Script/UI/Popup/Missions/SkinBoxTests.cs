/*
 * Opens the missions pop-up from a booted lobby and compares what it shows with what the lobby
 * shows. One test compares the box pictures across tab changes and both ways in; the other
 * compares the progress text, then fills both boxes in the save data and takes the skin box from
 * the skin tab. Each test boots its own world, and the pop-up stack and save records are reached
 * through the static UIMgr and SaveUserData, so pop-ups are cleared and frames stepped between
 * phases.
 */
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The skin box reads the same in the lobby and on the missions pop-up's skin tab, and that tab takes the skin box.</summary>
public class SkinBoxTests
{
    private static string Label(UIBase ui, string control) => ui.GetLabelTxt(control)!.text;

    /// <summary>
    /// Any missing link gives null: the control, its Image or its sprite. Two nulls would compare
    /// equal, so the test first asserts that the lobby's pictures are not null.
    /// </summary>
    private static string? Picture(UIBase ui, string control) => ui.FindControl(control)?.GetComponent<Image>()?.sprite?.name;

    [Fact]
    public void Each_missions_tab_draws_the_box_it_fills_as_the_lobby_does()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = LobbyBoot.BootIntoLobby(host);
        string? skinBox = Picture(lobby, "img_SkinBoxIcon"), missionBox = Picture(lobby, "img_MissionBoxIcon");
        Assert.NotNull(skinBox);
        Assert.NotNull(missionBox);
        // The two pictures must differ, or the tab changes below would pass even if the pop-up
        // never swapped its picture.
        Assert.NotEqual(skinBox, missionBox);

        LobbyBoot.Press(lobby, "btn_SkinBox");
        var missions = Assert.IsType<UIPopup_Mission_Info>(UIMgr.Instance.PeekCurrentPopup());
        Assert.Equal(skinBox, Picture(missions, "img_Box"));
        LobbyBoot.Press(missions, "btn_Mission_Disable");
        Assert.Equal(E_MISSION_CATEGORY.MISSION, missions.m_eCurrentTap);
        Assert.Equal(missionBox, Picture(missions, "img_Box"));
        LobbyBoot.Press(missions, "btn_Skin_Disable");
        Assert.Equal(skinBox, Picture(missions, "img_Box"));
        UIMgr.Instance.PopAllUIPopup();
        host.StepFrames(2);

        LobbyBoot.Press(lobby, "btn_MissionBox");
        missions = Assert.IsType<UIPopup_Mission_Info>(UIMgr.Instance.PeekCurrentPopup());
        Assert.Equal(missionBox, Picture(missions, "img_Box"));
    }

    [Fact]
    public void The_skin_tab_shows_the_lobbys_skin_box_and_takes_it_when_full()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = LobbyBoot.BootIntoLobby(host);
        var skin = lobby.SkinBoxProgress();
        Assert.NotNull(skin);
        // With a need of zero an empty box would already be full, and the check for a hidden
        // btn_On below would make no sense.
        Assert.True(skin!.Value.Need > 0);
        string lobbyText = Label(lobby, "txt_Skin_Missiont_Count");
        Assert.Equal($"0/{skin.Value.Need}", lobbyText);

        LobbyBoot.Press(lobby, "btn_SkinBox");
        var missions = Assert.IsType<UIPopup_Mission_Info>(UIMgr.Instance.PeekCurrentPopup());
        Assert.Equal(lobbyText, Label(missions, "txt_Mission_Count"));
        Assert.False(missions.FindControl("btn_On")!.activeSelf);
        // The daily tab still counts its own missions.
        missions.btn_ChangeMissionType(E_MISSION_CATEGORY.MISSION);
        int total = 0;
        // The call returns the cleared count and fills total through the ref argument; together
        // they give the expected text.
        int cleared = lobby.GetClearMissionCount(E_MISSION_CATEGORY.MISSION, ref total);
        Assert.Equal($"{cleared}/{total}", Label(missions, "txt_Mission_Count"));
        UIMgr.Instance.PopAllUIPopup();
        host.StepFrames(2);

        // A full skin box, even with a full daily box beside it: the skin tab's button takes the skin box only.
        var box = SaveUserData.GetUserData<Box>(E_USER_DATA.DATA_BOX)!;
        box.m_iSkinBoxCount = skin.Value.Need;
        var mission = SaveUserData.GetUserData<Mission>(E_USER_DATA.DATA_MISSION)!;
        foreach (var (type, levels) in lobby.dic_MissionBox[E_MISSION_CATEGORY.MISSION])
        {
            // Types and levels count from 1 while both lists count from 0: type 1 at level 1 uses
            // lst_Mission[0] and levels[0].
            var saved = mission.lst_Mission[type - 1];
            saved.m_iCurCount = levels[saved.m_iCurLevel - 1].m_iCompleteCount;
        }
        // The counts were written straight into the records, so the lobby is entered again to work
        // out its open flags from them.
        lobby = LobbyBoot.Reenter(host);
        UIMgr.Instance.PopAllUIPopup();
        host.StepFrames(1);
        Assert.True(lobby.isSkinBoxOpen);
        Assert.True(lobby.isMissionBoxOpen);
        // Both values are read before the button is pressed, so the checks below measure only what
        // that press changed.
        int daily = box.m_iMissionBoxCount;
        int level = box.m_iSkinBoxLevel;
        Assert.IsType<UIPopup_Mission_Info>(UIMgr.Instance.AddUIPopup("UIPopup_Mission_Info"));
        missions = (UIPopup_Mission_Info)UIMgr.Instance.PeekCurrentPopup()!;
        missions.InitWindow(E_MISSION_CATEGORY.SKIN);
        Assert.Equal($"{skin.Value.Need}/{skin.Value.Need}", Label(missions, "txt_Mission_Count"));
        Assert.True(missions.FindControl("btn_On")!.activeSelf);
        LobbyBoot.Press(missions, "btn_On");
        Assert.Equal(level + 1, box.m_iSkinBoxLevel);
        Assert.Equal(0, box.m_iSkinBoxCount);
        Assert.Equal(daily, box.m_iMissionBoxCount);
        Assert.True(lobby.isMissionBoxOpen, "the skin tab took the daily mission box");
    }
}
