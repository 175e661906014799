/*
 * Switches the title screen between a guest sign-in button and an enter button. InitializeUI
 * starts with both hidden, RegisterControls wires their clicks, and callers then reveal one
 * through ButtonOn or PlatformButtonActive. Each step first checks that the control exists, so a
 * layout without it is simply skipped.
 */
namespace PinRally;

/// <summary>The title screen: the enter button once signed in, the sign-in buttons otherwise.</summary>
public class UI_Intro : UIBase
{
    public UI_Intro() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UI_Intro";

    public override bool InitializeUI()
    {
        if (_dicControlList.ContainsKey("btn_Enter")) SetActive("btn_Enter", false);
        if (_dicControlList.ContainsKey("btn_Guest")) SetActive("btn_Guest", false);
        return base.InitializeUI();
    }

    public override bool RegisterControls()
    {
        if (_dicControlList.ContainsKey("btn_Enter"))
            SetButtonAction("btn_Enter", () => { UIShared.PlayCommonButtonSound(); UIShared.SendSceneEvent(SceneMsgID.INTRO_ONCLICK_ENTER); });
        // The button is hidden before the login starts, so a second tap cannot start another one;
        // PlatformButtonActive(true) brings it back.
        if (_dicControlList.ContainsKey("btn_Guest"))
            SetButtonAction("btn_Guest", () => { UIShared.PlayCommonButtonSound(); PlatformButtonActive(false); GPGSMgr.Instance.InitUserLogin(); });
        return base.RegisterControls();
    }

    public void ButtonOn()
    {
        if (_dicControlList.ContainsKey("btn_Enter")) SetActive("btn_Enter", true);
        if (_dicControlList.ContainsKey("btn_Logout")) SetActive("btn_Logout", false);
    }

    public void PlatformButtonActive(bool flag)
    {
        if (_dicControlList.ContainsKey("btn_Guest")) SetActive("btn_Guest", flag);
    }
}
