/*
 * Shows a notice with one confirm button that closes it by default. RegisterControls wires that
 * default and hides the close button; InitWindow then fills in the texts and may replace the
 * confirm action, so it has to run afterwards. SetClose brings the close button back for callers
 * that want it.
 */
namespace PinRally;

/// <summary>The one-button notice: a title, a text and a confirm button (and a close button when asked).</summary>
public class UIPopup_OneButton : UIPopupBase
{
    public UIPopup_OneButton() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_OneButton";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Select", () => { Close(400100015); UIShared.PlayCommonButtonSound(); });
        SetButtonAction("btn_Close", () => Close(400100015));
        SetActive("btn_Close", false);
        return base.RegisterControls();
    }

    public void InitWindow(string title, string desc, string buttonName, Action? action, bool bEnd)
    {
        if (_dicControlList.ContainsKey("txt_Title_Name")) SetTextValue("txt_Title_Name", title);
        if (_dicControlList.ContainsKey("txt_Desc")) SetTextValue("txt_Desc", desc);
        if (_dicControlList.ContainsKey("txt_Select_Name")) SetTextValue("txt_Select_Name", buttonName);
        if (action != null && _dicControlList.ContainsKey("btn_Select"))
        {
            var b = GetButton("btn_Select");
            // The caller's action replaces the default close, sound included, so it must close the
            // dialog itself. A null action keeps the default.
            if (b != null) { b.onClick.RemoveAllListeners(); b.onClick.AddListener(action); }
        }
        // Only ever switches the flag on; passing false leaves it as it was.
        if (bEnd) m_bEndPopAni = true;
    }

    public void SetClose(bool enable)
    {
        if (_dicControlList.ContainsKey("btn_Close")) SetActive("btn_Close", enable);
    }
}
