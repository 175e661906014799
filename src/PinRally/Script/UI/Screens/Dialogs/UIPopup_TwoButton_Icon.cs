/*
 * Fills one two-button layout for several offers: a free form, a shortage of money, a gold bonus
 * and an attendance reward. RegisterControls comes first and gives both buttons empty actions; one
 * of the fill methods then sets texts and icons and adds the real ones. Apart from the left button
 * of LackMoney, no button closes the dialog by itself, so the caller's actions have to. Fill a
 * dialog once, since the actions add up.
 */
using System.Globalization;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>The two-button question with an icon on its right button (pay with gems, watch an advert ...).</summary>
public class UIPopup_TwoButton_Icon : UIPopupBase
{
    public UIPopup_TwoButton_Icon() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_TwoButton_Icon";

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Left", () => { });
        SetButtonAction("btn_Right", () => { });
        return base.RegisterControls();
    }

    /// <summary>
    /// These three helpers skip a control the layout lacks, so the fill methods can name controls
    /// that only some layouts have.
    /// </summary>
    private void Txt(string name, string text) { if (_dicControlList.ContainsKey(name)) SetTextValue(name, text); }
    /// <summary>
    /// Adds to the listeners already there and replaces none: a second call for the same button
    /// makes one press run both actions. A null action is ignored.
    /// </summary>
    private void Add(string name, Action? a) { if (a != null && _dicControlList.ContainsKey(name)) GetButton(name)?.onClick.AddListener(a); }
    private void Icon(string name, string sprite) { if (_dicControlList.ContainsKey(name)) SetSpriteImg(name, "Prefabs/UI/Image" + "/" + sprite); }

    /// <summary>Thousands grouped by three; zero writes no digits.</summary>
    public static string Amount(int n) => n.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Leaves txt_SubDesc and img_Icon as the layout has them; only the other fill methods touch
    /// those.
    /// </summary>
    public void UpdateTwoButton(string _title, string _desc, string _leftName, string _rightName, string _rightIcon, Action? _left, Action? _right)
    {
        Txt("txt_TitleName", _title); Txt("txt_Desc", _desc); Txt("txt_Left_Name", _leftName); Txt("txt_Right_Name", _rightName);
        Icon("img_Right_Icon", _rightIcon);
        Add("btn_Right", _right); Add("btn_Left", _left);
    }

    /// <summary>
    /// The missing amount is grouped but the price is not: 12500 and 1500 show as "+12,500" and
    /// "1500". The left button closes the dialog here, while the right action must do so itself.
    /// </summary>
    public void LackMoney(int _lackMoney, int _jewel, Action? _right)
    {
        Txt("txt_TitleName", UIShared.Text(900000009)); Txt("txt_Desc", UIShared.Text(900000779)); Txt("txt_Left_Name", UIShared.Text(900000011));
        Txt("txt_SubDesc", "+" + Amount(_lackMoney));
        Txt("txt_Right_Name", _jewel.ToString(CultureInfo.InvariantCulture));
        Icon("img_Right_Icon", "main_icon_gem");
        Add("btn_Right", _right);
        Add("btn_Left", () => Close(400100015));
    }

    /// <summary>
    /// Unlike LackMoney, both buttons depend on the caller: a null _left leaves a left button that
    /// does nothing.
    /// </summary>
    public void GoldBonus(int _gold, string _desc, Action? _left, Action? _right)
    {
        Txt("txt_TitleName", UIShared.Text(900000009)); Txt("txt_Desc", _desc); Txt("txt_Left_Name", UIShared.Text(900000011));
        Txt("txt_SubDesc", "+" + Amount(_gold));
        Txt("txt_Right_Name", UIShared.Text(900000122));
        Icon("img_Right_Icon", "icon_video");
        Add("btn_Right", _right); Add("btn_Left", _left);
    }

    /// <summary>The goods icon of a reward kind (gold, gems, stamina); "" for every other kind.</summary>
    public static string GoodsIcon(E_ITEM_GROUP_TYPE type) => type switch
    {
        E_ITEM_GROUP_TYPE.GOLD => "main_icon_coin",
        E_ITEM_GROUP_TYPE.JEWEL => "main_icon_gem",
        E_ITEM_GROUP_TYPE.STAMINA => "main_icon_ball",
        _ => "",
    };

    /// <summary>The attendance-board bonus offer for one reward.</summary>
    public void AttendReward(ItemTypeValue _value, Action? _left, Action? _right)
    {
        var itemGroupType = _value.m_eItemType;
        int count = _value.m_iCount;
        Txt("txt_TitleName", UIShared.Text(900000009)); Txt("txt_Desc", UIShared.Text(900000788)); Txt("txt_Left_Name", UIShared.Text(900000209));
        // An empty icon name marks a reward that has no goods icon. GOLD with a count of 1500
        // shows "main_icon_coin" and "+1,500"; a kind outside the three hides both the picture and
        // the amount line, so no stale or blank content shows.
        string icon = GoodsIcon(itemGroupType);
        if (icon.Length > 0)
        {
            Txt("txt_SubDesc", "+" + Amount(count));
            if (_dicControlList.ContainsKey("img_Icon")) SetSpriteImg("img_Icon", "Prefabs/UI/Image/" + icon);
        }
        else
        {
            if (_dicControlList.ContainsKey("img_Icon")) SetActive("img_Icon", false);
            if (_dicControlList.ContainsKey("txt_SubDesc")) SetActive("txt_SubDesc", false);
        }
        Txt("txt_Right_Name", UIShared.Text(900000789));
        Icon("img_Right_Icon", "icon_video");
        Add("btn_Right", _right); Add("btn_Left", _left);
    }

    /// <summary>
    /// Switches the Button components on or off together and leaves the objects visible; a button
    /// missing from the layout is passed over.
    /// </summary>
    public void ButtonEnable(bool _enable)
    {
        foreach (var n in new[] { "btn_Right", "btn_Left" })
            if (_dicControlList.TryGetValue(n, out var go) && go.GetComponent<Button>() is { } b) b.enabled = _enable;
    }
}
