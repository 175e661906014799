/*
 * Shows how a stage ended, credits its rewards and starts the next load or the return to the
 * lobby. Init claims the result through MatchResultGrant, pays gold and experience only if the
 * claim succeeds on a clear, then loads the free reward table and lays out the buttons. A card tap
 * draws from that table at once, after which the advert table takes over and further cards go
 * through an advert event and RewardAD. The picked cards in dic_SelectReward decide which buttons
 * and texts appear, and m_bLeaving shuts the exits once one has been taken.
 */
using System.Collections;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The end of a single stage: clear or fail, the stage's gold and experience on a clear, up to three reward
/// cards (the first free, the others for an advert while today's allowance lasts), and the ways on: the next
/// stage, a retry, or back to the lobby.
/// </summary>
public class UIPopup_Finish : UIPopupBase
{
    /// <summary>
    /// Holds the adverts still left, not those watched: Init refills it and RewardAD takes one off.
    /// </summary>
    public const string DAILY_KEY = "Stage_Reward_AD_Count";
    public const string PLAY_COUNT_KEY = "stagePlayCount";
    /// <summary>
    /// True when this stage's admission is to be given back; PlayStage refunds it and clears the
    /// flag.
    /// </summary>
    public bool m_bRecoveryStamina;
    public bool m_bRewardDouble;
    public const int MAX_REWARD_COUNT = 3;
    public E_STAGE_CLEAR_TYPE m_eClearType;
    public RectTransform? m_urtLeft;
    public RectTransform? m_urtRight;
    public RectTransform? m_urtCenter;
    /// <summary>
    /// The picked cards by zero-based card index; its count also tells whether the free pick has
    /// been made.
    /// </summary>
    public Dictionary<int, UIStageReward> dic_SelectReward = new();
    /// <summary>
    /// The table the next pick draws from, first the free one and then the advert one. It is null
    /// when there is no stage.
    /// </summary>
    public StageReward? m_cStageReward;

    /// <summary>
    /// Set once a load or the way to the lobby has begun, so that further taps cannot start a
    /// second one.
    /// </summary>
    private bool m_bLeaving;

    public UIPopup_Finish() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Finish";

    /// <summary>
    /// Looked up afresh on each use, so after PlayStage stores another stage in LobbyPlay this
    /// returns that one.
    /// </summary>
    private static StageInfo? Stage => LobbyPlay.Stage;

    public override bool OnEnter()
    {
        dic_SelectReward = new Dictionary<int, UIStageReward>();
        UIShared.PlayPopupSound();
        bool ok = base.OnEnter();
        SetTextValue("txt_Reward_Name", UIShared.Text(900000015));
        SetTextValue("txt_Exit", UIShared.Text(900000230));
        // The three slots between which UpdateButtonState moves the exit, next and advert buttons,
        // depending on the result.
        m_urtLeft = PathComponent<RectTransform>("UI/Buttons/LeftButton");
        m_urtRight = PathComponent<RectTransform>("UI/Buttons/RightButton");
        m_urtCenter = PathComponent<RectTransform>("UI/Buttons/CenterButton");
        // A result is only left through its buttons.
        m_bEscapeBlock = true;
        return ok;
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Exit", btn_Exit_onClick);
        // Only a starting action: UpdateButtonState binds this button again, to the retry on a
        // fail.
        SetButtonAction("btn_Next", btn_Next_onClick);
        SetButtonAction("btn_AD", btn_AD_onClick);
        SetButtonAction("btn_Stage_Item_00", btn_Stage_Reward_01);
        SetButtonAction("btn_Stage_Item_01", btn_Stage_Reward_02);
        SetButtonAction("btn_Stage_Item_02", btn_Stage_Reward_03);
        return base.RegisterControls();
    }

    public override void OnLeave()
    {
        dic_SelectReward.Clear();
        base.OnLeave();
    }

