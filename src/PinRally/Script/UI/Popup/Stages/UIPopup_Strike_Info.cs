/*
 * Explains a strike event by filling the card's numbered tip panels from the event's description
 * list; Init does the work once the controls are registered, and the close button ends it.
 */
namespace PinRally;

/// <summary>How a strike event works: one panel per tip of the event; a tip without an icon hides its panel.</summary>
public class UIPopup_Strike_Info : UIPopupBase
{
    public UIPopup_Strike_Info() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Strike_Info";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => { Close(400100015); UIShared.PlayCommonButtonSound(); });
        return base.RegisterControls();
    }

    public void Init(EventInfo info)
    {
        SetTextValue("txt_Title_Name", UIShared.Text(info.m_iLocalTitle));
        SetTextValue("txt_Close_Name", UIShared.Text(900000017));
        var tips = info.GetDescList();
        for (int n = 1; n <= tips.Count; n++)
        {
            // Panels count from 1 and tips from 0, so img_Panel_bg_01 shows GetDesc(0).
            var tip = info.GetDesc(n - 1);
            string panel = string.Format("img_Panel_bg_0{0}", n);
            // A tip whose numbered panel is not in the layout is skipped.
            if (!Controls.ContainsKey(panel)) continue;
            // An empty icon name and the text "0" both mean that the tip is unused.
            if (string.IsNullOrEmpty(tip.m_sIcon) || tip.m_sIcon == "0")
            {
                SetActive(panel, false);
                continue;
            }
            SetSpriteImg(string.Format("img_Tip_0{0}", n), "Prefabs/UI/Image/" + tip.m_sIcon);
            SetTextValue(string.Format("txt_Tip_Name_0{0}", n), UIShared.Text(tip.m_iTitleLoca));
            SetTextValue(string.Format("txt_Tip_Desc_0{0}", n), UIShared.Text(tip.m_iDescLocal));
        }
    }
}
