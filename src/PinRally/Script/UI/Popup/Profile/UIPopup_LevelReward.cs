namespace PinRally;

/// <summary>What each player level adds to the gold bought in the shop; the table itself is the layout's.</summary>
public class UIPopup_LevelReward : UIPopupBase
{
    public UIPopup_LevelReward() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_LevelReward";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool InitializeUI()
    {
        foreach (var (control, text) in new[] { ("txt_Name", 900000551), ("txt_CategoryLevel", 900000552), ("txt_Category_Bouns", 900000553) })
            if (_dicControlList.ContainsKey(control)) SetTextValue(control, UIShared.Text(text));
        return base.InitializeUI();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () =>
        {
            Close(400100015);
            UIShared.PlayCommonButtonSound();
        });
        return base.RegisterControls();
    }
}
