/*
 * Keeps a confirm button locked until two toggles are both on. RegisterControls finds the
 * controls, clears both ticks and disables the button; from then on OnUpdate works out the
 * button's state from the toggles, whose own listeners only play a sound. InitWindow writes the
 * texts and adds the caller's action to the button, so it must run after RegisterControls has
 * found that button, or the action is not attached.
 */
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// Asks for agreement to the terms of service and the privacy policy before the first sign-in; confirm is
/// enabled only while both are ticked.
/// </summary>
public class UIPopup_Agree_Privacy : UIPopupBase
{
    private Button? btn_select;
    private Toggle? toggle_privacy;
    private Toggle? toggle_term;

    public UIPopup_Agree_Privacy() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Agree_Privacy";

    public bool CanConfirm => btn_select?.interactable ?? false;

    public override bool RegisterControls()
    {
        btn_select = GetButton("btn_Select");
        if (btn_select != null)
        {
            btn_select.onClick.AddListener(() => Close(400100015));
            btn_select.interactable = false;
        }
        toggle_term = FindControl("tog_TermsOfService")?.GetComponent<Toggle>();
        toggle_privacy = FindControl("tog_PrivacyPolicy")?.GetComponent<Toggle>();
        foreach (var t in new[] { toggle_term, toggle_privacy })
        {
            if (t == null) continue;
            // Cleared before the sound listener is added and without notifying, so opening the
            // window makes no click.
            t.SetIsOnWithoutNotify(false);
            t.onValueChanged.AddListener(_ => UIShared.PlayCommonButtonSound());
        }
        SetButtonAction("btn_Detail_TermsOfService", () => { UIShared.PlayCommonButtonSound(); GPGSMgr.Instance.LoadWebViewRequest(E_WEBVIEW_TYPE.TERMS_OF_SERVICE); });
        SetButtonAction("btn_Detail_PrivacyPolicy", () => { UIShared.PlayCommonButtonSound(); GPGSMgr.Instance.LoadWebViewRequest(E_WEBVIEW_TYPE.PRIVACY_POLICY); });
        return base.RegisterControls();
    }

    public void InitWindow(Action _action)
    {
        var c = CommonData.Instance;
        SetTextValue("txt_TitleName", c.GetLocalString(900000009));
        SetTextValue("txt_PrivacyPolicy", c.GetLocalString(900000199));
        SetTextValue("txt_Detail_PrivacyPolicy", c.GetLocalString(900000201));
        SetTextValue("txt_TermsOfService", c.GetLocalString(900000200));
        SetTextValue("txt_Detail_TermsOfService", c.GetLocalString(900000201));
        SetTextValue("txt_Select_Name", c.GetLocalString(900000017));
        btn_select?.onClick.AddListener(_action);
        btn_select?.onClick.AddListener(() => Close(400100015));
    }

    public override void OnUpdate()
    {
        // Recomputed only while this is the top pop-up; under another one the button keeps its
        // last state. A toggle that was not found counts as unticked, so confirm then stays
        // disabled.
        if (btn_select != null && UIMgr.Instance.PeekCurrentPopup() == this)
            btn_select.interactable = (toggle_term?.isOn ?? false) && (toggle_privacy?.isOn ?? false);
    }

    public override void OnLeave() { }
}
