/*
 * Exercises the shop page from table row to stored result. Most tests build a LobbyRig, pick rows
 * from KShopTable, set the balance to a known figure, buy through a tile press or a direct
 * Purchase call, then compare goods and limits. ReloadSaved stands between purchase and check
 * where the stored state matters, and popups are cleared so that the next step starts from the
 * page. The last two tests run a real window through GameHost and inspect the screenshot after the
 * host is disposed.
 */
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Shop;

/// <summary>The lobby's shop page: priced purchases, the day's goods and their advert redraw, and the page drawn.</summary>
public class ShopPageTests
{
    /// <summary>
    /// Takes the first table row that fits, so the tests follow the table's order and not a fixed
    /// ID. Rows priced at zero are passed over, since a purchase that costs nothing could not show
    /// that money was taken.
    /// </summary>
    private static ShopTable FirstRow(E_SHOP_PRODUCT_PRICE_TYPE price, E_SHOP_GOODS_TYPE goods) =>
        KDataTableMgr.Instance.FindEx<KShopTable>()!.Rows.First(r => r.m_nProductPriceType == (int)price && r.m_nGoodsType == (int)goods && r.m_nProductPrice > 0);

    /// <summary>Drops the records in memory and loads what was stored.</summary>
    private static void ReloadSaved()
    {
        // Swapping in an empty dictionary means the following load cannot lean on records already
        // held. User data objects fetched before this call may no longer be the live ones, so read
        // them again afterwards.
        SaveUserData.dic_SaveUserData = new Dictionary<E_USER_DATA, Data?>();
        CommonData.Instance.CreateAndLoadUserData();
    }

    /// <summary>The shop page's tile of a product, pressed: the purchase window it opens.</summary>
    private static UIPopup_Shop_BuyItem_Window PressTile(LobbyRig rig, int shopItemID)
    {
        // The tiles exist once the shop button is pressed and a frame has run. Single also checks
        // that the product has exactly one tile across the groups, and PressEnabled is asserted
        // first so that a disabled tile is reported as such and not as a missing window.
        var lobby = rig.Lobby!;
        lobby.btn_Shop_onClick();
        rig.Frames(1);
        var tile = lobby.dic_ShopItem_New.Values.SelectMany(g => g.lst_uiItems).Single(t => t.ID == shopItemID);
        Assert.True(tile.PressEnabled);
        tile.ROOT!.GetComponent<Button>()!.Press();
        return Assert.IsType<UIPopup_Shop_BuyItem_Window>(rig.Mgr.PeekCurrentPopup());
    }

