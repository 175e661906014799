/*
 * Shows a given-up league match as a fixed defeat for the local player. InitWindow looks up both
 * users in the running game and fills each side, without comparing scores or granting anything.
 * The rival's side stores its spinning image in rotate_light, which OnUpdate turns and OnLeave
 * releases. The lobby button starts the fade shared with the normal result popup and then
 * disconnects from the network.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>What the player who gave a league match up sees: both players, the rival as the winner, no rewards.</summary>
public class UIPopup_Finish_PVP_GiveUp : UIPopupBase
{
    public GameObject? rotate_light;
    /// <summary>
    /// Keeps repeated presses from starting a second fade or disconnecting again.
    /// </summary>
    private bool m_bLeaving;

    public UIPopup_Finish_PVP_GiveUp() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Finish_PVP_GiveUp";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool InitializeUI()
    {
        SetTextValue("txt_Name", UIShared.Text(900000491));
        SetTextValue("txt_Result", UIShared.Text(900009604));
        SetTextValue("txt_MatchingUser_Win", UIShared.Text(900000116));
        return base.InitializeUI();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Lobby", () => { btn_Lobby_onClick(); UIShared.PlayCommonButtonSound(); });
        return base.RegisterControls();
    }

    public override void OnLeave()
    {
        base.OnLeave();
        rotate_light = null;
    }

    public override void OnUpdate()
    {
        if (rotate_light != null && rotate_light.IsAlive) rotate_light.transform.Rotate(new System.Numerics.Vector3(0f, 0f, 200f * Time.deltaTime));
    }

    public void InitWindow()
    {
        // An empty list leaves both users null; the methods below then fall back to the save data
        // and the versus list.
        var players = InGameMgr.Exists ? InGameMgr.Instance.GetUserInfo() : new List<UserInfo>();
        var local = GetLocalUser(players, true);
        var rival = GetLocalUser(players, false);
        SetLocalUserInfo(E_STAGE_CLEAR_TYPE.FAIL, local);
        SetMatchingUserInfo(E_STAGE_CLEAR_TYPE.FAIL, rival);
        UIMgr.Instance.GetCurrentUI<UI_Ingame>()?.VisibleProfile(false);
        if (PlayerPrefs.HasKey("LEAGUE")) PlayerPrefs.DeleteKey("LEAGUE");
    }

    /// <summary>
    /// Despite its name it finds either side: passing false returns the first user who isn't local,
    /// or null.
    /// </summary>
    public static UserInfo? GetLocalUser(List<UserInfo> list, bool local) => list.FirstOrDefault(u => u.m_bIsLocal == local);

    public void SetLocalUserInfo(E_STAGE_CLEAR_TYPE clear, UserInfo? player)
    {
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        SetTextValue("txt_LocalName", profile?.m_sName ?? "");
        // The total held by the match user comes first; the saved trophy count is used only when
        // that user is missing.
        SetTextValue("txt_LocalTrophyCount", (player?.m_iTotalLeagueScore ?? SaveUserData.GetTotalTrophyCount()).ToString());
        SetPathActive("UI/Local_User/LocalUser_Victory", false);
        SetPathActive("UI/Local_User/LocalUser_Victory_Light", false);
        UIShared.PlaySFX(400100035);
        SetSpriteImg("img_LocalFace", "Prefabs/UI/Image/" + Util.GetAvatarName(profile?.m_iAvatarNumber ?? 0));
        // The outcome isn't used: this side is always drawn as the loser.
        _ = clear;
    }

    public void SetMatchingUserInfo(E_STAGE_CLEAR_TYPE clear, UserInfo? player)
    {
        // Name and face come from the versus list first, but the trophy count below prefers the
        // user from the running game. If both are missing, the method returns, rotate_light stays
        // null and nothing spins.
        var shown = LobbyPlay.VersusUsers.FirstOrDefault(u => !u.m_bIsLocal) ?? player;
        if (shown == null) return;
        SetTextValue("txt_MatchingName", shown.m_sName);
        SetTextValue("txt_MatchingTrophyCount", (player ?? shown).m_iTotalLeagueScore.ToString());
        SetPathActive("UI/Matching_User/MatchingUser_Victory", true);
        SetPathActive("UI/Matching_User/MatchingUser_Victory_Light", true);
        rotate_light = FindControl("img_MatchingUser_Rotate");
        SetSpriteImg("img_MatchingFace", "Prefabs/UI/Image/" + Util.GetAvatarName(shown.m_iAvatarNumber));
        _ = clear;
    }

    public void btn_Lobby_onClick()
    {
        if (m_bLeaving) return;
        m_bLeaving = true;
        // The fade and the delayed lobby event are started before the connection is closed, so the
        // return to the lobby is already under way when the link goes.
        UIPopup_Finish_PVP.FadeToLobby();
        NetworkMgr.Instance.Disconnect();
    }
}
