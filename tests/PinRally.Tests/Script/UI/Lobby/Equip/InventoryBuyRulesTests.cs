/*
 * Drives the selling pop-ups by sending scene events to the booted lobby, then reads the
 * inventory, the purse and the pop-up stack to see what changed. Send raises the event, the lobby
 * scene opens a pop-up or passes an advert's outcome on, and OpenInfo wraps this for gear
 * information. Purse and inventory are set in the callback given to BootIntoLobby, before the
 * lobby is used. Which pop-up is on top decides who receives a reward, so the order of opening,
 * sending and popping matters throughout.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Equip;

/// <summary>
/// The rules every item pop-up that sells follows, and the lobby scene's routing of the gear events and
/// advert outcomes to the pop-up on top, in the booted lobby.
/// </summary>
public sealed class InventoryBuyRulesTests : BootedLobbyTest
{
    private static void Send(SceneMsgID id, object? p1 = null, object? p2 = null) => SceneMgr.Instance.SendSceneEvent(id, p1, p2);

    /// <summary>
    /// Ownership is not looked at, so repeated calls return the same glove even after it has been
    /// granted. The tests rely on this when they ask again for its id or price.
    /// </summary>
    private static Item Glove(E_INVENTORY_PURCHASE_TYPE kind) =>
        Inv.GetItemCategory(E_ITEM_CATEGORY.GLOVE)!.Values.First(g => g.m_ePurchaseType == kind);

    /// <summary>
    /// The 3 sent with the item must come back as m_iEquipIndex, which shows that the scene passes
    /// both parameters to the pop-up. Two frames are stepped before the pop-up is read.
    /// </summary>
    private UIPopup_Inventory_Item_Info OpenInfo(int id)
    {
        Send(SceneMsgID.LOBBY_UI_CREATE_INVENTORY_ITEM_INFO, new InventoryItem(id), 3);
        Host.StepFrames(2);
        var info = Assert.IsType<UIPopup_Inventory_Item_Info>(Mgr.PeekCurrentPopup());
        Assert.Equal(3, info.m_iEquipIndex);
        return info;
    }

    [Fact]
    public void Buying_gear_already_owned_adds_a_piece_and_keeps_its_level_and_gear_with_pieces_is_made_keeping_them()
    {
        int owned = 0, pieces = 0;
        LobbyBoot.BootIntoLobby(Host, () =>
        {
            // Two different gold gloves are needed, one for each half of the test; the index below
            // throws if the catalogue has fewer.
            var gold = Inv.GetItemCategory(E_ITEM_CATEGORY.GLOVE)!.Values.Where(g => g.m_ePurchaseType == E_INVENTORY_PURCHASE_TYPE.GOLD).ToList();
            owned = gold[0].m_iItemID;
            var o = Inv.AddItem(owned);
            o.Make();
            o.SetLevel(2);
            o.m_iItemCount = 1;
            pieces = gold[1].m_iItemID;
            // Added but not made: the inventory has an entry with two pieces, yet m_bGetItem is
            // still to be earned.
            Inv.AddItem(pieces).m_iItemCount = 2;
            SetPurse(100000, 0);
        });
        var a = OpenInfo(owned);
        a.BuyToGold();
        // One piece was held and the purchase adds one, giving 2; the level stays at the 2 set
        // above instead of falling back to the start level.
        Assert.Equal((true, 2, 2), (Inv.GetInventoryItem(owned)!.m_bGetItem, Inv.GetInventoryItem(owned)!.m_iLevel, Inv.GetItemCount(owned)));
        // Glove(GOLD) is the same first gold glove as the owned one, so its price is what the
        // purse should have lost.
        Assert.Equal(100000 - Glove(E_INVENTORY_PURCHASE_TYPE.GOLD).m_iPrice_Buy, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Mgr.PopAllUIPopup();

        var b = OpenInfo(pieces);
        b.BuyToGold();
        var made = Inv.GetInventoryItem(pieces)!;
        Assert.True(made.m_bGetItem);
        // Here the purchase goes into making the glove: it starts at its start level and the two
        // pieces are neither spent nor increased.
        Assert.Equal((made.m_iStartLevel, 2), (made.m_iLevel, made.m_iItemCount));
    }

    [Fact]
    public void A_grant_that_fails_takes_no_currency()
    {
        LobbyBoot.BootIntoLobby(Host, () => SetPurse(5000, 50));
        var info = OpenInfo(Glove(E_INVENTORY_PURCHASE_TYPE.GOLD).m_iItemID);
        // An item the catalogue no longer knows cannot be granted.
        info.m_cItem!.m_iItemID = 0;
        // 800 is well within the 5000 gold, so the gold purchase is not turned away for its price
        // and has to fail at the grant.
        info.m_cItem.m_iPrice_Buy = 800;
        info.BuyToGold();
        info.BuyToJewel();
        Assert.Equal((5000, 50), (SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD), SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL)));
        Assert.Contains(info, Mgr._stackPopup);
    }

    [Fact]
    public void Both_advert_buttons_ask_for_the_same_inventory_advert_and_its_reward_reaches_only_the_item_on_top()
    {
        LobbyBoot.BootIntoLobby(Host);
        int adsGlove = Glove(E_INVENTORY_PURCHASE_TYPE.ADS).m_iItemID;
        var info = OpenInfo(adsGlove);
        var asked = new List<StructAD>();
        var gpgs = GPGSMgr.Instance;
        // Both calls leave their request in the same m_sAD field, so it is collected after each
        // one, before the next can replace it.
        info.ShowAD();
        asked.Add(gpgs.m_sAD);
        info.ShowAD_CoolTime();
        asked.Add(gpgs.m_sAD);
        Assert.All(asked, ad => Assert.Equal((true, AD_VIEW_TYPE.INVENTORY_ADD_EQUIP, E_AD_REWARD_TYPE.INVENTORY_ADD_EQUIP, adsGlove), (ad.m_bValid, ad.m_iADType, ad.m_iRewardType, ad.m_iRewardValue)));

        // The lobby scene hands the reward to the item pop-up on top, for its own item only.
        Send(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_SUCCESS, new StructAD(AD_VIEW_TYPE.INVENTORY_ADD_EQUIP, E_AD_REWARD_TYPE.INVENTORY_ADD_EQUIP, Glove(E_INVENTORY_PURCHASE_TYPE.JEWEL).m_iItemID));
        // The reward named the gem glove while the advert glove's information was on top, so no
        // entry may appear for it.
        Assert.Null(Inv.GetInventoryItem(Glove(E_INVENTORY_PURCHASE_TYPE.JEWEL).m_iItemID));
        Send(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_SUCCESS, new StructAD(AD_VIEW_TYPE.INVENTORY_ADD_EQUIP, E_AD_REWARD_TYPE.INVENTORY_ADD_EQUIP, adsGlove));
        var earned = Inv.GetInventoryItem(adsGlove);
        Assert.NotNull(earned);
        // Whether one piece is enough depends on the glove's make need in the catalogue: if it is,
        // the glove is made, otherwise the piece stays counted.
        Assert.True(earned!.m_bGetItem || earned.m_iItemCount == 1, "one piece, or the glove made from it");
        // The reward presentation now covers the information, which sets up the next check: the
        // item pop-up is still open but no longer on top.
        Assert.IsType<UIPopup_Reward_Direction>(Mgr.PeekCurrentPopup());
        // With another pop-up on top, a reward for the same item reaches nobody.
        int count = Inv.GetItemCount(adsGlove);
        Send(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_SUCCESS, new StructAD(AD_VIEW_TYPE.INVENTORY_ADD_EQUIP, E_AD_REWARD_TYPE.INVENTORY_ADD_EQUIP, adsGlove));
        Assert.Equal(count, Inv.GetItemCount(adsGlove));
    }

    [Fact]
    public void The_lobby_scene_opens_the_skin_and_item_pop_ups_and_routes_the_item_adverts_and_a_failed_equipment_advert()
    {
        LobbyBoot.BootIntoLobby(Host, () => SetPurse(100000, 1000));
        int skin = Inv.GetItemCategory(E_ITEM_CATEGORY.SKIN_BALL)!.Values.First(s => s.m_ePurchaseType == E_INVENTORY_PURCHASE_TYPE.JEWEL).m_iItemID;
        Send(SceneMsgID.LOBBY_UI_CREATE_INVENTORY_ITEM_INFO_SKIN, new InventoryItem(skin), 0);
        Host.StepFrames(2);
        var info = Assert.IsType<UIPopup_Inventory_Skin_Info>(Mgr.PeekCurrentPopup());
        // A skin is sold through btn_button_Type, which carries the price, while btn_button stays
        // hidden.
        Assert.False(info.FindControl("btn_button")!.activeSelf);
        Assert.Equal(Inv.GetItemInfo(skin)!.m_iPrice_Buy.ToString(System.Globalization.CultureInfo.InvariantCulture), info.GetLabelTxt("txt_button_Type")!.text);
        LobbyBoot.Tap(info, "btn_button_Type");
        Assert.True(Inv.GetInventoryItem(skin)?.m_bGetItem);
        Assert.Equal(1000 - Inv.GetItemInfo(skin)!.m_iPrice_Buy, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL));
        // The grant and the payment are checked straight after the tap, but the closing takes
        // frames, so it is waited for.
        Assert.True(Host.StepUntil(() => Mgr.PeekCurrentPopup() == null, 60), "a bought skin's information closes");

        int active = Inv.GetItemCategory(E_ITEM_CATEGORY.ACTIVE)!.Values.First().m_iItemID;
        // A negative count is taken as none held, so that the sums below start from zero.
        int before = Math.Max(0, Inv.GetItemCount(active));
        Send(SceneMsgID.LOBBY_UI_CREATE_INVENTORY_ACTIVE_ITEM_INFO, new InventoryItem(active));
        var shop = Assert.IsType<UIPopup_Inventory_Active_Item>(Mgr.PeekCurrentPopup());
        int pack = shop.m_cItem!.m_iPurchase_Count;
        Send(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_SUCCESS, new StructAD(AD_VIEW_TYPE.BUY_ACTIVE, E_AD_REWARD_TYPE.BUY_ACTIVE, active));
        Send(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_SUCCESS, new StructAD(AD_VIEW_TYPE.BUY_ACTIVE_COOL_TIME, E_AD_REWARD_TYPE.BUY_ACTIVE_COOL_TIME, active));
        // The plain and the cool-time advert each pay a full pack: with a pack of 3 and none held,
        // the count is 6.
        Assert.Equal(before + 2 * pack, Inv.GetItemCount(active));
        // An advert that did not play pays nothing.
        var unplayed = new StructAD(AD_VIEW_TYPE.BUY_ACTIVE, E_AD_REWARD_TYPE.BUY_ACTIVE, active);
        // Type, reward and item match the first advert that paid, so the Destroy call is what
        // makes the difference.
        unplayed.Destroy();
        Send(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_SUCCESS, unplayed);
        Assert.Equal(before + 2 * pack, Inv.GetItemCount(active));
        Mgr.PopAllUIPopup();

        // A purchase the store confirmed: the lobby grants that shop product.
        var goldPack = KDataTableMgr.Instance.FindEx<KShopTable>()!.Rows.First(r => r.m_nGoodsType == (int)E_SHOP_GOODS_TYPE.GOLD && r.m_nProductPriceType == (int)E_SHOP_PRODUCT_PRICE_TYPE.JEWEL);
        int goldBefore = Gold;
        // The event carries the index of the shop row, not an item id or an amount.
        Send(SceneMsgID.PURCHASE_SUCCESS, goldPack.m_nindex);
        // The amount comes from Util.GetShopAddGold, not straight from the table's goods value, so
        // the expectation must use the same conversion.
        Assert.Equal(goldBefore + Util.GetShopAddGold(goldPack.m_nGoodsValue[0]), Gold);
        Mgr.PopAllUIPopup();

        // The shop's purchase window: a failed equipment advert frees its buy button, an attendance failure leaves it alone.
        int product = KDataTableMgr.Instance.FindEx<KShopTable>()!.Rows.First(r => r.m_nProductPriceType == (int)E_SHOP_PRODUCT_PRICE_TYPE.GOLD && r.m_nGoodsType == (int)E_SHOP_GOODS_TYPE.ITEM).m_nindex;
        var window = (UIPopup_Shop_BuyItem_Window)Mgr.AddUIPopup("UIPopup_Shop_BuyItem_Window")!;
        window.InitWindow(product);
        // Set by hand to put the window in the state of a pressed buy button; otherwise a failure
        // that clears the flag could not be told from one that ignores it.
        window.m_bBuyPress = true;
        // Both failures use the same message, so the advert type inside the struct decides whether
        // the window reacts.
        Send(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_FAIL, new StructAD(AD_VIEW_TYPE.ATTEND_BONUS, E_AD_REWARD_TYPE.ATTEND_BONUS, 0));
        Assert.True(window.m_bBuyPress);
        Send(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_FAIL, new StructAD(AD_VIEW_TYPE.FREE_EQUIP, E_AD_REWARD_TYPE.FREE_EQUIP, 0));
        Assert.False(window.m_bBuyPress);
        // The equipment advert watched: the buy button claims the item, one piece.
        int glove = Glove(E_INVENTORY_PURCHASE_TYPE.JEWEL).m_iItemID;
        // The success event does not end the purchase: it changes the button's text, and the tap
        // on btn_Buy then grants the glove carried as the reward value.
        Send(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_SUCCESS, new StructAD(AD_VIEW_TYPE.FREE_EQUIP, E_AD_REWARD_TYPE.FREE_EQUIP, glove));
        Assert.Equal(UIShared.Text(900000055), window.GetLabelTxt("txt_GoodsValue")!.text);
        LobbyBoot.Tap(window, "btn_Buy");
        Assert.True(Inv.GetInventoryItem(glove)?.m_bGetItem);
        // The claim is recorded in the shop's saved data under the product's row index, which is
        // what m_iItemID holds in this list.
        Assert.Contains(SaveUserData.GetUserData<PinRally.Shop>(E_USER_DATA.DATA_SHOP)!.lst_Limited!, l => l.m_iItemID == product);
    }
}