    /// <summary>
    /// The first number is the gold held beyond the price: 0 is exactly enough, 250 leaves change,
    /// and -1 is one short.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(250, true)]
    [InlineData(-1, false)]
    public void A_gold_priced_product_takes_its_price_once_and_grants_its_goods_only_when_affordable(int spare, bool affordable)
    {
        using var rig = new LobbyRig();
        var row = FirstRow(E_SHOP_PRODUCT_PRICE_TYPE.GOLD, E_SHOP_GOODS_TYPE.JEWEL);
        // Adding the difference sets the balance exactly, whatever the new user started with. With
        // a price of 100, a spare of -1 and 30 gold in hand it adds 69, leaving 99.
        SaveUserData.AddGold(row.m_nProductPrice + spare - SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD), true);
        int gems = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL);
        // The doubled amount applies to the first purchase, so the test needs a product whose mark
        // is not yet set.
        Assert.False(SaveUserData.IsBuyLimited_Jewel(row.m_nindex));

        var window = PressTile(rig, row.m_nindex);
        // The window promises the first purchase's double gems.
        Assert.Equal(UI_Shop_Item.Amount(2 * row.m_nGoodsValue[0]), window.GetLabelTxt("txt_RewardValue")!.text);
        window.GetButton("btn_Buy")!.Press();
        // Whether the purchase went through or not, the buying window must no longer be on top.
        Assert.NotSame(window, rig.Mgr.PeekCurrentPopup());
        // Short of gold, the offer of the gold shop is on top instead of the reward presentation.
        if (!affordable) Assert.IsType<UIPopup_TwoButton>(rig.Mgr.PeekCurrentPopup());
        rig.Mgr.PopAllUIPopup();

        // From here the figures come from storage, so a purchase that changed memory without being
        // saved would fail.
        ReloadSaved();
        Assert.Equal(affordable ? spare : row.m_nProductPrice + spare, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        // For a product worth 50 gems the first purchase adds 100, while the unaffordable case
        // adds none and leaves the first-purchase mark unset for a later try.
        Assert.Equal(affordable ? gems + 2 * row.m_nGoodsValue[0] : gems, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL));
        Assert.Equal(affordable, SaveUserData.IsBuyLimited_Jewel(row.m_nindex));
        if (!affordable) return;

        // A second purchase takes the price again and pays the plain amount.
        SaveUserData.AddGold(row.m_nProductPrice, true);
        // The mark set by the first purchase ends the doubling but does not block buying, so the
        // result is still DONE.
        Assert.Equal(E_SHOP_PURCHASE_RESULT.DONE, rig.Lobby!.Purchase(row.m_nindex));
        rig.Mgr.PopAllUIPopup();
        ReloadSaved();
        Assert.Equal(spare, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        // The total is counted from the start: two shares from the first purchase and one from the
        // second, so a 50 gem product has added 150.
        Assert.Equal(gems + 3 * row.m_nGoodsValue[0], SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL));
    }

    [Theory]
    [InlineData(512000055, false)] // the first glove, for gold, pressed on its tile
    [InlineData(512000061, false)] // the first boots, for gold, pressed on its tile
    [InlineData(512000059, true)]  // a later glove, for gems, once the four before it are bought
    public void Gloves_and_boots_not_yet_owned_are_bought_made_and_paid_for_once(int shopItemID, bool earlierBought)
    {
        // The item ID comes from the row's first goods value, while the limit is kept under the
        // shop product's ID. The two must not be mixed up in the checks below.
        using var rig = new LobbyRig();
        var row = KDataTableMgr.Instance.FindEx<KShopTable>()!.Rows.Single(r => r.m_nindex == shopItemID);
        int itemID = row.m_nGoodsValue[0];
        bool gems = row.m_nProductPriceType == (int)E_SHOP_PRODUCT_PRICE_TYPE.JEWEL;
        var money = gems ? E_ITEM_GROUP_TYPE.JEWEL : E_ITEM_GROUP_TYPE.GOLD;
        // Marks the four preceding product IDs as bought, without granting their items. For
        // 512000059 these are 512000055 to 512000058.
        if (earlierBought)
            for (int earlier = shopItemID - 4; earlier < shopItemID; earlier++) SaveUserData.BuyLimited(earlier);
        // The balance becomes the price plus 5 in the currency the row asks for, so a single
        // charge must leave 5. A second charge, or one in the other currency, would show.
        if (gems) SaveUserData.AddJewel(row.m_nProductPrice + 5 - SaveUserData.GetGoods(money), true);
        else SaveUserData.AddGold(row.m_nProductPrice + 5 - SaveUserData.GetGoods(money), true);
        // The item must be absent beforehand, or finding it after the purchase would prove
        // nothing.
        Assert.Null(InventoryMgr.Instance.GetInventoryItem(itemID));
        // Emptying the list ties the "Shop" event checked below to this purchase and not to
        // something reported while the lobby started.
        GPGSMgr.Instance.ReportedEvents.Clear();

        if (earlierBought) Assert.Equal(E_SHOP_PURCHASE_RESULT.DONE, rig.Lobby!.Purchase(shopItemID));
        else
        {
            // This route also covers the tile and the window's buy button, which the direct
            // Purchase call passes by.
            var window = PressTile(rig, shopItemID);
            Assert.True(window.BuyEnabled);
            window.GetButton("btn_Buy")!.Press();
            // The reward presentation, not the "cannot buy more" warning.
            Assert.IsNotType<UIPopup_OneButton>(rig.Mgr.PeekCurrentPopup());
        }
        rig.Mgr.PopAllUIPopup();
        Assert.Contains("Shop", GPGSMgr.Instance.ReportedEvents);

        ReloadSaved();
        Assert.Equal(5, SaveUserData.GetGoods(money));
        var owned = InventoryMgr.Instance.GetInventoryItem(itemID);
        Assert.NotNull(owned);
        // An inventory entry alone is not enough: its m_bGetItem flag must also be set for the
        // item to count as made.
        Assert.True(owned!.m_bGetItem);
        Assert.True(SaveUserData.IsBuyLimited(shopItemID));

        // Bought once: a second purchase is refused and costs nothing.
        if (gems) SaveUserData.AddJewel(row.m_nProductPrice, true); else SaveUserData.AddGold(row.m_nProductPrice, true);
        // The price has just been added to the 5 left over, so the player can pay. The refusal
        // therefore comes from the purchase limit, and the balance must stay at 5 plus the price.
        Assert.Equal(E_SHOP_PURCHASE_RESULT.NOT_GAINED, rig.Lobby!.Purchase(shopItemID));
        Assert.Equal(5 + row.m_nProductPrice, SaveUserData.GetGoods(money));
    }

    [Fact]
    public void A_pack_with_a_sale_badge_costs_its_pieces_list_price_less_the_badges_share()
    {
        using var rig = new LobbyRig();
        var lobby = rig.Lobby!;
        lobby.btn_Shop_onClick();
        rig.Frames(1);
        // Tiles without a ROOT are dropped because the price label is looked up beneath it.
        var tiles = lobby.dic_ShopItem_New.Values.SelectMany(g => g.lst_uiItems).Where(t => t.ROOT != null).ToList();
        var sales = KDataTableMgr.Instance.FindEx<KShopTable>()!.Rows
            .Where(r => r.m_nDC_Type == 1 && r.m_nGoodsType == (int)E_SHOP_GOODS_TYPE.ITEM && r.m_nProductPriceType == (int)E_SHOP_PRODUCT_PRICE_TYPE.GOLD).ToList();
        // Without this check an empty selection would skip the loop and the test would pass
        // without comparing a price.
        Assert.NotEmpty(sales);
        foreach (var row in sales)
        {
            var item = InventoryMgr.Instance.GetItemInfo(row.m_nGoodsValue[0])!;
            // The list price is the unit price times the number of pieces, held in the second
            // goods value. Ten pieces at 100 list at 1000, and a badge of 20 gives 1000 * 80 / 100
            // = 800. The integer division drops any fraction, so table prices have to be rounded
            // down in the same way.
            int list = item.Price_Buy * row.m_nGoodsValue[1];
            int sale = list * (100 - row.m_nDC_Value_1) / 100;
            // Rules out a badge whose share is zero, or so small that it vanishes in the rounding.
            Assert.True(sale < list);
            Assert.Equal(sale, row.m_nProductPrice);
            // The tile shows the sale price beside its badge, and the purchase takes that much.
            var tile = tiles.Single(t => t.ID == row.m_nindex);
            Assert.Equal(UI_Shop_Item.Amount(sale), tile.ROOT!.transform.Find("img_Goods/txt_Price")!.gameObject.GetComponent<Text>()!.text);
            // Resets the gold for this row, whatever the previous pass left, so that 7 remains if
            // the sale price is what was taken. Charging the list price could not leave 7.
            SaveUserData.AddGold(sale + 7 - SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD), true);
            Assert.Equal(E_SHOP_PURCHASE_RESULT.DONE, lobby.Purchase(row.m_nindex));
            rig.Mgr.PopAllUIPopup();
            Assert.Equal(7, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        }
    }

    [Fact]
    public void A_product_without_an_in_game_price_is_not_sold_and_grants_nothing()
    {
        using var rig = new LobbyRig();
        // BUTTON rows with price type 0 are the ones Purchase answers with NOT_SOLD, a different
        // result from the NOT_GAINED given for a reached limit.
        var row = KDataTableMgr.Instance.FindEx<KShopTable>()!.Rows.First(r => r.m_nItemType == (int)E_SHOP_ITEM_TYPE.BUTTON && r.m_nProductPriceType == 0);
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD), gems = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL);
        Assert.Equal(E_SHOP_PURCHASE_RESULT.NOT_SOLD, rig.Lobby!.Purchase(row.m_nindex));
        Assert.Equal(gold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.Equal(gems, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL));
    }

    [Fact]
    public void The_days_goods_are_drawn_again_after_the_redraw_advert_and_the_free_one_pays_once_a_day_limit()
    {
        // The steps build on one another: the list is drawn, redrawn, then bought out, all on the
        // same lobby. Moving a step changes the counts that later ones rely on.
        using var rig = new LobbyRig();
        var lobby = rig.Lobby!;
        lobby.btn_Shop_onClick();
        rig.Frames(2);
        var daily = lobby.FindGroup(E_SHOP_PRODUCT_TYPE.DAILY_ITEM)!;
        Assert.NotNull(daily);
        var shop = SaveUserData.GetUserData<PinRally.Shop>(E_USER_DATA.DATA_SHOP)!;
        int count = UIShared.SystemValue(E_SYSTEM.SHOP_DAILY_ITEM_COUNT);
        Assert.Equal(count, shop.lst_DailyItem!.Count);
        // Comparing the sequences checks order as well as content, so the tiles must stand in the
        // same order as the stored entries.
        Assert.Equal(shop.lst_DailyItem.Select(d => d.m_iItemID), daily.lst_uiItems.Select(t => t.ID));
        Assert.True(lobby.GetShopFullHeight() > 0f);

        // The redraw button asks for the advert.
        var button = daily.m_uTransform!.Find("img_Name_BG/btn_Reflash")!.gameObject.GetComponent<Button>()!;
        button.Press();
        // Single fails on no request and on more than one, so a press must send exactly one advert
        // message.
        var asked = rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW).Select(e => (StructAD)e.P1!).Single();
        Assert.Equal(E_AD_REWARD_TYPE.REFLASH_DAILYITEM, asked.m_iRewardType);

        // The old list is kept to show that the redraw puts a new list in its place and does not
        // refill this one.
        var before = shop.lst_DailyItem;
        // Filling the old entries to their limit gives the zero counts checked after the redraw a
        // meaning, since untouched entries could have been zero already.
        foreach (var d in before) d.m_iBuyCount = UIShared.SystemValue(E_SYSTEM.SHOP_DAILY_BUY_COUNT);
        var oldTiles = daily.lst_uiItems.Select(t => t.ROOT).ToList();
        // The redraw is called directly, so the test does not depend on an advert being watched to
        // its end.
        lobby.Reflash_DailyItem();
        // The list is fetched again because the redraw replaces it, and the earlier reference
        // still leads to the old entries.
        var after = SaveUserData.GetUserData<PinRally.Shop>(E_USER_DATA.DATA_SHOP)!.lst_DailyItem!;
        Assert.NotSame(before, after);
        Assert.Equal(count, after.Count);
        Assert.All(after, d => Assert.Equal(0, d.m_iBuyCount));
        Assert.Equal(after.Select(d => d.m_iItemID), daily.lst_uiItems.Select(t => t.ID));
        // Tile and stored list must share the same entry object, not equal copies, so that a buy
        // count raised on the entry is what the tile sees.
        Assert.All(daily.lst_uiItems, t => Assert.Same(after.First(d => d.m_iItemID == t.ID), t.m_cDailyItem));
        // The earlier tile objects must be destroyed, or they would remain on the page beside the
        // new ones.
        Assert.All(oldTiles, o => Assert.False(o!.IsAlive));
        // A positive time means the wait has begun, which is the state the next press of the
        // button needs.
        Assert.True(SaveUserData.GetDailyItemReflashTime() > TimeSpan.Zero);

        // While the redraw waits, its button asks for nothing.
        rig.Events.Clear();
        button.Press();
        Assert.Empty(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW));

        // A daily product granted free counts against its day's limit and stops paying at it.
        var entry = after[0];
        var row = new ShopItem(entry.m_iItemID);
        int limit = UIShared.SystemValue(E_SYSTEM.SHOP_DAILY_BUY_COUNT);
        int itemID = row.m_iProductValue[0];
        (int, bool, int, int) Holding()
        {
            // The entry was drawn, so its reward may be pieces, a whole item, a level or gold. The
            // snapshot covers all four, and an item not in the inventory reads as not owned at
            // level 0.
            var owned = InventoryMgr.Instance.GetInventoryItem(itemID);
            return (InventoryMgr.Instance.GetItemCount(itemID), owned?.m_bGetItem ?? false, owned?.m_iLevel ?? 0, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        }
        var start = Holding();
        // Claims the product up to its daily limit, clearing the reward popup each time. With a
        // limit of 2 the count goes from 0 to 2 and the claim after the loop must change nothing.
        for (int i = 0; i < limit; i++) { lobby.Buy_Shop_Free(entry.m_iItemID); rig.Mgr.PopAllUIPopup(); }
        var paid = Holding();
        Assert.NotEqual(start, paid);
        Assert.Equal(limit, entry.m_iBuyCount);
        lobby.Buy_Shop_Free(entry.m_iItemID);
        rig.Mgr.PopAllUIPopup();
        Assert.Equal(limit, entry.m_iBuyCount);
        // Comparing with the snapshot taken at the limit shows that the extra claim paid nothing,
        // even if a popup was opened.
        Assert.Equal(paid, Holding());
        var tile = daily.lst_uiItems.First(t => t.ID == entry.m_iItemID);
        Assert.False(tile.PressEnabled);

        // A gold-priced daily product bought out for the day: its window's buy button is off and it is not sold again.
        var priced = KDataTableMgr.Instance.FindEx<KShopTable>()!.Rows.First(r => r.m_nProductType == (int)E_SHOP_PRODUCT_TYPE.DAILY_ITEM && r.m_nProductPriceType == (int)E_SHOP_PRODUCT_PRICE_TYPE.GOLD);
        // The draw may not have included this gold product. In that case an entry is added to the
        // live list, which gives it no tile, so the window is opened by ID below.
        var boughtOut = after.FirstOrDefault(d => d.m_iItemID == priced.m_nindex);
        if (boughtOut == null) after.Add(boughtOut = new DailyItem { m_iItemID = priced.m_nindex });
        boughtOut.m_iBuyCount = limit;
        lobby.OpenBuyWindow(priced.m_nindex);
        var window = Assert.IsType<UIPopup_Shop_BuyItem_Window>(rig.Mgr.PeekCurrentPopup());
        Assert.False(window.BuyEnabled);
        rig.Mgr.PopAllUIPopup();
        // With the price in hand the refusal cannot be put down to missing gold.
        SaveUserData.AddGold(priced.m_nProductPrice, true);
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
        Assert.Equal(E_SHOP_PURCHASE_RESULT.NOT_GAINED, lobby.Purchase(priced.m_nindex));
        Assert.Equal(gold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.Equal(limit, boughtOut.m_iBuyCount);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shop_page_and_its_purchase_window_draw_in_a_window(bool purchaseWindow)
    {
        WindowDisplay.Require();
        // The unique name keeps runs from reading or overwriting one another's screenshots.
        string file = Path.Combine(Path.GetTempPath(), "pinrally-shop-" + Guid.NewGuid().ToString("N") + ".png");
        const int frames = 40;
        int tiles;
        // The host is disposed before the world, in reverse order of creation. The tile count is
        // taken inside the block while the objects still live, and the picture is examined after
        // the host has closed.
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, Frames = frames, ScreenshotPath = file }))
        {
            var mgr = LobbyWindowShot.ShowLobby(host);
            var lobby = (UI_Lobby)mgr.CurrentUI!;
            lobby.btn_Shop_onClick();
            // The window has to be open before the frames are stepped, or it would be missing from
            // the picture. A gem-priced row is chosen for the icon check below.
            if (purchaseWindow) lobby.OpenBuyWindow(FirstRow(E_SHOP_PRODUCT_PRICE_TYPE.JEWEL, E_SHOP_GOODS_TYPE.GOLD).m_nindex);
            // Steps as many frames as the host was given in its options.
            host.StepFrames(frames);
            if (purchaseWindow)
            {
                // A gem price shows the gem picture on the buy button.
                var window = Assert.IsType<UIPopup_Shop_BuyItem_Window>(mgr.PeekCurrentPopup());
                Assert.Same(mgr.LoadUI("main_icon_gem"), window.GetSpriteImg("img_Goods_icon")!.sprite);
            }
            // Counts tiles that are active along with all their parents, since a tile under a
            // hidden group is not on show.
            tiles = lobby.dic_ShopItem_New.Values.SelectMany(g => g.lst_uiItems).Count(t => t.ROOT != null && t.ROOT.activeInHierarchy);
            LobbyWindowShot.Leave(mgr);
        }
        Assert.True(tiles > 0, "no shop tile is shown");
        Assert.True(File.Exists(file), "no screenshot written");
        var shot = WindowShot.Picture.Load(file);
        Console.WriteLine("screenshot: " + file);
        // No particular spots are checked, so the picture is judged by its number of distinct
        // colours, with 20 as the least.
        WindowShot.Verify(shot, new List<WindowShot.Check>(), minColours: 20);
    }

    [WindowFact]
    public void A_match_items_purchase_window_names_the_item_and_says_what_it_does()
    {
        WindowDisplay.Require();
        string file = Path.Combine(Path.GetTempPath(), "pinrally-shop-match-item-" + Guid.NewGuid().ToString("N") + ".png");
        const int frames = 40;
        // These values are copied out so that the assertions can run after the host and the world
        // are gone, when the screenshot can be examined as well.
        string name, desc, shownName, shownDesc;
        bool nameShown, descShown;
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, Frames = frames, ScreenshotPath = file }))
        {
            var mgr = LobbyWindowShot.ShowLobby(host);
            var lobby = (UI_Lobby)mgr.CurrentUI!;
            lobby.btn_Shop_onClick();
            // The price condition skips free match items, and the row's first goods value gives
            // the item whose texts are expected.
            var row = KDataTableMgr.Instance.FindEx<KShopTable>()!.Rows.First(r => r.m_nProductType == (int)E_SHOP_PRODUCT_TYPE.ACTIVE_ITEM && r.m_nProductPrice > 0);
            var item = InventoryMgr.Instance.GetItemInfo(row.m_nGoodsValue[0])!;
            Assert.Equal(E_ITEM_CATEGORY.ACTIVE, item.m_eItemCategory);
            // The expected texts come from the item's own string IDs, not from the shop row, so
            // the window must look the item up to match them.
            name = CommonData.Instance.GetLocalString(item.m_iLocalName);
            desc = CommonData.Instance.GetLocalString(item.m_iDescID);
            lobby.OpenBuyWindow(row.m_nindex);
            host.StepFrames(frames);
            // The labels are read after stepping, so they hold what the window shows once it has
            // settled.
            var window = Assert.IsType<UIPopup_Shop_BuyItem_Window>(mgr.PeekCurrentPopup());
            shownName = window.GetLabelTxt("txt_GradeName")!.text;
            shownDesc = window.GetLabelTxt("txt_BuyCount")!.text;
            // Text and visibility are checked apart, because a label can hold the right words
            // while it or a parent is hidden.
            nameShown = window.FindControl("txt_GradeName")!.activeInHierarchy;
            descShown = window.FindControl("txt_BuyCount")!.activeInHierarchy;
            LobbyWindowShot.Leave(mgr);
        }
        Console.WriteLine("screenshot: " + file);
        // Blank strings are ruled out first, as two empty texts would be equal and the comparison
        // would pass without showing anything.
        Assert.False(string.IsNullOrWhiteSpace(name));
        Assert.False(string.IsNullOrWhiteSpace(desc));
        Assert.True(nameShown && shownName == name, $"the item's name is not shown: '{shownName}'");
        Assert.True(descShown && shownDesc == desc, $"the item's description is not shown: '{shownDesc}'");
        WindowShot.Verify(WindowShot.Picture.Load(file), new List<WindowShot.Check>(), minColours: 20);
    }
}
