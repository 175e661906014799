namespace PinRally;

/// <summary>The notice that a new league has opened: a title, a text and one button whose action the caller gives.</summary>
public class UIPopup_OpenLeague : UIPopupBase
{
    public UIPopup_OpenLeague() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_OpenLeague";

    public override bool RegisterControls()
    {
        // The button's own handling does nothing: closing is the action's business.
        SetButtonAction("btn_Select", () => { });
        return base.RegisterControls();
    }

    public void InitWindow(string title, string desc, string buttonName, Action? action, bool immediatelyDestroy)
    {
        SetTextValue("txt_Title_Name", title);
        SetTextValue("txt_Desc", desc);
        SetTextValue("txt_Select_Name", buttonName);
        if (action != null) GetButton("btn_Select")?.onClick.AddListener(action);
        if (immediatelyDestroy) m_bEndPopAni = true;
    }
}
