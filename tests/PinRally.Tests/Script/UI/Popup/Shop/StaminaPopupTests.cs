/*
 * Buys stamina through the lobby's stamina popup and compares goods before and after. Open builds
 * a lobby rig and reaches the popup by tapping the lobby button, and each test then disposes that
 * rig. The paid test sets the purse relative to the offer's price and taps twice; the advert test
 * checks the request that is sent and calls the reward handler itself. Expected amounts come from
 * the popup's own table rows, so they follow the data.
 */
using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>The stamina offers: paid offers take exactly their price once, a short purse changes nothing, the advert offer pays once.</summary>
public class StaminaPopupTests
{
    private static int Stamina => SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA);

    /// <summary>
    /// The rig is handed to the caller undisposed, because the popup lives in it; the caller must
    /// dispose it when done.
    /// </summary>
    private static (LobbyRig Rig, UIPopup_Stamina Popup) Open()
    {
        var rig = new LobbyRig();
        rig.Frames(20);
        // Clears popups already showing, so the one on top after the tap is the one the button
        // opened.
        rig.Mgr.PopAllUIPopup();
        rig.Frames(2);
        rig.Tap(rig.Lobby!, "btn_Stamina");
        rig.Frames(10);
        return (rig, Assert.IsType<UIPopup_Stamina>(rig.Mgr.PeekCurrentPopup()));
    }

    private static E_ITEM_GROUP_TYPE Currency(StaminaChargingPopupTable row) =>
        (UIPopup_Stamina.E_BuyType)row.m_nPurchase_Type == UIPopup_Stamina.E_BuyType.GOLD ? E_ITEM_GROUP_TYPE.GOLD : E_ITEM_GROUP_TYPE.JEWEL;

    /// <summary>
    /// Adds the difference to reach an exact amount: with 500 held and 120 wanted it adds -380. Any
    /// kind other than GOLD is handled as jewels.
    /// </summary>
    private static void SetPurse(E_ITEM_GROUP_TYPE kind, int amount)
    {
        int have = SaveUserData.GetGoods(kind);
        if (kind == E_ITEM_GROUP_TYPE.GOLD) SaveUserData.AddGold(amount - have, true);
        else SaveUserData.AddJewel(amount - have, true);
    }

    /// <summary>
    /// The second number is the purse minus the price: 0 is exactly enough, -1 is one short.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(1, -1)]
    [InlineData(2, -1)]
    public void A_paid_offer_takes_its_price_once_and_a_short_purse_changes_nothing(int offer, int purseOverPrice)
    {
        var (rig, p) = Open();
        using (rig)
        {
            var row = p.lst_StaminaData[offer];
            var kind = Currency(row);
            SetPurse(kind, row.m_nPrice_Buy + purseOverPrice);
            // Start above the maximum: bought stamina is not capped.
            SaveUserData.UpdateStaminaCount(CommonData.Instance.MAX_STAMINA, false);
            int stamina = Stamina, purse = SaveUserData.GetGoods(kind);
            rig.Tap(p, string.Format("btn_Stamina_0{0}", offer));
            // The repeated tap must not grant stamina again; a second grant would break the exact
            // sum below.
            rig.Tap(p, string.Format("btn_Stamina_0{0}", offer));
            bool enough = purseOverPrice >= 0;
            Assert.Equal(enough ? stamina + row.m_nGet_Count + row.m_nBonus_Count : stamina, Stamina);
            // The purse held exactly the price, so a completed purchase leaves 0.
            Assert.Equal(enough ? 0 : purse, SaveUserData.GetGoods(kind));
            Assert.Equal(enough, p.m_bDone);
            if (!enough) Assert.IsType<UIPopup_TwoButton>(rig.Mgr.PeekCurrentPopup());
            var saved = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!;
            Assert.Equal(Stamina, saved.m_iStamina);
        }
    }

    [Fact]
    public void The_advert_offer_asks_for_an_advert_and_pays_once_with_a_bonus_badge_only_where_there_is_a_bonus()
    {
        var (rig, p) = Open();
        using (rig)
        {
            rig.Tap(p, "btn_Stamina_00");
            var ad = Assert.IsType<StructAD>(Assert.Single(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW)).P1);
            Assert.Equal(E_AD_REWARD_TYPE.FREE_STAMINA, ad.m_iRewardType);
            Assert.Equal(p.lst_StaminaData[0].m_nindex, ad.m_iRewardValue);
            int stamina = Stamina;
            // Called directly, as no advert plays here; the second call must add nothing.
            p.Reward_AD();
            p.Reward_AD();
            Assert.Equal(stamina + p.lst_StaminaData[0].m_nGet_Count + p.lst_StaminaData[0].m_nBonus_Count, Stamina);
            for (int i = 0; i < p.lst_StaminaData.Count; i++)
            {
                var row = p.lst_StaminaData[i];
                Assert.Equal(row.m_nBonus_Count > 0, p.FindControl(string.Format("img_Bonus_0{0}", i))!.activeSelf);
                bool advert = (UIPopup_Stamina.E_BuyType)row.m_nPurchase_Type == UIPopup_Stamina.E_BuyType.AD;
                // Comparing two booleans checks both directions: an advert offer must show this
                // text and a paid offer must not.
                Assert.Equal(advert, p.GetLabelTxt(string.Format("txt_price_0{0}", i))!.text == UIShared.Text(900000053));
            }
        }
    }
}
