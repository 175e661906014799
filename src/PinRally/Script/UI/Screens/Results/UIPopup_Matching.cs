using System.Globalization;
using System.Collections;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The search for a league rival: the player, the search, and the rival (the person the relay pairs this
/// player with, or the computer when nobody is found within the search time) with the coins gathered into
/// the league's gold reward (shown from the start); then the entry gold is paid and the league match is loaded, over the
/// relay against a person. A person who leaves before the match is loaded is replaced by the computer.
/// </summary>
public class UIPopup_Matching : UIPopupBase
{
    public const float MAX_MATCHING_TIME = 4.0f;
    public RectTransform? m_uWaitTransform;
    public int m_iCurrentLeague;
    public float m_fWaitTime;
    public bool m_bSelectMatchingUser;
    public const float WAIT_COMPLETE_TIME = 3.333f;
    public float m_fComplete;
    public bool m_bComplete;
    public bool m_bMatchingBackAnimation;
    public float m_fRewardAnimation;
    public bool m_bMatchingCoinTextAnimation;
    public float m_fCoinTextAnimation;
    public UserInfo? m_cMatchingUserInfo;
    public float m_fRewardGold;
    public float m_fRewardGoldAniTime = 1f;
    public int sound_matching_loop = -1;
    public bool m_bExit;
    public bool isAi;

    /// <summary>Coins each side gathers when the rival is shown.</summary>
    public const int COIN_COUNT = 10;

    /// <summary>
    /// While this answers true the computer rival is not taken at the end of the search time (the automatic
    /// lobby entry holds the search open on the wall clock, so two runs started apart still meet).
    /// </summary>
    public static Func<bool>? HoldComputerRival { get; set; }

    public UIPopup_Matching() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Matching";

    private static StageInfo? Stage => LobbyPlay.Stage;

    public override bool OnEnter()
    {
        m_bComplete = m_bSelectMatchingUser = m_bExit = false;
        m_fWaitTime = m_fComplete = m_fRewardAnimation = m_fCoinTextAnimation = m_fRewardGold = 0f;
        m_bMatchingBackAnimation = m_bMatchingCoinTextAnimation = isAi = false;
        m_cMatchingUserInfo = null;
        m_bEndPopAni = true;
        m_bEscapeBlock = true;
        LobbyPlay.VersusUsers.Clear();
        (UIMgr.Instance.CurrentUI as UI_Lobby)?.VisibleEffect(false);
        InitializeUI();
        bool ok = RegisterControls();
        m_uWaitTransform = FindControl("img_Wating")?.GetComponent<RectTransform>();
        SetUpCoins("CoinsManager_Local");
        SetUpCoins("CoinsManager_Rival");
        return ok;
    }

    public override bool InitializeUI()
    {
        SetTextValue("txt_Searching", UIShared.Text(900009606));
        SetTextValue("txt_VS", UIShared.Text(900009607));
        SetTextValue("txt_Reward_Name", UIShared.Text(900000014));
        SetTextValue("txt_Exit", UIShared.Text(900000011));
        return base.InitializeUI();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Exit", btn_Exit_onClick);
        return base.RegisterControls();
    }

    public override void OnLeave()
    {
        base.OnLeave();
        if (sound_matching_loop != -1) { SoundMgr.Instance.UnLoadSFX(sound_matching_loop); sound_matching_loop = -1; }
    }

    public void InitWindow(int league)
    {
        m_iCurrentLeague = league;
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        SetTextValue("txt_LocalName", profile?.m_sName ?? "");
        SetTextValue("txt_LocalCount", SaveUserData.GetTotalTrophyCount().ToString());
        int avatar = profile?.m_iAvatarNumber ?? 0;
        if (avatar > 0) SetFace("img_LocalFace", avatar);
        // The win reward is the league's, known before any rival is: it reads so through the search, rather
        // than a 0 that only counted up in the last moment before the match loaded.
        m_fRewardGold = Stage?.m_iRewardGold ?? 0;
        SetTextValue("txt_Reward_Count", ((int)m_fRewardGold).ToString(CultureInfo.InvariantCulture));
        SetTextValue("txt_MachingName", "");
        SetTextValue("txt_MatchingCount", "");
        LobbyPlay.VersusUsers.Add(LobbyPlay.MakeLocalPlayer());
        SetActive("img_MatchingTrophy", false);
        EnableAnimator("img_MatchingName_Back", false);
        EnableAnimator("img_Reward_Icon", false);
        sound_matching_loop = SoundMgr.Instance.PlaySFX(400100030, 1f);
        UIMgr.Instance.StartCoroutine(_DelayExitButton());
    }

    private void SetFace(string control, int avatar)
    {
        var img = GetSpriteImg(control);
        if (img == null) return;
        img.sprite = UIMgr.Instance.LoadUI(Util.GetAvatarName(avatar));
        var (w, h) = Util.GetAvatarSize(avatar);
        var rt = img.gameObject.GetComponent<RectTransform>();
        if (rt != null) rt.sizeDelta = new System.Numerics.Vector2(w * 0.7f, h * 0.7f);
    }

    private void SetUpCoins(string node)
    {
        var go = FindPath("Local_User/" + node)?.gameObject ?? FindPath("Matching_User/" + node)?.gameObject;
        if (go == null) return;
        var coins = go.GetComponent<UICoinCollect>() ?? go.AddComponent<UICoinCollect>();
        coins.m_uTarget = FindControl("img_Reward_Icon")?.GetComponent<RectTransform>();
    }

    private UICoinCollect? Coins(string node) =>
        (FindPath("Local_User/" + node) ?? FindPath("Matching_User/" + node))?.gameObject.GetComponent<UICoinCollect>();

    private void EnableAnimator(string control, bool on)
    {
        var an = _dicControlList.TryGetValue(control, out var go) ? go.GetComponent<UIAnimator>() : null;
        if (an != null) an.enabled = on;
    }

    public IEnumerator _DelayExitButton()
    {
        SetActive("btn_Exit", false);
        yield return new WaitForSeconds(1.0f);
        if (_objRoot == null) yield break;
        if (!m_bSelectMatchingUser) SetActive("btn_Exit", true);
    }

    public override void OnUpdate()
    {
        if (m_bComplete) return;
        float dt = Time.deltaTime;
        if (m_bSelectMatchingUser)
        {
            if (!isAi && !RivalStillThere()) RivalLeft();
            m_fComplete += dt;
            if (m_fComplete >= WAIT_COMPLETE_TIME) { m_bComplete = true; Play(); return; }
        }
        if (m_bMatchingBackAnimation)
        {
            m_fRewardAnimation += dt;
            if (m_fRewardAnimation > 1.5f)
            {
                Coins("CoinsManager_Local")?.Collect(COIN_COUNT);
                Coins("CoinsManager_Rival")?.Collect(COIN_COUNT);
                m_bMatchingBackAnimation = false;
            }
        }
        if (m_bMatchingCoinTextAnimation)
        {
            m_fCoinTextAnimation += dt;
            if (m_fCoinTextAnimation > 3.0f) { UIShared.PlaySFX(400100020); m_bMatchingCoinTextAnimation = false; }
        }
        if (m_fCoinTextAnimation > 2.5f) UpdateMatchingRewardGold();
        if (m_uWaitTransform != null && !m_bSelectMatchingUser) m_uWaitTransform.transform.Rotate(new System.Numerics.Vector3(0f, 0f, -240f * dt));
        m_fWaitTime += dt;
        if (m_fWaitTime >= MAX_MATCHING_TIME && !m_bSelectMatchingUser && HoldComputerRival?.Invoke() != true) AI_Complete(null, 0);
    }

    /// <summary>The league's gold reward counts up to its value over the name plate's animation (from where it stands: it opens at its value).</summary>
    public void UpdateMatchingRewardGold()
    {
        float g = Stage?.m_iRewardGold ?? 0;
        m_fRewardGold = MathF.Min(g, m_fRewardGold + g / MathF.Max(0.01f, m_fRewardGoldAniTime) * Time.deltaTime);
        SetTextValue("txt_Reward_Count", ((int)MathF.Ceiling(m_fRewardGold)).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The relay paired this player: the other player of the room is the rival (the computer when it cannot be).</summary>
    public void Matching_Complete()
    {
        if (m_bSelectMatchingUser) return;
        var local = LobbyPlay.VersusUsers.FirstOrDefault(u => u.m_bIsLocal) ?? LobbyPlay.MakeLocalPlayer();
        var rival = NetworkMgr.Exists && Stage != null ? RelayMeeting.TakeHumanRival(NetworkMgr.Instance, m_iCurrentLeague, local) : null;
        if (rival == null)
        {
            AI_Complete(null, 0);
            return;
        }
        isAi = false;
        m_bSelectMatchingUser = true;
        m_cMatchingUserInfo = rival;
        Log.Info("UIPopup_Matching - rival found: " + rival.m_sName + ", this player throws " + (InGameMgr.Instance.RelayMyTurnIndex == 0 ? "first" : "second"));
        ShowRival(rival);
        RevealRival();
        if (UIMgr.Instance.CurrentUI is UI_Lobby lobby) lobby.SetMatching(true);
    }

    /// <summary>Takes a computer rival of the league.</summary>
    public void AI_Complete(string? name, int skinId)
    {
        if (m_bSelectMatchingUser) return;
        // The computer plays on this device: the relay room and connection are given up.
        if (NetworkMgr.Exists)
        {
            NetworkMgr.Instance.StopSearchingRival();
            NetworkMgr.Instance.LeaveRoom();
            NetworkMgr.Instance.Disconnect();
        }
        isAi = true;
        m_bSelectMatchingUser = true;
        var stage = Stage;
        var rival = stage != null ? DirectStageLaunch.MakeRival(stage, name) : null;
        _ = skinId;
        m_cMatchingUserInfo = rival;
        if (rival != null)
        {
            rival.SetUserInfo(false);
            LobbyPlay.VersusUsers.Add(rival);
            ShowRival(rival);
        }
        RevealRival();
    }

    /// <summary>The rival taken is still in the room and this player still on the relay.</summary>
    private static bool RivalStillThere() => NetworkMgr.Exists && RelayMeeting.IsRivalPresent(NetworkMgr.Instance);

    /// <summary>The person taken left before the match was loaded: the computer plays in that place.</summary>
    public void RivalLeft()
    {
        if (isAi || m_bComplete) return;
        isAi = true;
        var ai = RelayMeeting.ComputerInPlaceOfRival("the rival left during matching");
        m_cMatchingUserInfo = ai;
        if (ai != null) ShowRival(ai);
        if (UIMgr.Instance.CurrentUI is UI_Lobby lobby) lobby.SetMatching(false);
    }

    private void ShowRival(UserInfo rival)
    {
        SetTextValue("txt_MachingName", rival.m_sName);
        SetTextValue("txt_MatchingCount", rival.m_iTotalLeagueScore.ToString());
        if (rival.m_iAvatarNumber > 0) SetFace("img_MatchingFace", rival.m_iAvatarNumber);
    }

    /// <summary>The rival's plate comes in, the coins and the reward count start, the searching sound stops.</summary>
    private void RevealRival()
    {
        SetActive("btn_Exit", false);
        SetActive("img_Wating", false);
        SetActive("txt_Searching", false);
        SetActive("img_MatchingTrophy", true);
        SetActive("img_MatchingFace_Sprite", false);
        EnableAnimator("img_MatchingName_Back", true);
        var an = _dicControlList.TryGetValue("img_MatchingName_Back", out var go) ? go.GetComponent<UIAnimator>() : null;
        an?.Play("show");
        m_fRewardGoldAniTime = an?.Clips.Values.FirstOrDefault()?.length is float len && len > 0f ? len : 1f;
        m_bMatchingBackAnimation = true;
        m_bMatchingCoinTextAnimation = true;
        if (sound_matching_loop != -1) { SoundMgr.Instance.UnLoadSFX(sound_matching_loop); sound_matching_loop = -1; }
        UIShared.PlaySFX(400100021);
    }

    /// <summary>The match starts: the entry gold is paid (not in the tutorial) and the league match is loaded.</summary>
    public void Play()
    {
        if (!isAi && !RivalStillThere()) RivalLeft();
        SaveUserData.UpdateMissionData(E_MISSION_COMPLETE_TYPE.MULTI_PLAY);
        (UIMgr.Instance.AddUIPopup("UIPopup_Fade") as UIPopup_Fade)?.SetFadeState(E_FADE.FADE_IN);
        var stage = Stage;
        SaveUserData.NoteLeagueEntryPaid(0);
        InGameMgr.LastNoContest = false;
        if (SaveUserData.IsTutorialComplete() && stage != null)
        {
            SaveUserData.AddGold(-stage.m_iAdmission, true);
            SaveUserData.NoteLeagueEntryPaid(stage.m_iAdmission);
            Log.Info("UIPopup_Matching - league entry paid: " + stage.m_iAdmission.ToString(CultureInfo.InvariantCulture) + " gold");
        }
        if (UIMgr.Instance.CurrentUI is UI_Lobby lobby) lobby.SetMatching(true);
        UIShared.SendDelaySceneEvent(1.0f, SceneMsgID.LOBBY_ONCLICK_PVP_PLAY, isAi);
        EventLog.LogEvent("LEAGUE", "LeagueNumber", (stage?.m_iStageGroupID ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    public void btn_Exit_onClick()
    {
        if (m_bExit) return;
        m_bEscapeBlock = false;
        if (SaveUserData.IsTutorial(4)) { Log.Warning("Tutorial wnd"); return; }
        UIShared.PlayCommonButtonSound();
        m_bExit = true;
        UIMgr.Instance.PopUIPopup(false);
        NetworkMgr.Instance.StopSearchingRival();
        NetworkMgr.Instance.LeaveRoom();
    }
}