    /// <summary>Fills the result; <paramref name="finalStage"/> is the furthest stage before this result was saved.</summary>
    public void Init(E_STAGE_CLEAR_TYPE type, int finalStage)
    {
        m_eClearType = type;
        m_bRewardDouble = false;
        var stage = Stage;
        // One grant per match result, however often its pop-up is opened.
        bool grant = MatchResultGrant.Claim(InGameMgr.Exists ? InGameMgr.Instance.m_cRule : null, stage);
        // The reset check runs only for a newly claimed result, because the condition stops at a
        // failed claim. Opening the same result again therefore cannot refill the allowance.
        if (grant && SaveUserData.CheckStageRewardReset())
            PlayerPrefs.SetInt(DAILY_KEY, UIShared.SystemValue(E_SYSTEM.DAILY_STAGE_REWARD_AD));
        m_bRecoveryStamina = !SaveUserData.IsConsumeStamina(stage, finalStage);
        SetSpriteImg("img_Title", GetTitleSpritePath(type));
        SetTextValue("txt_Title", UIShared.Text(type == E_STAGE_CLEAR_TYPE.CLEAR ? 900009601 : 900009602));
        SetTextValue("txt_Exp_Label", UIShared.Text(900009613));
        if (type == E_STAGE_CLEAR_TYPE.CLEAR)
        {
            SetTextValue("txt_Exp_Value", string.Format("+ {0}", stage?.m_iExp ?? 0));
            SetTextValue("txt_Gold_Value", string.Format("+ {0}", stage?.m_iRewardGold ?? 0));
            SetTextValue("txt_Next", UIShared.Text(900000127));
            SetActive("txt_Fail_Default_Desc", false);
            SetActive("txt_Fail_Rewad_Desc", false);
            // A result opened again still shows its amounts above but credits nothing.
            if (grant && stage != null)
            {
                SaveUserData.AddGold(stage.m_iRewardGold, true);
                SaveUserData.UpdateLevelExp(stage.m_iExp);
            }
        }
        else
        {
            SetActive("txt_Fail_Default_Desc", true);
            SetActive("txt_Fail_Rewad_Desc", true);
            SetTextValue("txt_Fail_Default_Desc", FailProgressText(stage));
            SetTextValue("txt_Fail_Rewad_Desc", "");
            SetActive("txt_Reward_Name", false);
        }
        // Only a newly claimed result counts, so reopening does not bring the interstitial closer.
        if (grant) SetContinueAd();
        UpdateDesc(type);
        UpdateRewardData(true);
        UpdateButtonState(type);
    }

    /// <summary>"objective : progress" for a failed stage ("Pins : 0/15"): how far the player got towards it.</summary>
    private static string FailProgressText(StageInfo? stage)
    {
        if (stage == null) return "";
        var objective = new ClearObjective(stage);
        return string.Format("{0} : {1}", objective.GetScoreName(), objective.GetCounting());
    }

    public static string GetTitleSpritePath(E_STAGE_CLEAR_TYPE type) =>
        string.Format("{0}/{1}", "Prefabs/UI/Image", type == E_STAGE_CLEAR_TYPE.CLEAR ? "text_clear" : "text_fail");

    /// <summary>Every result counts towards the interstitial advert.</summary>
    public void SetContinueAd()
    {
        int n = PlayerPrefs.GetInt(PLAY_COUNT_KEY, 0);
        // With a required count of 3 the stored value goes 0, 1, 2; the third result finds 2 + 1
        // not below 3, returns it to 0 and plays the advert. A requirement of 1 or less plays one
        // on each result.
        if (n + 1 < UIShared.SystemValue(E_SYSTEM.STAGE_AD_NEED_PLAY_COUNT)) PlayerPrefs.SetInt(PLAY_COUNT_KEY, n + 1);
        else
        {
            PlayerPrefs.SetInt(PLAY_COUNT_KEY, 0);
            if (GPGSMgr.Exists) GPGSMgr.Instance.PlayInterAD();
        }
    }

    public void UpdateDesc(E_STAGE_CLEAR_TYPE type)
    {
        if (type == E_STAGE_CLEAR_TYPE.CLEAR)
        {
            string s = "<color=yellow>" + UIShared.Text(900000785) + "</color>";
            // The remaining allowance is mentioned only after the first pick, since that one costs
            // no advert.
            if (dic_SelectReward.Count > 0)
                s += "\n" + CommonData.Instance.GetLocalString(900000786, PlayerPrefs.GetInt(DAILY_KEY, 0));
            SetTextValue("txt_Reward_Desc", s);
        }
        else SetTextValue("txt_Reward_Desc", UIShared.Text(900000124));
    }

    public void UpdateRewardData(bool free)
    {
        var stage = Stage;
        if (stage == null) { m_cStageReward = null; return; }
        m_cStageReward = new StageReward(free ? stage.m_iRewardFree : stage.m_iRewardAD, free);
    }

