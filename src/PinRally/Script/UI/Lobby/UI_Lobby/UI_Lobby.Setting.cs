/*
 * Wires, fills and runs the lobby's settings page. RegisterControl_Setting ties the buttons to
 * their handlers, and Init_Setting writes the texts and draws each switch from the login kind and
 * the saved option record. The three switch handlers share one path: change the option record,
 * redraw the knob through UpdateSettingButton, then store the record with SaveOption; the music
 * and effects handlers also drive the sound manager. The switch, language, account and log-out
 * handlers do nothing while m_bPlayPress is set.
 */
using System.Numerics;
using PinRally.Engine.Storage;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The lobby's settings page: the music, effects and notice switches (saved in the option record), the
/// language window, linking a guest to an account, log-out, and the terms, privacy, support and community
/// pages. A guest's first nickname is asked for here too, once the lobby tutorial is behind them.
/// </summary>
public partial class UI_Lobby
{
    private const string SettingRoot = "Canvas/Main_Scroll/ScrollPanel/Content05/";

    /// <summary>
    /// Worked out afresh on each read, so it follows a login kind that changes while the lobby is
    /// open.
    /// </summary>
    private static bool SignedIn => CommonData.IsSignedIn(CommonData.Instance.LoginKind);

    /// <summary>The saved sound switches, applied when the options are read at start-up.</summary>
    public static void ApplySavedSoundSwitches()
    {
        // With no option record the sound manager keeps the switches it already has.
        var option = SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION);
        if (option == null) return;
        // The volumes serve as on/off flags: exactly 1 means on, and any other value, 0.5 for
        // instance, counts as off. The handlers below write only 0 or 1.
        SoundMgr.Instance.BGM_ON = option.m_fBGMVolume == 1f;
        SoundMgr.Instance.EFFECT_ON = option.m_fSFXVolume == 1f;
    }

    private void RegisterControl_Setting()
    {
        // The log-out button is shown and bound only for a signed-in player, so this depends on
        // the login kind at the moment of the call.
        if (_dicControlList.ContainsKey("btn_Logout"))
        {
            SetActive("btn_Logout", SignedIn);
            if (SignedIn) BindIfPresent("btn_Logout", btn_Logout_onClick);
        }
        BindIfPresent("btn_BGM_Tap_Back", btn_BGM_onClick);
        BindIfPresent("btn_Effect_Tap_Back", btn_SFX_onClick);
        BindIfPresent("btn_Notice_Tap_Back", btn_Notice_onClick);
        BindIfPresent("btn_Language", btn_Language_onClick);
        // Both platform buttons lead to the same handler; the iOS one is bound but then hidden.
        BindIfPresent("btn_Google", btn_Platform_onClick);
        BindIfPresent("btn_iOS", btn_Platform_onClick);
        if (_dicControlList.ContainsKey("btn_iOS")) SetActive("btn_iOS", false);
        BindIfPresent("btn_Facebook", btn_Facebook_onClick);
        // The social sign-in exists only on phones: the desktop shows no button for it.
        if (_dicControlList.ContainsKey("btn_Facebook")) SetActive("btn_Facebook", false);
        BindIfPresent("btn_TermofUse", btn_Term_onClick);
        BindIfPresent("btn_PersonalInformation", btn_PersonalInfomation_onClick);
        BindIfPresent("btn_CustomerService", btn_CustomerService_onClick);
        BindIfPresent("btn_Facebook_Link", btn_FacebookLink_onClick);
    }

    /// <summary>
    /// Redraws the page from the current state without changing or saving the options, so it can be
    /// called again after a login or language change.
    /// </summary>
    public void Init_Setting()
    {
        var c = CommonData.Instance;
        var kind = c.LoginKind;
        if (_dicControlList.ContainsKey("txt_Setting_In_Name")) SetTextValue("txt_Setting_In_Name", c.GetLocalString(900000046));
        SetTextValue("txt_BGM_Name", c.GetLocalString(900000146));
        SetTextValue("txt_Effect_Name", c.GetLocalString(900000147));
        SetTextValue("txt_Language_Name", c.GetLocalString(900000149));
        SetTextValue("txt_Language", GetCurrentLanguag());
        // The Google and iOS labels both test for the same LOGIN kind, so they switch wording
        // together.
        SetTextValue("txt_Google_Account", c.GetLocalString(kind == E_LOGIN_TYPE.LOGIN ? 900000679 : 900000680));
        SetTextValue("txt_iOS_Account", c.GetLocalString(kind == E_LOGIN_TYPE.LOGIN ? 900000681 : 900000682));
        SetTextValue("txt_Facebook_Account", c.GetLocalString(kind == E_LOGIN_TYPE.FACEBOOK ? 900000151 : 900000153));
        SetTextValue("txt_Facebook", c.GetLocalString(900000695));
        SetTextValue("txt_TermofUse", c.GetLocalString(900000155));
        SetTextValue("txt_PersonalInfomation", c.GetLocalString(900000154));
        SetTextValue("txt_CustomerService", c.GetLocalString(900000156));
        SetTextValue("txt_Logout", c.GetLocalString(900000220));
        SetTextValue("txt_Notice_Name", c.GetLocalString(900000009));
        // Only the picture is greyed here. The press itself is refused in btn_Platform_onClick,
        // which accepts guests alone.
        if (kind == E_LOGIN_TYPE.LOGIN)
        {
            SetSprite("btn_Google", "bnt_disable");
            SetSprite("btn_iOS", "bnt_disable");
        }
        if (kind == E_LOGIN_TYPE.FACEBOOK) SetSprite("btn_Facebook", "Setting_btn_F");
        if (_dicControlList.ContainsKey("txt_Account_Comment"))
        {
            SetActive("txt_Account_Comment", !SignedIn);
            SetTextValue("txt_Account_Comment", "<color=red>" + c.GetLocalString(900000157) + "</color>\n" + c.GetLocalString(900000158));
        }
        if (_dicControlList.ContainsKey("btn_Logout")) SetActive("btn_Logout", SignedIn);
        var option = SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION);
        // A missing option record compares as not equal to 1, so the switches are drawn off
        // instead of failing.
        UpdateSettingButton("BGM", "img_BGM_Tap_On", option?.m_fBGMVolume == 1f);
        UpdateSettingButton("Effect", "img_Effect_Tap_On", option?.m_fSFXVolume == 1f);
        UpdateSettingButton("Notice", "img_Notice_Tap_On", option?.m_bNotice ?? false);
    }

    private void SetSprite(string control, string sprite)
    {
        // Changes the picture only when the control, its image and the loaded sprite are all
        // present; otherwise the present picture stays.
        if (_dicControlList.ContainsKey(control) && GetSpriteImg(control) is { } img && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
    }

    /// <summary>The name of the current language from the language table; empty when it has no row or no text.</summary>
    public static string GetCurrentLanguag()
    {
        var table = KDataTableMgr.Instance.FindEx<KLanguageTable>();
        var row = table?.Rows.FirstOrDefault(r => r.m_nLanguageType == (int)CommonData.Instance.curLanguage);
        // A missing table, a missing row and a text id of 0 all end here as an empty string.
        return row == null || row.m_nLanguageLocalID == 0 ? "" : CommonData.Instance.GetLocalString(row.m_nLanguageLocalID);
    }

    /// <summary>A switch's knob sits right when on, left when off.</summary>
    public void UpdateSettingButton(string group, string knob, bool on)
    {
        // The knob is looked for under the switch's button first, then directly under the group.
        // For "BGM" that is BGM/btn_BGM_Tap_Back/img_BGM_Tap_On, then BGM/img_BGM_Tap_On.
        var t = FindPath(SettingRoot + group + "/btn_" + group + "_Tap_Back/" + knob) ?? FindPath(SettingRoot + group + "/" + knob);
        if (t?.gameObject.GetComponent<RectTransform>() is not { } rect) return;
        var p = rect.anchoredPosition;
        // Only the sign of X changes, so repeated calls do not drift: a knob at 30 goes to -30
        // when off, stays there if set off again, and returns to 30 when on.
        rect.anchoredPosition = new Vector2(on ? MathF.Abs(p.X) : -MathF.Abs(p.X), p.Y);
        if (t.gameObject.GetComponent<Image>() is { } img && UIMgr.Instance.LoadUI(on ? "btn_green" : "btn_grey") is { } s) img.sprite = s;
    }

    /// <summary>Whether a switch's knob shows on (tests and screenshots).</summary>
    public bool SettingShownOn(string group, string knob)
    {
        var t = FindPath(SettingRoot + group + "/btn_" + group + "_Tap_Back/" + knob);
        return t?.gameObject.GetComponent<RectTransform>() is { } rect && rect.anchoredPosition.X > 0f;
    }

    /// <summary>
    /// Takes no record as argument, so a handler must change the option record before calling this.
    /// </summary>
    private static void SaveOption()
    {
        CommonData.Instance.SaveData(E_USER_DATA.DATA_OPTION);
        CommonData.Instance.SaveSynchronise();
    }

    public void btn_BGM_onClick()
    {
        if (m_bPlayPress || SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION) is not { } option) return;
        // Holds the state before the press, so !on is the new state throughout. From volume 1, on
        // is true: 0 is stored, the music is disabled, PlayBgm is skipped and the knob goes left.
        bool on = option.m_fBGMVolume == 1f;
        option.m_fBGMVolume = on ? 0f : 1f;
        SoundMgr.Instance.EnableBgm(!on);
        if (!on) SoundMgr.Instance.PlayBgm(400000000, 0.5f);
        UpdateSettingButton("BGM", "img_BGM_Tap_On", !on);
        UIShared.PlaySFX(400100015);
        SaveOption();
        // Set once more from the record, so the sound manager matches the option when the handler
        // ends.
        SoundMgr.Instance.EnableBgm(option.m_fBGMVolume == 1f);
    }

    public void btn_SFX_onClick()
    {
        if (m_bPlayPress || SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION) is not { } option) return;
        bool turningOn = option.m_fSFXVolume != 1f;
        option.m_fSFXVolume = turningOn ? 1f : 0f;
        // Switched before the click sound is requested, so that request is made under the new
        // setting.
        SoundMgr.Instance.EFFECT_ON = turningOn;
        UpdateSettingButton("Effect", "img_Effect_Tap_On", turningOn);
        UIShared.PlaySFX(400100015);
        SaveOption();
        SoundMgr.Instance.EFFECT_ON = option.m_fSFXVolume == 1f;
    }

    public void btn_Notice_onClick()
    {
        // The notice switch lives only in the option record; no other manager is told here.
        if (m_bPlayPress || SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION) is not { } option) return;
        option.m_bNotice = !option.m_bNotice;
        UpdateSettingButton("Notice", "img_Notice_Tap_On", option.m_bNotice);
        UIShared.PlaySFX(400100015);
        SaveOption();
    }

    public void btn_Language_onClick()
    {
        if (m_bPlayPress) return;
        UIShared.PlayCommonButtonSound();
        UIMgr.Instance.AddUIPopup("UIPopup_Language_Window");
    }

    /// <summary>Only a guest is offered the link; a linked account has nothing to link.</summary>
    public void btn_Platform_onClick()
    {
        Engine.Core.Log.Warning("Google Click");
        if (m_bPlayPress || CommonData.Instance.LoginKind != E_LOGIN_TYPE.GUEST) return;
        if (UIMgr.Instance.AddUIPopup("UIPopup_TwoButton") is not UIPopup_TwoButton ask) return;
        var c = CommonData.Instance;
        ask.InitNoticWindow(c.GetLocalString(900000009), c.GetLocalString(900000702), c.GetLocalString(900000017), ConnectPlatform);
    }

    /// <summary>
    /// Runs when the link question is confirmed. The waiting popup and the isLobbyLogin flag come
    /// before SignIn, so whatever SignIn sets off already finds both in place.
    /// </summary>
    public void ConnectPlatform()
    {
        UIMgr.Instance.AddWatingUIPopup("UIPopup_Waiting");
        GPGSMgr.Instance.isLobbyLogin = true;
        GPGSMgr.Instance.SignIn((int)E_LOGIN_TYPE.LOGIN);
    }

    /// <summary>The social sign-in exists only on phones: the button says so.</summary>
    public void btn_Facebook_onClick()
    {
        Engine.Core.Log.Warning("Facebook Click");
        if (m_bPlayPress || UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is not UIPopup_OneButton one) return;
        var c = CommonData.Instance;
        one.InitWindow(c.GetLocalString(900000009), c.GetLocalString(900009710), c.GetLocalString(900000017),
            () => { UIShared.PlayCommonButtonSound(); one.Close(400100015); }, false);
    }

    public void btn_Logout_onClick()
    {
        if (m_bPlayPress) return;
        // Only the LOGIN kind signs out of the platform. The local save is deleted for every kind,
        // and before the scene event, so the event's receivers run after the deletion.
        if (CommonData.Instance.LoginKind == E_LOGIN_TYPE.LOGIN) GPGSMgr.Instance.PlatformSignOut();
        CommonData.Instance.DeleteLocalSaveFile();
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_LOGOUT);
        UIShared.PlayCommonButtonSound();
    }

    public void btn_Term_onClick() { UIShared.PlayCommonButtonSound(); GPGSMgr.Instance.LoadWebViewRequest(E_WEBVIEW_TYPE.TERMS_OF_SERVICE); }
    public void btn_PersonalInfomation_onClick() { UIShared.PlayCommonButtonSound(); GPGSMgr.Instance.LoadWebViewRequest(E_WEBVIEW_TYPE.PRIVACY_POLICY); }
    public void btn_FacebookLink_onClick() { UIShared.PlayCommonButtonSound(); GPGSMgr.Instance.LoadWebViewRequest(E_WEBVIEW_TYPE.FACEBOOK_FAN_PAGE); }

    public void btn_CustomerService_onClick()
    {
        // Release builds open the support web page. Other builds, and a missing GameApp instance,
        // which compares as not Release, get the settings popup.
        if (GameApp.Instance?.GetBuildType() == eBuildType.Release)
        {
            UIShared.PlayCommonButtonSound();
            GPGSMgr.Instance.LoadWebViewRequest(E_WEBVIEW_TYPE.SERVICE_CENTER);
            return;
        }
        UIMgr.Instance.AddUIPopup("UIPopup_Setting_Window");
        UIShared.PlayCommonButtonSound();
    }

    /// <summary>A guest who has never chosen a nickname picks one before playing on.</summary>
    public void CheckFirstNickname()
    {
        if (CommonData.Instance.LoginKind != E_LOGIN_TYPE.GUEST) return;
        // An absent key reads as 0, so the guest is asked. This method only reads the key, so the
        // question returns on later calls until 1 has been stored.
        if (PlayerPrefs.GetInt(UIPopup_Nickname_Window.FIRST_NICKNAME_KEY, 0) == 1) return;
        (UIMgr.Instance.AddUIPopup("UIPopup_Nickname_Window") as UIPopup_Nickname_Window)?.InitFirstNickname();
    }
}
