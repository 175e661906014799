using System.Globalization;

namespace PinRally;

/// <summary>
/// The player's profile: nickname, picture, furthest stage, league wins, trophies and play records; it leads
/// to the nickname window and the avatar chooser.
/// </summary>
public class UIPopup_Profile : UIPopupBase
{
    /// <summary>Most letters a nickname may have: the server's own rule, so both count alike.</summary>
    public const int MAX_NICKNAME_LENGTH = PinRally.Server.Backend.NickNameRule.MaxLetters;

    public UIPopup_Profile() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Profile";

    private static Profile? ProfileData => SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);

    private void Txt(string name, string text) { if (_dicControlList.ContainsKey(name)) SetTextValue(name, text); }
    private static string Amount(long n) => n.ToString("#,##0", CultureInfo.InvariantCulture);

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool InitializeUI()
    {
        Txt("txt_Name", UIShared.Text(900000039));
        Txt("txt_User_Name", ProfileData?.m_sName ?? "");
        Txt("txt_Change_Name", UIShared.Text(900000060));
        foreach (var (control, text) in new[] { ("txt_Records_Name", 900000020), ("txt_AllCoin", 900000021), ("txt_AllCoinGet", 900000022),
                     ("txt_PVP", 900000023), ("txt_Strike", 900000024), ("txt_Spare", 900000025), ("txt_Single", 900000026), ("txt_Stage", 900000027) })
            Txt(control, UIShared.Text(text));
        UpdateProfileValue();
        Txt("txt_Trophy_Count", SaveUserData.GetTotalTrophyCount().ToString(CultureInfo.InvariantCulture));
        UpdateAvatar();
        UpdateStage();
        UpdateLeagueStage();
        UpdateProfileNotice();
        return base.InitializeUI();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () =>
        {
            Close(400100015);
            UIShared.PlayCommonButtonSound();
        });
        SetButtonAction("btn_Change_Name", btn_Change_Name_onClick);
        SetButtonAction("btn_Picture_BG", () => UIMgr.Instance.AddUIPopup("UIPopup_Select_Avatar"));
        return base.RegisterControls();
    }

    public void UpdateProfileValue()
    {
        foreach (var (control, kind) in new[] { ("txt_AllCoin_Value", E_RECORD.COIN), ("txt_AllCoinGet_Value", E_RECORD.COIN_GET),
                     ("txt_Strike_Value", E_RECORD.STRIKE), ("txt_Spare_Value", E_RECORD.SPARE), ("txt_Single_Value", E_RECORD.SINGLE) })
            Txt(control, Amount(SaveUserData.GetRecord(kind)));
    }

    /// <summary>The chosen picture, or the default frame for avatar 0.</summary>
    public void UpdateAvatar()
    {
        int n = ProfileData?.m_iAvatarNumber ?? 0;
        if (_dicControlList.ContainsKey("img_Picture_Base")) SetActive("img_Picture_Base", n == 0);
        if (!_dicControlList.ContainsKey("img_Picture")) return;
        SetActive("img_Picture", n != 0);
        if (n != 0 && GetSpriteImg("img_Picture") is { } img && UIMgr.Instance.LoadUI(Util.GetAvatarName(n)) is { } s) img.sprite = s;
    }

    public void UpdateStage()
    {
        var single = SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE);
        var row = single == null ? null : KTableHelper.GetStageTable(single.m_iFinalStage);
        if (row == null) return;
        Txt("txt_Stage_Value", row.m_nStageGroup == 0 && row.m_nStageNumber == 0
            ? "0" : string.Format(CultureInfo.InvariantCulture, "{0} - {1}", row.m_nStageGroup, row.m_nStageNumber));
    }

    /// <summary>League wins over every league; losses are not counted.</summary>
    public void UpdateLeagueStage()
    {
        var league = SaveUserData.GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP);
        long wins = league?.lst_LeagueStage.Where(l => l != null).Sum(l => (long)l.m_iLeagueWin) ?? 0;
        Txt("txt_PVP_Value", Amount(wins));
    }

    public void UpdateProfileNotice()
    {
        if (_dicControlList.ContainsKey("img_ProfileNotice")) SetActive("img_ProfileNotice", !SaveUserData.GetChangeProfilePossible());
    }

    public void btn_Change_Name_onClick()
    {
        UIMgr.Instance.AddUIPopup("UIPopup_Nickname_Window");
        UIShared.PlayCommonButtonSound();
    }

    /// <summary>
    /// Whether a new nickname may be stored: trimmed, not empty, not too long, no markup and no word of the
    /// word filter. The nickname window checks as much before it sends the name; the event can come from
    /// anywhere, so the profile checks again before it saves.
    /// </summary>
    public static bool CheckNickName(string? name, out string clean)
    {
        clean = (name ?? "").Trim();
        return clean.Length > 0 && PinRally.Server.Backend.NickNameRule.Fits(clean)
            && !ProhibitedWordsFilter.HasMarkup(clean) && !new ProhibitedWordsFilter().CheckWord(clean);
    }

    /// <summary>The nickname window's new name: shown and stored in the profile and the ranking record.</summary>
    public void UpdateNickName(string? name)
    {
        if (!CheckNickName(name, out var clean)) return;
        Txt("txt_User_Name", clean);
        var profile = ProfileData;
        var ranking = SaveUserData.GetUserData<Ranking>(E_USER_DATA.DATA_RANKING);
        if (profile != null) profile.m_sName = clean;
        if (ranking != null) ranking.m_sNickName = clean;
        // A name chosen here is the player's own: the first-name question is not asked again.
        Engine.Storage.PlayerPrefs.SetInt(UIPopup_Nickname_Window.FIRST_NICKNAME_KEY, 1);
        SaveUserData.SaveAndSynchronise(E_USER_DATA.DATA_PROFILE, E_USER_DATA.DATA_RANKING);
        Engine.Storage.PlayerPrefs.Save();
    }

    public override void OnLeave()
    {
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateProfile();
        base.OnLeave();
    }
}
