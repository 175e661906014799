/*
 * Shows a finished league match and pays for it. InitWindow drives everything: it fills both score
 * rows, derives the outcome from their sums unless someone gave up, then hands that outcome and a
 * one-time grant flag to the reward, experience and gold methods, which update the display even
 * when they may not pay. The winner's spinning image is kept in rotate_light, which OnUpdate turns
 * and OnLeave drops. Leaving goes through btn_Lobby_onClick, which may first offer an advert for
 * gold, or through btn_Escape; both end in Leave, which starts the fade only once.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The result of a league match: both players' three frame totals, win, draw or loss, the winner's light,
/// the league reward (a box into a free slot, or an item), the experience and the gold of the result, and the
/// way back to the lobby (with the gold-recovery advert when the lower league is out of reach).
/// </summary>
public class UIPopup_Finish_PVP : UIPopupBase
{
    /// <summary>
    /// Set only when one side has won. On a draw it stays null and OnUpdate has nothing to turn.
    /// </summary>
    public GameObject? rotate_light;
    /// <summary>
    /// Indexed by LOCAL and MATCHING. The two Set...Score methods write it and UpdateClearType
    /// reads it, so both must run before the outcome is worked out.
    /// </summary>
    public int[] score = new int[2];
    public const int LOCAL = 0;
    public const int MATCHING = 1;

    /// <summary>
    /// Set by Leave and not reset here, so a second press of either exit can't send another lobby
    /// event.
    /// </summary>
    private bool m_bLeaving;

    public UIPopup_Finish_PVP() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Finish_PVP";

    private static StageInfo? Stage => LobbyPlay.Stage;

    public override bool OnEnter()
    {
        if (LobbyPlay.TutorialMulti) PlayerPrefs.SetInt("Tutorial_Multi", 1);
        // The back key is bound to btn_Escape, which skips the gold comparison made by the lobby
        // button.
        m_uEscapeAction = btn_Escape;
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool InitializeUI()
    {
        var label = FindPath("UI/btn_Lobby/txt_Lobby")?.gameObject.GetComponent<Text>();
        if (label != null) label.text = UIShared.Text(900000491);
        SetTextValue("txt_TotalName", UIShared.Text(900009608));
        SetTextValue("txt_ExpName", UIShared.Text(900009613));
        SetTextValue("txt_LocalUser_Win", UIShared.Text(900000116));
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
        // The step is scaled by the frame time so that the speed doesn't depend on the frame rate:
        // a 0.02 s frame turns it by 4. IsAlive covers an image destroyed while the reference is
        // still held.
        if (rotate_light != null && rotate_light.IsAlive) rotate_light.transform.Rotate(new Vector3(0f, 0f, 200f * Time.deltaTime));
    }

    /// <summary>Fills the result and grants its rewards (once per match result).</summary>
    public void InitWindow(E_STAGE_CLEAR_TYPE clear, bool giveup)
    {
        if (InGameMgr.Exists) InGameMgr.Instance.m_bFinish = true;
        // The match is over for the relay: later traffic is ignored; the link itself goes when the match scene is left.
        NetworkMgr.Instance.SetFinishGame();
        // Without a running game the list is empty, both users are null and both score rows fill
        // with zeros.
        var players = InGameMgr.Exists ? InGameMgr.Instance.GetUserInfo() : new List<UserInfo>();
        var local = GetLocalUser(players);
        var rival = GetMatchingUser(players);
        SetLocalUserScore(local);
        SetMatchingUserScore(rival);
        // After a give-up the caller's outcome stands, because the frame totals needn't reflect
        // who won. Otherwise the argument is replaced by the comparison of the sums just stored.
        if (!giveup) clear = UpdateClearType();
        // Claimed before any payment and passed to all three reward methods. When it is false they
        // still refresh their texts but add no box, item, experience or gold.
        bool grant = MatchResultGrant.Claim(InGameMgr.Exists ? InGameMgr.Instance.m_cRule : null, Stage);
        SetLocalUserInfo(clear);
        SetMatchingUserInfo(clear, rival);
        SetReward(clear, grant);
        UpdateExp(clear, grant);
        UpdateGold(clear, grant);
        UIMgr.Instance.GetCurrentUI<UI_Ingame>()?.VisibleProfile(false);
        if (PlayerPrefs.HasKey("LEAGUE")) PlayerPrefs.DeleteKey("LEAGUE");
    }

    public static UserInfo? GetLocalUser(List<UserInfo> list) => list.FirstOrDefault(u => u.m_bIsLocal);
    public static UserInfo? GetMatchingUser(List<UserInfo> list) => list.FirstOrDefault(u => !u.m_bIsLocal);

    public void SetLocalUserScore(UserInfo? player) => score[LOCAL] = FillSlots("txt_LocalUser_Slot_", player);
    public void SetMatchingUserScore(UserInfo? player) => score[MATCHING] = FillSlots("txt_MatchingUser_Slot_", player);

    /// <summary>The three frame totals of a player (missing frames show 0) and their sum.</summary>
    private int FillSlots(string prefix, UserInfo? player)
    {
        // Null when there is no player or no running game; the loop below then writes 0 in every
        // slot.
        var frames = player != null && InGameMgr.Exists ? InGameMgr.Instance.GetUserScore(player) : null;
        int sum = 0;
        for (int slot = 1; slot <= 3; slot++)
        {
            // Frames are counted from 0 but the controls from 1. With two frames of 90 and 110,
            // the slots show 90, 110 and 0, and the sum returned is 200.
            int v = frames != null && frames.Count >= slot ? frames[slot - 1].GetTotalScore() : 0;
            sum += v;
            SetTextValue(prefix + slot, v.ToString());
        }
        SetTextValue(prefix + "Final", sum.ToString());
        return sum;
    }

    /// <summary>
    /// Always judged from the local player's side: 200 against 180 is CLEAR, 180 against 180 is
    /// DRAW, and 180 against 200 is FAIL.
    /// </summary>
    public E_STAGE_CLEAR_TYPE UpdateClearType() =>
        score[LOCAL] > score[MATCHING] ? E_STAGE_CLEAR_TYPE.CLEAR : score[LOCAL] == score[MATCHING] ? E_STAGE_CLEAR_TYPE.DRAW : E_STAGE_CLEAR_TYPE.FAIL;

    public void SetLocalUserInfo(E_STAGE_CLEAR_TYPE clear)
    {
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        SetTextValue("txt_LocalName", profile?.m_sName ?? "");
        SetTextValue("txt_LocalRowName", profile?.m_sName ?? "");
        SetTextValue("txt_LocalTrophyCount", SaveUserData.GetTotalTrophyCount().ToString());
        // A draw counts as not won, so the victory marks are hidden and the same sound as for a
        // defeat is played.
        ShowVictory("Local_User", "LocalUser", clear == E_STAGE_CLEAR_TYPE.CLEAR);
        if (clear == E_STAGE_CLEAR_TYPE.CLEAR)
        {
            rotate_light = FindControl("img_LocalUser_Rotate");
            UIShared.PlaySFX(400100034);
        }
        else UIShared.PlaySFX(400100035);
        SetSpriteImg("img_LocalFace", "Prefabs/UI/Image/" + Util.GetAvatarName(profile?.m_iAvatarNumber ?? 0));
        SetResultLabel(clear);
    }

    public void SetMatchingUserInfo(E_STAGE_CLEAR_TYPE clear, UserInfo? fallback = null)
    {
        // The versus list is preferred; the user found in the running game serves only when that
        // list holds no rival. With neither, the rival's side is left as it was.
        var rival = LobbyPlay.VersusUsers.FirstOrDefault(u => !u.m_bIsLocal) ?? fallback;
        if (rival == null) return;
        SetTextValue("txt_MatchingName", rival.m_sName);
        SetTextValue("txt_MatchingRowName", rival.m_sName);
        SetTextValue("txt_MatchingTrophyCount", rival.m_iTotalLeagueScore.ToString());
        // The outcome belongs to the local player, so the rival has won exactly when it is FAIL.
        ShowVictory("Matching_User", "MatchingUser", clear == E_STAGE_CLEAR_TYPE.FAIL);
        if (clear == E_STAGE_CLEAR_TYPE.FAIL) rotate_light = FindControl("img_MatchingUser_Rotate");
        SetSpriteImg("img_MatchingFace", "Prefabs/UI/Image/" + Util.GetAvatarName(rival.m_iAvatarNumber));
    }

    /// <summary>
    /// Called once for each side with its own flag. The group's animator runs only for the winner,
    /// so on a draw both are off.
    /// </summary>
    private void ShowVictory(string group, string prefix, bool won)
    {
        SetPathActive($"UI/{group}/{prefix}_Victory", won);
        SetPathActive($"UI/{group}/{prefix}_Victory_Light", won);
        var an = FindPath("UI/" + group)?.gameObject.GetComponent<UIAnimator>();
        if (an != null) an.enabled = won;
    }

    /// <summary>The big word over the result: victory, draw or defeat.</summary>
    private void SetResultLabel(E_STAGE_CLEAR_TYPE clear)
    {
        SetTextValue("txt_Result", UIShared.Text(clear switch
        {
            E_STAGE_CLEAR_TYPE.CLEAR => 900009603,
            E_STAGE_CLEAR_TYPE.DRAW => 900009605,
            _ => 900009604,
        }));
    }

    public void SetReward(E_STAGE_CLEAR_TYPE clear, bool grant = true)
    {
        // In this tutorial step the reward is handled whatever the outcome; otherwise anything but
        // a win hides the box and its name and returns early.
        bool tutorial = SaveUserData.IsTutorial(5);
        if (clear != E_STAGE_CLEAR_TYPE.CLEAR && !tutorial)
        {
            SetActive("img_RewardBox", false);
            SetActive("txt_BoxName", false);
            return;
        }
        var stage = Stage;
        int id = stage?.m_iRewardItem ?? 0;
        string sprite = "", name = "";
        // IDs from 603000001 up take two steps: the first table draws the ID of a box, and that
        // box is then built and added to the save data. Lower positive IDs draw an item directly.
        if (grant && id >= 603000001)
        {
            int boxID = new ProbabilityItemBox(id).GetProbabilityItem();
            if (boxID > 0)
            {
                var box = new ProbabilityItemBox(boxID);
                name = box.m_sName;
                sprite = box.m_sSpriteName;
                SaveUserData.AddProbabilityItem(box);
            }
        }
        else if (grant && id > 0)
        {
            int itemID = new ProbabilityItemBox { m_iProbabilityID = id }.GetProbabilityItem();
            // A draw that yields no item, or one the game doesn't know, is dropped before it can
            // reach the inventory.
            if (itemID > 0 && Util.IsKnownItem(itemID))
            {
                InventoryMgr.Instance.AddCount(itemID, 1);
                CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
                sprite = InventoryMgr.Instance.GetItemSpriteName(itemID);
            }
        }
        var icon = FindControl("img_RewardBox")?.GetComponent<Image>();
        var label = FindControl("txt_BoxName")?.GetComponent<Text>();
        // A full box list overrides the name drawn above and greys the icon; otherwise the tint
        // goes back to white. For an item the name stays empty, since only the box branch fills
        // it.
        if (SaveUserData.IsFullBox())
        {
            name = UIShared.Text(900000389);
            if (label != null) label.color = new Vector4(0.9f, 0.15f, 0.15f, 1f);
            if (icon != null) icon.color = new Vector4(0.5f, 0.5f, 0.5f, 1f);
        }
        else if (icon != null) icon.color = Vector4.One;
        // An empty sprite name means nothing was drawn, so the icon keeps its present picture.
        if (sprite.Length > 0) SetSpriteImg("img_RewardBox", "Prefabs/UI/Image/" + sprite);
        SetTextValue("txt_BoxName", name);
        CommonData.Instance.SaveSynchronise();
    }

    public void UpdateExp(E_STAGE_CLEAR_TYPE clear, bool grant = true)
    {
        // The amount is the same for a win, draw or loss; only the position of its icon depends on
        // the outcome.
        int exp = Stage?.m_iExp ?? 0;
        SetTextValue("txt_ExpCount", exp.ToString());
        if (!SaveUserData.IsTutorial(5))
        {
            var rt = FindControl("img_RewardExp")?.GetComponent<RectTransform>();
            // SetReward hides the box on a draw or loss, and UpdateGold also hides the gold on a
            // loss, so the experience icon is moved for each case. A draw changes only X, while a
            // loss sets all three coordinates.
            if (rt != null && clear == E_STAGE_CLEAR_TYPE.DRAW) rt.anchoredPosition3D = new Vector3(-75f, rt.anchoredPosition3D.Y, rt.anchoredPosition3D.Z);
            if (rt != null && clear == E_STAGE_CLEAR_TYPE.FAIL) rt.anchoredPosition3D = new Vector3(-80f, 0f, 0f);
        }
        if (grant) SaveUserData.UpdateLevelExp(exp);
    }

    public void UpdateGold(E_STAGE_CLEAR_TYPE clear, bool grant = true)
    {
        var stage = Stage;
        int gold;
        // The tutorial pays the stage's reward gold even after a draw or loss.
        if (SaveUserData.IsTutorial(5)) gold = stage?.m_iRewardGold ?? 0;
        else
        {
            switch (clear)
            {
                case E_STAGE_CLEAR_TYPE.CLEAR: gold = stage?.m_iRewardGold ?? 0; break;
                case E_STAGE_CLEAR_TYPE.DRAW:
                {
                    // A draw pays the stage's admission amount: with an admission of 500, the text
                    // shows 500 and 500 is added.
                    gold = stage?.m_iAdmission ?? 0;
                    var rt = FindControl("img_RewardGold")?.GetComponent<RectTransform>();
                    if (rt != null) rt.anchoredPosition3D = new Vector3(-75f, rt.anchoredPosition3D.Y, rt.anchoredPosition3D.Z);
                    break;
                }
                default:
                    gold = 0;
                    SetActive("img_RewardGold", false);
                    SetActive("txt_GoldCount", false);
                    break;
            }
        }
        SetTextValue("txt_GoldCount", gold.ToString());
        // A loss gives 0, so nothing is added or saved for it here.
        if (grant && gold != 0) SaveUserData.AddGold(gold, true);
    }

    public void btn_Lobby_onClick()
    {
        if (m_bLeaving) return;
        var stage = Stage;
        int admission = stage?.GetPreLeaugeAdmission() ?? 0;
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
        // The gold is read at the press, so a reward already paid counts. With 300 gold and an
        // admission of 500, a stage in group 2 or higher opens the dialog, while one in group 1
        // leaves at once.
        if (gold >= admission || (stage?.m_iStageGroupID ?? 0) < 2)
        {
            Leave();
            return;
        }
        // If the dialog can't be opened, the player still leaves rather than being stuck on the
        // result.
        if (UIMgr.Instance.AddUIPopup("UIPopup_TwoButton_Icon") is not UIPopup_TwoButton_Icon dlg) { Leave(); return; }
        dlg.GoldBonus(admission, UIShared.Text(900000087), Leave, () =>
        {
            UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, new StructAD(AD_VIEW_TYPE.LEAGUE_FAIL_GOLD_RECOVERY, E_AD_REWARD_TYPE.LEAGUE_FAIL_GOLD_RECOVERY, admission));
            // Disabled once the advert has been requested, so the same dialog can't ask for it
            // twice.
            dlg.ButtonEnable(false);
        });
    }

    /// <summary>The back key: straight to the lobby, no gold check.</summary>
    public void btn_Escape() => Leave();

    private void Leave()
    {
        if (m_bLeaving) return;
        m_bLeaving = true;
        FadeToLobby();
    }

    /// <summary>
    /// Also used by the give-up popup. The lobby event is sent with a delay of 1 second to give the
    /// fade time, and it is sent even if the fade popup couldn't be opened.
    /// </summary>
    internal static void FadeToLobby()
    {
        (UIMgr.Instance.AddUIPopup("UIPopup_Fade") as UIPopup_Fade)?.SetFadeState(E_FADE.FADE_IN);
        UIShared.SendDelaySceneEvent(1.0f, SceneMsgID.INGAME_RETURN_LOBBY);
    }
}
