/*
 * Sells or gives stamina from up to three table rows. OnEnter reloads the rows, and
 * UpdateStaminaItem writes each into the controls whose names end in its index. Offer 0 only sends
 * an advert request when pressed; its stamina arrives when Reward_AD is called later. Offers 1 and
 * 2 go through AddStamina, which charges and grants in one call. Both paths share m_bDone, which
 * is set before the grant so that one instance pays out once.
 */
using System.Globalization;

namespace PinRally;

/// <summary>
/// The stamina offers: offer 0 for a rewarded advert, offers 1 and 2 for gold or gems, read from the
/// stamina-charging table at each opening. An offer that pays closes the pop-up.
/// </summary>
public class UIPopup_Stamina : UIPopupBase
{
    /// <summary>Payment kinds of the table's purchase column.</summary>
    public enum E_BuyType { NONE = 0, GOLD = 1, FREE = 3, GEM = 4, AD = 5 }

    /// <summary>
    /// Bounds both the display loop and AddStamina, and matches the three offer buttons registered
    /// below; raising it also needs new controls and handlers.
    /// </summary>
    public const int OFFER_COUNT = 3;

    /// <summary>
    /// The list position is the offer number, so the order of the table rows decides which row each
    /// button uses.
    /// </summary>
    public List<StaminaChargingPopupTable> lst_StaminaData = new();

    /// <summary>An offer has been paid; the pop-up is on its way out and takes no second payment.</summary>
    public bool m_bDone;

    public UIPopup_Stamina() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Stamina";

    private void Txt(string name, string text) { if (_dicControlList.ContainsKey(name)) SetTextValue(name, text); }
    /// <summary>
    /// Builds a control name from an offer number: "txt_price_0{0}" with 1 gives "txt_price_01".
    /// </summary>
    private static string P(string format, int i) => string.Format(CultureInfo.InvariantCulture, format, i);

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        SetButtonAction("btn_Stamina_00", btn_Stamina_00_onClick);
        SetButtonAction("btn_Stamina_01", btn_Stamina_01_onClick);
        SetButtonAction("btn_Stamina_02", btn_Stamina_02_onClick);
        return base.RegisterControls();
    }

    public override bool OnEnter()
    {
        bool ok = base.OnEnter();
        Txt("txt_Window_Name", UIShared.Text(900000784));
        // A missing table gives an empty list; then no offer is written and the offer buttons do
        // nothing.
        lst_StaminaData = KDataTableMgr.Instance.FindEx<KStaminaChargingPopupTable>()?.Rows.ToList() ?? new List<StaminaChargingPopupTable>();
        UpdateStaminaItem();
        return ok;
    }

    public void UpdateStaminaItem()
    {
        // Rows after the third are ignored, and with fewer rows the remaining controls keep what
        // the layout gave them.
        for (int i = 0; i < lst_StaminaData.Count && i < OFFER_COUNT; i++)
        {
            var row = lst_StaminaData[i];
            Txt(P("txt_ItemName_0{0}", i), UIShared.Text(row.m_nNameLocalize));
            if (_dicControlList.ContainsKey(P("img_Item_Icon_0{0}", i))) SetSpriteImg(P("img_Item_Icon_0{0}", i), "Prefabs/UI/Image/" + row.m_szSpriteName);
            Txt(P("txt_price_0{0}", i), (E_BuyType)row.m_nPurchase_Type == E_BuyType.AD
                ? UIShared.Text(900000053)
                : row.m_nPrice_Buy.ToString(CultureInfo.InvariantCulture));
            // Visibility is set both ways, so refilling with a row that has no bonus hides a badge
            // shown earlier.
            if (row.m_nBonus_Count > 0)
            {
                if (_dicControlList.ContainsKey(P("img_Bonus_0{0}", i))) SetActive(P("img_Bonus_0{0}", i), true);
                Txt(P("txt_Bonus_0{0}", i), string.Format(CultureInfo.InvariantCulture, "<color=#ffff00>Bonus</color>\n{0}", row.m_nBonus_Count));
            }
            else if (_dicControlList.ContainsKey(P("img_Bonus_0{0}", i))) SetActive(P("img_Bonus_0{0}", i), false);
        }
    }

    public void btn_Stamina_00_onClick()
    {
        // m_bDone is only tested here, not set, because a request alone pays nothing; the player
        // can ask again if the advert gives no reward.
        if (m_bDone || lst_StaminaData.Count == 0) return;
        UIShared.PlayCommonButtonSound();
        UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW,
            new StructAD(AD_VIEW_TYPE.FREE_STAMINA, E_AD_REWARD_TYPE.FREE_STAMINA, lst_StaminaData[0].m_nindex));
    }

    /// <summary>The advert paid: offer 0's stamina, above the maximum if need be.</summary>
    public void Reward_AD()
    {
        if (m_bDone || lst_StaminaData.Count == 0) return;
        m_bDone = true;
        var row = lst_StaminaData[0];
        // The bonus is added on top of the base amount: 30 with a bonus of 5 grants 35.
        SaveUserData.UpdateStaminaCount(row.m_nGet_Count + row.m_nBonus_Count, false);
        Close(400100015);
    }

    public void btn_Stamina_01_onClick() => AddStamina(1);
    public void btn_Stamina_02_onClick() => AddStamina(2);

    /// <summary>Buys offer <paramref name="k"/>: paid in gold or gems, else nothing is spent and the lack-goods dialog opens.</summary>
    public void AddStamina(int k)
    {
        // Offer 0 is refused because only the advert may pay it. A number without a row returns
        // silently, without the lack-goods dialog.
        if (m_bDone || k <= 0 || k >= lst_StaminaData.Count || k >= OFFER_COUNT) return;
        var row = lst_StaminaData[k];
        var kind = (E_BuyType)row.m_nPurchase_Type;
        bool paid = false;
        // A balance equal to the price is enough: 100 gems buy an offer of 100. The price is taken
        // by adding its negative.
        if (kind == E_BuyType.GEM && SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL) >= row.m_nPrice_Buy)
        {
            SaveUserData.AddJewel(-row.m_nPrice_Buy, true);
            paid = true;
        }
        else if (kind == E_BuyType.GOLD && SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD) >= row.m_nPrice_Buy)
        {
            SaveUserData.AddGold(-row.m_nPrice_Buy, true);
            paid = true;
        }
        if (!paid)
        {
            // Reached on a short balance and also for a row priced in neither gems nor gold; the
            // argument is true only for a gold row.
            JewelLack(kind == E_BuyType.GOLD);
            return;
        }
        // Set only after payment, so a refused attempt leaves the offers open for another try.
        m_bDone = true;
        SaveUserData.UpdateStaminaCount(row.m_nGet_Count + row.m_nBonus_Count, false);
        Close(400100015);
    }

    public static void JewelLack(bool gold) => UIMgr.Instance.CreateLackGoodsPopup(gold);
}
