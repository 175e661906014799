/*
 * Binds the title buttons hidden, then leaves it to callers to reveal them: PlatformButtonActive
 * for the sign-in choices, ButtonOn for enter. The sign-in handlers hide the choices first and
 * then go through GPGSMgr, the guest one only after a popup is confirmed. Enter and log-out tell
 * the scene by message instead of changing it here. The login type lives in both CommonData and
 * PlayerPrefs, and the guest and log-out paths write the two together.
 */
using PinRally.Engine.Storage;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The title screen: the sign-in buttons until a sign-in has succeeded, then the enter button. Every button
/// is optional in the layout (the desktop's platform sign-in is our own account; the phone-only kinds stay hidden).
/// </summary>
public class UI_Intro : UIBase
{
    private Button? btnEnter, btnGuest, btnGoogle, btnIOS, btnFacebook, btnLogOut;

    public UI_Intro() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UI_Intro";

    public override bool OnEnter()
    {
        InitCanvasCamera(_objRoot);
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        btnEnter = Bind("btn_Enter", OnClick_Enter);
        // The platform sign-in buttons are optional: a title layout without them (the desktop build offers
        // the guest path only) is not a fault worth an error line at every start.
        btnGoogle = Bind("btn_Google", OnClick_Google, optional: true);
        btnIOS = Bind("btn_iOS", OnClick_iOS, optional: true);
        btnFacebook = Bind("btn_Facebook", OnClick_Facebook, optional: true);
        btnGuest = Bind("btn_Guest", OnClick_Guest);
        btnLogOut = Bind("btn_Logout", OnClick_LogOut, optional: true);
        SetText("txt_Enter", 900000221);
        SetText("txt_BtnName_Google", 900000150);
        SetText("txt_BtnName_Facebook", 900000151);
        SetText("txt_BtnName_iOS", 900000152);
        SetText("txt_BtnName_Guest", 900000187);
        SetText("txt_FootLine", 900000188);
        return base.RegisterControls();
    }

    /// <summary>
    /// Returns null when the button is missing, which Show accepts, so callers need no check of
    /// their own.
    /// </summary>
    private Button? Bind(string name, Action action, bool optional = false)
    {
        if (optional && !_dicControlList.ContainsKey(name)) return null;
        var b = GetButton(name);
        if (b == null) return null;
        // Cleared first, so registering the controls again does not make one click run the action
        // twice.
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(action);
        b.gameObject.SetActive(false);
        return b;
    }

    private void SetText(string control, int id)
    {
        if (_dicControlList.ContainsKey(control)) SetTextValue(control, UIShared.Text(id));
    }

    private static void Show(Button? b, bool visible) => b?.gameObject.SetActive(visible);

    /// <summary>
    /// Leaves the sign-in choices as they are; they have to be hidden separately.
    /// </summary>
    public void ButtonOn()
    {
        Show(btnEnter, true);
        Show(btnLogOut, false);
    }

    /// <summary>
    /// Only guest and Google follow the value; log-out, iOS and Facebook end up hidden even when it
    /// is true.
    /// </summary>
    public void PlatformButtonActive(bool value)
    {
        Show(btnGuest, value);
        Show(btnGoogle, value);
        Show(btnLogOut, false);
        Show(btnIOS, false);
        Show(btnFacebook, false);
    }

    public void OnClick_Enter() => UIShared.SendSceneEvent(SceneMsgID.INTRO_ONCLICK_ENTER);

    public void OnClick_Google() { PlatformButtonActive(false); GPGSMgr.Instance.SignIn((int)E_LOGIN_TYPE.LOGIN); }
    public void OnClick_iOS() { PlatformButtonActive(false); GPGSMgr.Instance.SignIn((int)E_LOGIN_TYPE.LOGIN); }
    public void OnClick_Facebook() { PlatformButtonActive(false); GPGSMgr.Instance.SignIn((int)E_LOGIN_TYPE.FACEBOOK); }

    public void OnClick_Guest()
    {
        PlatformButtonActive(false);
        if (UIMgr.Instance.AddUIPopup("UIPopup_TwoButton") is not UIPopup_TwoButton ask) return;
        UIPopup_TwoButton? popup = ask;
        // The first callback backs out and brings the choices back; the second goes on as guest
        // while they stay hidden.
        ask.InitNoticWindow(UIShared.Text(900000386), UIShared.Text(900000387), UIShared.Text(900000011), UIShared.Text(900000017),
            () => { PlatformButtonActive(true); UIShared.PlaySFX(400100005); popup.Close(400100015); },
            () => { EnterGuest(); UIShared.PlaySFX(400100005); popup.Close(400100015); });
    }

    public void EnterGuest()
    {
        CommonData.Instance.m_eLoginType = (int)E_LOGIN_TYPE.GUEST;
        PlayerPrefs.SetInt("LOGIN_TYPE", (int)E_LOGIN_TYPE.GUEST);
        GPGSMgr.Instance.InitUserLogin();
    }

    public void OnClick_LogOut()
    {
        Show(btnEnter, false);
        PlatformButtonActive(false);
        UIShared.PlayCommonButtonSound();
        // Tested before the type is reset to NONE below, while it still describes the login being
        // ended; guest and Facebook logins skip this sign-out.
        if (CommonData.Instance.LoginKind == E_LOGIN_TYPE.LOGIN) GPGSMgr.Instance.PlatformSignOut();
        PlayerPrefs.SetInt("LOGIN_TYPE", (int)E_LOGIN_TYPE.NONE);
        CommonData.Instance.m_eLoginType = (int)E_LOGIN_TYPE.NONE;
        // Sent last, so whoever handles it finds the login type already NONE.
        UIShared.SendSceneEvent(SceneMsgID.INTRO_GPGS_LOGIN);
    }
}