    public void UpdateButtonState(E_STAGE_CLEAR_TYPE type)
    {
        // On a clear the exit and next buttons stay hidden until a card is picked, so the free
        // reward cannot be skipped by accident. SelectRewardObject calls this method again to
        // bring them out.
        bool picked = dic_SelectReward.Count > 0;
        if (type == E_STAGE_CLEAR_TYPE.CLEAR)
        {
            SetActive("btn_Exit", picked);
            SetParent("btn_Exit", m_urtLeft);
            SetActive("btn_Next", picked);
            SetParent("btn_Next", m_urtRight);
            SetButtonAction("btn_Next", btn_Next_onClick);
            SetActive("btn_AD", false);
            SetParent("btn_AD", m_urtCenter);
            SetButtonAction("btn_AD", ShowAD_Double);
            SetActive("img_StaminaIcon", false);
            var next = FindControl("txt_Next")?.GetComponent<RectTransform>();
            if (next != null) next.offsetMin = new System.Numerics.Vector2(0f, 0f);
        }
        else
        {
            SetActive("btn_Exit", true);
            SetParent("btn_Exit", m_urtLeft);
            SetParent("btn_Next", m_urtCenter);
            // On a fail the next button becomes the retry that costs stamina, and the advert
            // button beside it offers the free one.
            SetButtonAction("btn_Next", btn_Retry_onClick);
            SetTextValue("txt_Next", UIShared.Text(900000125));
            SetActive("btn_AD", true);
            SetParent("btn_AD", m_urtRight);
            SetButtonAction("btn_AD", () => UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, new StructAD(AD_VIEW_TYPE.STAGE_RETRY, E_AD_REWARD_TYPE.STAGE_RETRY, 0)));
            SetTextValue("txt_AD", UIShared.Text(900000126));
            SetPathActive("UI/Reward/List/Items", false);
            SetPathActive("UI/Default_Reward/RewardEXP_Image", false);
            SetPathActive("UI/Default_Reward/RewardGold_Image", false);
            // This method can run more than once, and a second routine would hide the retry button
            // for another three seconds.
            if (!m_bFailButtonsStarted)
            {
                m_bFailButtonsStarted = true;
                UIMgr.Instance.StartCoroutine(_FailButtons());
            }
        }
    }

    private bool m_bFailButtonsStarted;

    /// <summary>On a fail the paid retry appears after a short pause; leaving and the free retry are there at once.</summary>
    public IEnumerator _FailButtons()
    {
        SetActive("btn_Next", false);
        SetActive("btn_AD", true);
        SetActive("btn_Exit", true);
        yield return new WaitForSeconds(3.0f);
        // The pop-up may have been closed during the wait, and then there is no button left to
        // show.
        if (_objRoot == null) yield break;
        SetActive("btn_Next", true);
    }

    /// <summary>
    /// Tests only that the card is untaken and the cap not reached. The index range is left to the
    /// callers: RewardAD checks it, and CardTap receives 0 to 2 from its fixed handlers.
    /// </summary>
    public bool PossibleReward(int index) => !dic_SelectReward.ContainsKey(index) && dic_SelectReward.Count < 4;

    private void CardTap(int index)
    {
        if (m_eClearType != E_STAGE_CLEAR_TYPE.CLEAR || m_bLeaving) return;
        if (!PossibleReward(index)) return;
        // Only a loaded free table gives a card at once; an advert table, or none, leads to the
        // advert request.
        if (m_cStageReward != null && m_cStageReward.m_bFree) SelectRewardObject(index);
        else ShowAD_Choice(index);
    }

    public void SelectRewardObject(int index)
    {
        var table = m_cStageReward;
        if (table == null) return;
        // The reward is drawn at the moment of the pick. The early returns that follow come before
        // anything is recorded or paid, so the card then stays untaken.
        var entry = table.RandomReward();
        var card = FindControl(string.Format("btn_Stage_Item_0{0}", index));
        if (card == null) return;
        var obj = UIMgr.Instance.CreateUIObject("Prefabs/UI/UIParts/Reward_Stage", card.transform);
        if (obj == null) return;
        var reward = new UIStageReward(obj, entry);
        // A card picked after the doubling is doubled before SaveData, so it is credited in full
        // in one go.
        if (m_bRewardDouble) reward.UpdateRewardDouble();
        reward.Update();
        // Gold and gems have no grade to show.
        if (reward.GetGradeType() == 0) reward.img_Grade?.gameObject.SetActive(false);
        // Must come before the two refreshes below, which read the dictionary's count to decide on
        // buttons and text.
        dic_SelectReward[index] = reward;
        UpdateButtonState(m_eClearType);
        UpdateDesc(m_eClearType);
        UpdateItemSlot();
        reward.SaveData();
        // The free table serves one pick; from here on the advert table is in force.
        if (table.m_bFree) UpdateRewardData(false);
    }

    /// <summary>Every card turns to its advert back once the free pick is made.</summary>
    public void UpdateItemSlot()
    {
        for (int i = 0; i < MAX_REWARD_COUNT; i++)
        {
            var img = FindControl(string.Format("btn_Stage_Item_0{0}", i))?.GetComponent<Image>();
            if (img != null) img.sprite = UIMgr.Instance.LoadUI("rewardcard_ad");
        }
    }

    /// <summary>
    /// A device that has never stored the key counts as having five left.
    /// </summary>
    public int GetDailyCount() => PlayerPrefs.HasKey(DAILY_KEY) ? PlayerPrefs.GetInt(DAILY_KEY) : 5;
    public bool RemainDailyADCount() => GetDailyCount() != 0;

    public void ShowAD_Choice(int index)
    {
        // With the allowance spent the tap does nothing. Otherwise the event carries the card
        // index, so that the reward can be matched to the card that was tapped.
        if (!RemainDailyADCount()) return;
        UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, new StructAD(AD_VIEW_TYPE.STAGE_BONUS, E_AD_REWARD_TYPE.STAGE_BONUS, index));
    }

    public void ShowAD_Double()
    {
        if (m_bRewardDouble) return;
        UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, new StructAD(AD_VIEW_TYPE.STAGE_BONUS_DOUBLE, E_AD_REWARD_TYPE.STAGE_BONUS_DOUBLE, 0));
    }

    /// <summary>The card advert for card <paramref name="index"/> was watched.</summary>
    public void RewardAD(int index)
    {
        // Checked again because the advert takes time, and the card or the last of the allowance
        // may have gone meanwhile. An index of 3 is refused, as the cards run from 0 to 2.
        if (!RemainDailyADCount() || !PossibleReward(index) || index < 0 || index >= MAX_REWARD_COUNT) return;
        PlayerPrefs.SetInt(DAILY_KEY, GetDailyCount() - 1);
        SelectRewardObject(index);
    }

    /// <summary>The double-reward advert was watched: every card shows and pays twice its count.</summary>
    public void RewardAD_Double()
    {
        if (m_bRewardDouble) return;
        // Also read by SelectRewardObject, so cards picked later are doubled too. A repeated call
        // stops at the test above and cannot double the counts again.
        m_bRewardDouble = true;
        foreach (var card in dic_SelectReward.Values)
        {
            // Credit the count once more before it doubles: the total paid is then the doubled count shown.
            card.SaveData();
            card.UpdateRewardDouble();
            card.Update();
        }
        SetActive("btn_AD", false);
    }

    /// <summary>The retry advert was watched: the same stage again, free.</summary>
    public void RewardAD_Retry()
    {
        if (m_bLeaving) return;
        var stage = Stage;
        if (stage == null) return;
        // LobbyPlay.Stage and the stamina stay untouched on this path, which is what makes the
        // retry free; the play still counts for the mission.
        m_bLeaving = true;
        SaveUserData.UpdateMissionData(E_MISSION_COMPLETE_TYPE.SINGLE_PLAY);
        SceneMgr.Instance.Loadlevel(SceneID.INGAME, false, stage.GetSceneName(), false);
    }

    public void btn_Exit_onClick()
    {
        if (m_bLeaving) return;
        UIShared.PlayCommonButtonSound();
        GoToLobby();
    }

    private void GoToLobby()
    {
        // Set at once, although the fade starts only 0.35 s later, so taps in between are ignored.
        m_bLeaving = true;
        UIMgr.Instance.StartCoroutine(Delay_GoToLobby());
    }

    public IEnumerator Delay_GoToLobby()
    {
        yield return new WaitForSeconds(0.35f);
        (UIMgr.Instance.AddUIPopup("UIPopup_Fade") as UIPopup_Fade)?.SetFadeState(E_FADE.FADE_IN);
        // Sent two seconds after the fade starts, so the lobby is requested about 2.35 s after the
        // tap.
        UIShared.SendDelaySceneEvent(2.0f, SceneMsgID.INGAME_RETURN_LOBBY);
    }

    public void btn_Next_onClick()
    {
        if (m_bLeaving) return;
        var cur = Stage;
        if (cur == null) return;
        UIShared.PlayCommonButtonSound();
        var next = new StageInfo();
        next.Initialize(cur.m_iNextStage);
        // A stage that names itself as its next one is taken as the end of the road: a notice
        // appears and then the lobby, and nothing is loaded.
        if (next.m_iNextStage == next.m_iStageID)
        {
            UIMgr.Instance.CreateNoticPopup(UIShared.Text(900000699), () => { if (!m_bLeaving) GoToLobby(); });
            return;
        }
        // An entry numbered 0 is not played but stepped over to the one it points to. Only one
        // such step is made.
        if (next.m_iStageNumber == 0)
        {
            int id = next.m_iNextStage;
            next = new StageInfo();
            next.Initialize(id);
        }
        var league = new StageInfo();
        // Without league data the lookup falls back to id 0.
        league.Initialize(SaveUserData.GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP)?.m_iLastleagueGroup ?? 0);
        // The next stage may not lie in a higher group than the last league stage reached: with a
        // league group of 2, a stage in group 3 is refused and one in group 2 passes.
        if (league.m_iStageGroupID < next.m_iStageGroupID)
        {
            OneButtonThenLobby(900000696);
            return;
        }
        PlayStage(next);
    }

    public void btn_Retry_onClick()
    {
        if (m_bLeaving) return;
        var cur = Stage;
        if (cur == null) return;
        UIShared.PlayCommonButtonSound();
        // Replaying goes through the same payment as moving on, so it costs the stage's admission.
        PlayStage(cur);
    }

    /// <summary>Pays the stage's stamina (after giving back this stage's own when it was a replay) and loads it.</summary>
    private void PlayStage(StageInfo stage)
    {
        var cur = Stage;
        // The refund comes before the balance is read, so it can help to pay for the new stage.
        // With 3 stamina and an admission of 5 for both stages, the balance rises to 8, the check
        // passes and 3 remain.
        if (m_bRecoveryStamina && cur != null)
        {
            SaveUserData.UpdateStaminaCount(cur.m_iAdmission, false);
            // The refund is made once, whatever happens next.
            m_bRecoveryStamina = false;
        }
        int stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)?.m_iStamina ?? 0;
        if (stamina >= stage.m_iAdmission)
        {
            SaveUserData.UpdateStaminaCount(-stage.m_iAdmission, false);
            // A stage entered from here is played as surely as one entered from the stage list.
            SaveUserData.UpdateMissionData(E_MISSION_COMPLETE_TYPE.SINGLE_PLAY);
            // Replaced only once the admission is paid; when stamina is short the old stage stays
            // current and the player is sent to the lobby after a notice.
            LobbyPlay.Stage = stage;
            m_bLeaving = true;
            SceneMgr.Instance.Loadlevel(SceneID.INGAME, false, stage.GetSceneName(), false);
        }
        else OneButtonThenLobby(900000197);
    }

    private void OneButtonThenLobby(int textId)
    {
        // Declared before the notice is created because the button's callback has to reach the
        // dialog, which is known only afterwards.
        UIPopup_OneButton? dlg = null;
        UIMgr.Instance.CreateNoticPopup(UIShared.Text(textId), () =>
        {
            dlg?.Close(400100015);
            if (!m_bLeaving) GoToLobby();
        });
        // Takes the pop-up now on top as the one just created. If it is of another type dlg stays
        // null, and the callback skips the closing but still goes to the lobby.
        dlg = UIMgr.Instance.PeekCurrentPopup() as UIPopup_OneButton;
    }

    /// <summary>
    /// The handlers are numbered from 1, while card indexes and control names start at 0.
    /// </summary>
    public void btn_Stage_Reward_01() => CardTap(0);
    public void btn_Stage_Reward_02() => CardTap(1);
    public void btn_Stage_Reward_03() => CardTap(2);
    public void btn_AD_onClick() { }
}
