/*
 * Checks the inventory rules against a small hand-built item table: count caps, making and
 * levelling a ball, converting retired items on load, and the lists handed to screens and to the
 * match. Tables builds the rows, Loaded boots a player on them and can swap in a chosen item list,
 * and the tests then act through Inv, the shared inventory instance. That instance is global, so a
 * world has to be built and loaded before Inv is used. Tests about stored data call Restart and
 * CreateAndLoadUserData again and compare what comes back.
 */
using PinRally.Engine.Storage;

namespace PinRally.Tests.playerdata;

public class InventoryTests
{
    /// <summary>
    /// Ball lies outside the starter range 600200001 to 600200006, so the two can be told apart in
    /// one category. Retired and OldGlove get exchange rows in Tables but no item row.
    /// </summary>
    private const int Active = 600100001, Skin = 600500001, Ball = 600210001, Glove = 600300001, Retired = 600219999, OldGlove = 600309999;

    /// <summary>Items with a ball that makes with 10 pieces and levels 1 to 4 for 5, 10 and 20 pieces (100, 200, 300 gold).</summary>
    private static PlayerTables Tables()
    {
        // The cost rows are keyed by the level being left: 611000101 pays for 1 to 2 and also
        // holds the 10 pieces that make the ball. The one upgrade row adds 4.5 to the base 10 at
        // level 2; level 4 has no row here and reads 10 again.
        var t = new PlayerTables().Defaults().StarterBalls()
            .Row<ItemTable>(Active, ("ItemCategory", 4), ("ItemType", 2), ("ActiveType", (int)E_ITEM_ACTIVE_TYPE.SIGHT_COVER), ("Price_Sell", 3))
            .Row<ItemTable>(Skin, ("ItemCategory", 5), ("ItemType", 3), ("SpriteName", "skin_icon"))
            .Row<ItemTable>(Ball, ("ItemCategory", 1), ("ItemType", 1), ("ItemCategoryDetail", 1), ("ItemLV", 100), ("UpgradeLV", 1),
                ("Upgrade_Type", 1), ("Upgrade_Initial", 1), ("Upgrade_MAX", 4), ("Price_Sell", 7),
                ("StatusId", new[] { 601000001, 0, 0, 0 }), ("StatusValue", new[] { 10, 0, 0, 0 }))
            .Row<ItemTable>(Glove, ("ItemCategory", 2), ("ItemType", 1), ("Upgrade_MAX", 1))
            .Row<ItemStatusTable>(601000001, ("StatusLimit", 100))
            .Row<UpgradeTable>(610001002, ("StatusId", new[] { 601000001, 0, 0, 0 }), ("StatusValue", new[] { 4.5f, 0f, 0f, 0f }))
            .Row<UpgradeCostTable>(611000101, ("Open_Piece", 10), ("Cost_Piece", 5), ("Cost_Gold", 100))
            .Row<UpgradeCostTable>(611000102, ("Cost_Piece", 10), ("Cost_Gold", 200))
            .Row<UpgradeCostTable>(611000103, ("Cost_Piece", 20), ("Cost_Gold", 300))
            // A retired ball made at level 5 becomes the ball at level 3 with 10 pieces and 500 gold; an old glove pays 40 gems.
            .Row<ExchangeItem_Type1>(1, ("ItemID", Retired), ("Upgrade_Level", 5), ("ExchangeItemID", Ball), ("ExchangeLevel", 3), ("BonusCount", 10), ("AddGold", 500))
            .Row<ExchangeItem_Type3>(1, ("ItemID", OldGlove), ("BonusGold", 0), ("BonusGem", 40));
        return t;
    }

    /// <summary>
    /// Boots a guest with the test tables. With entries given, the booted list is replaced by them;
    /// loading still adds the starter balls, so the bag holds more than was passed in. With none
    /// given, the player keeps the list made by the boot.
    /// </summary>
    private static PlayerDataWorld Loaded(params SaveItemData[] saved)
    {
        var w = new PlayerDataWorld(Tables());
        w.Common.CreateAndLoadUserData();
        if (saved.Length > 0)
        {
            // Emptied first, so the given entries are not mixed with those the boot has already
            // added.
            InventoryMgr.Instance.DeleteAllItem();
            InventoryMgr.Instance.Load_Inventory(saved.ToList());
        }
        return w;
    }

    private static InventoryMgr Inv => InventoryMgr.Instance;

    /// <summary>
    /// The cap depends on the kind of item: 30 for the active item, 1 for the skin, and for a ball
    /// the pieces it can still use.
    /// </summary>
    [Fact]
    public void Counts_are_capped_by_kind_and_surplus_is_priced()
    {
        using var w = Loaded();
        // 25 held plus 100 more is 125, which is 95 over the cap of 30; at a Price_Sell of 3 the
        // surplus is worth 285 gold.
        Inv.AddCount(Active, 25);
        Assert.Equal(95f * 3, Inv.ExchangeGold(Active, 100));
        Inv.AddCount(Active, 100);
        Assert.Equal(30, Inv.GetItemCount(Active));
        // IsMaxCount answers false at the cap of 30 and true at 29, so true goes with room being
        // left.
        Assert.False(new InventoryItem(Active).IsMaxCount());
        Inv.RemoveCount(Active, 1);
        Assert.True(new InventoryItem(Active).IsMaxCount());

        // Adding a count does not make the item owned: the skin stops at 1 and m_bGetItem stays
        // false.
        Inv.AddCount(Skin, 3);
        Assert.Equal((1, false), (Inv.GetItemCount(Skin), Inv.GetInventoryItem(Skin)!.m_bGetItem));

        // An unmade ball holds the make pieces plus the pieces to its top level: 10 + 35.
        Assert.Equal(0f, Inv.ExchangeGold(Ball, 50));
        Inv.AddCount(Ball, 1000);
        Assert.Equal(45, Inv.GetItemCount(Ball));
        // Making spends 10 of the 45 pieces. The 35 left are exactly the cap at level 1, 5 + 10 +
        // 20.
        Assert.True(Inv.MakeItem(Ball));
        var ball = Inv.GetInventoryItem(Ball)!;
        Assert.Equal((true, 1, 35, 35), (ball.m_bGetItem, ball.m_iLevel, ball.m_iItemCount, Inv.CountCap(ball)));
        // From level 3 one step remains, so the cap falls to its 20 pieces.
        ball.SetLevel(3);
        Assert.Equal(20, Inv.CountCap(ball));
        // A level above Upgrade_MAX is cut to it: 99 becomes 4, where no more pieces are needed.
        ball.SetLevel(99);
        Assert.Equal((4, 0), (ball.m_iLevel, Inv.MaxlevelUpMaterialCount(ball)));
        // -1 means the inventory has no entry at all, which callers must keep apart from an entry
        // with a count of 0.
        Assert.Equal(-1, Inv.GetItemCount(Glove));

        // The loading scene initialises the inventory again on every pass: it starts empty, then loads.
        Assert.True(Inv.Initialize(null));
        Assert.Equal(-1, Inv.GetItemCount(Ball));
    }

    /// <summary>
    /// For an active item, ownership follows the stock: the first one added sets m_bGetItem and
    /// spending the last one clears it.
    /// </summary>
    [Fact]
    public void Spent_stock_of_an_active_item_unmakes_it_and_stock_is_capped()
    {
        using var w = Loaded();
        var item = Inv.AddItem(Active);
        item.AddItemCount(1);
        Assert.True(item.m_bGetItem);
        item.AddItemCount(-1);
        Assert.Equal((0, false), (item.m_iItemCount, item.m_bGetItem));
        // 29 + 5 would be 34; the count stops at 30.
        item.AddItemCount(29);
        item.AddItemCount(5);
        Assert.Equal(30, item.m_iItemCount);
        // The lookup goes through the ActiveType column. No row has SHIELD, and the answer is then
        // 0.
        Assert.Equal(Active, Inv.GetActiveItemID(E_ITEM_ACTIVE_TYPE.SIGHT_COVER));
        Assert.Equal(0, Inv.GetActiveItemID(E_ITEM_ACTIVE_TYPE.SHIELD));
    }

    /// <summary>
    /// A level-up is all or nothing: 34 pieces would pay for the first two steps (15), yet asking
    /// for three is refused and changes nothing. Asking for 9 is cut to the three steps left before
    /// level 4 and charged for those.
    /// </summary>
    [Theory]
    // pieces, gold, levels asked -> result, level after, pieces after, gold after
    [InlineData(4, 1000, 1, E_ITEM_LEVELUP_RESULT.MATERIAL_COUNT, 1, 4, 1000)]
    [InlineData(5, 99, 1, E_ITEM_LEVELUP_RESULT.GOLD, 1, 5, 99)]
    [InlineData(5, 100, 1, E_ITEM_LEVELUP_RESULT.SUCCESS, 2, 0, 0)]
    // Every level raised is charged: levels 1-3 cost 5 + 10 + 20 pieces and 100 + 200 + 300 gold.
    [InlineData(35, 600, 3, E_ITEM_LEVELUP_RESULT.SUCCESS, 4, 0, 0)]
    [InlineData(35, 600, 9, E_ITEM_LEVELUP_RESULT.SUCCESS, 4, 0, 0)]
    [InlineData(34, 600, 3, E_ITEM_LEVELUP_RESULT.MATERIAL_COUNT, 1, 34, 600)]
    [InlineData(35, 599, 3, E_ITEM_LEVELUP_RESULT.GOLD, 1, 35, 599)]
    public void Level_up_charges_pieces_and_gold_for_every_level(int pieces, int gold, int levels, E_ITEM_LEVELUP_RESULT expected,
        int levelAfter, int piecesAfter, int goldAfter)
    {
        using var w = Loaded(new SaveItemData { m_bGet = true, m_iID = Ball, m_iLevel = 1, m_iCount = pieces });
        // Changed in memory without a save, so the stored record keeps its default of 500 gold.
        // The check after a refused level-up relies on that.
        SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney = gold;

        Assert.Equal(expected, Inv.LevelUp(Ball, levels));
        var ball = Inv.GetInventoryItem(Ball)!;
        Assert.Equal((levelAfter, piecesAfter, goldAfter), (ball.m_iLevel, ball.m_iItemCount, SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney));
        // Level 2 gives 10 + 4.5; levels 1 and 4 have no upgrade row in these tables and stay at
        // 10.
        Assert.Equal(levelAfter == 2 ? 14.5f : 10f, ball.GetStatusValue(E_STATUS.POWER_LEVEL));
        // The glove has a table row but is not in the inventory, which gives ITEM_NONE.
        Assert.Equal(E_ITEM_LEVELUP_RESULT.ITEM_NONE, Inv.LevelUp(Glove, 1));

        // The gold and the item are stored together: a restart sees both or neither.
        w.Restart();
        w.Common.CreateAndLoadUserData();
        int storedGold = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney;
        if (expected == E_ITEM_LEVELUP_RESULT.SUCCESS)
            Assert.Equal((levelAfter, piecesAfter, goldAfter), (Inv.GetInventoryItem(Ball)!.m_iLevel, Inv.GetItemCount(Ball), storedGold));
        else
            Assert.Equal(500, storedGold); // a refused level-up stores nothing
    }

    /// <summary>
    /// Follows one stored list through conversion, merging, starter balls and equipment, then loads
    /// it a second time to show that the bonus is not repeated.
    /// </summary>
    [Fact]
    public void Loading_adds_the_starter_balls_converts_retired_items_and_pays_the_bonus_once()
    {
        using var w = new PlayerDataWorld(Tables());
        w.Common.CreateAndLoadUserData();
        var saved = new ItemData.SaveData();
        saved.lst_itemData.AddRange(new[]
        {
            new SaveItemData.SaveData { m_bGet = true, m_iID = Retired, m_iLevel = 5, m_iCount = 7 },
            new SaveItemData.SaveData { m_bGet = true, m_iID = Ball, m_iLevel = 4, m_iCount = 2 },
            new SaveItemData.SaveData { m_bGet = true, m_iID = OldGlove, m_iLevel = 1, m_iCount = 9 },
            new SaveItemData.SaveData { m_bGet = true, m_iID = 600200002, m_iLevel = 1, m_iCount = 0 },
        });
        // Written to the device key after the first load, so that the next load reads this list
        // instead of the one the game had stored.
        PlayerPrefs.SetString("DATA_ITEM", Util.ToJSON(saved));
        // The glove is worn but not in the stored item list, which lets the load show what it does
        // with such a slot.
        SaveUserData.GetUserData<Equip>(E_USER_DATA.DATA_EQUIP)!.lst_EquipID[1] = Glove;
        w.Common.SaveData(E_USER_DATA.DATA_EQUIP);

        w.Restart();
        w.Common.CreateAndLoadUserData();
        var ball = Inv.GetInventoryItem(Ball)!;
        // The retired ball turns into the ball the player already has. The merged entry keeps
        // level 4 over the exchange's 3 and ends with 10 pieces, not 2 + 10, and the 7 old pieces
        // are not carried over.
        Assert.Equal((4, 10), (ball.m_iLevel, ball.m_iItemCount));
        Assert.Null(Inv.GetInventoryItem(Retired));
        Assert.Null(Inv.GetInventoryItem(OldGlove)); // no row for it in today's item table
        // One starter ball was in the stored list; the load has added the other five.
        Assert.Equal(Enumerable.Range(600200001, 6).OrderBy(i => i), Inv.GetInventoryItemCategory(E_ITEM_CATEGORY.BALL).Keys.Where(k => k != Ball).OrderBy(i => i));
        var goods = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!;
        // 500 gold to start with plus AddGold 500, and 40 gems for the old glove.
        Assert.Equal((1000, 40), (goods.m_iGameMoney, goods.m_iJewel));
        // The slot of the glove the player does not own now holds 600000000.
        Assert.Equal(600000000, SaveUserData.GetUserData<Equip>(E_USER_DATA.DATA_EQUIP)!.lst_EquipID[1]);

        // Loading the stored data again pays nothing more: the converted list was saved with the bonus.
        w.Restart();
        w.Common.CreateAndLoadUserData();
        goods = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!;
        Assert.Equal((1000, 40), (goods.m_iGameMoney, goods.m_iJewel));
        Assert.Equal((4, 10), (Inv.GetInventoryItem(Ball)!.m_iLevel, Inv.GetItemCount(Ball)));
    }

    /// <summary>
    /// With an item row of its own the old glove stays in the list after paying out, so its id
    /// matches the exchange row again on the next load. The payment must therefore be remembered
    /// apart from the item's disappearance.
    /// </summary>
    [Fact]
    public void A_compensated_item_that_keeps_its_id_and_row_pays_its_gems_once_over_many_loads()
    {
        using var w = new PlayerDataWorld(Tables().Row<ItemTable>(OldGlove, ("ItemCategory", 2), ("ItemType", 1), ("Upgrade_MAX", 1)));
        w.Common.CreateAndLoadUserData();
        var saved = new ItemData.SaveData();
        saved.lst_itemData.Add(new SaveItemData.SaveData { m_bGet = true, m_iID = OldGlove, m_iLevel = 1, m_iCount = 0 });
        PlayerPrefs.SetString("DATA_ITEM", Util.ToJSON(saved));
        int gems = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iJewel;
        for (int load = 0; load < 3; load++)
        {
            w.Restart();
            w.Common.CreateAndLoadUserData();
            Assert.NotNull(Inv.GetInventoryItem(OldGlove));
            // Compared with the same starting amount on all three passes: it stays at +40 and does
            // not grow to +80 or +120.
            Assert.Equal(gems + 40, SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iJewel);
        }
    }

    [Fact]
    public void A_ball_with_enough_pieces_is_made_during_the_load_and_the_whole_list_is_saved()
    {
        // 12 pieces cover the 10 needed to make the ball, which leaves it at level 1 with 2
        // pieces.
        using var w = Loaded(new SaveItemData { m_bGet = false, m_iID = Ball, m_iLevel = 1, m_iCount = 12 });
        var ball = Inv.GetInventoryItem(Ball)!;
        Assert.Equal((true, 1, 2), (ball.m_bGetItem, ball.m_iLevel, ball.m_iItemCount));
        // Read straight from the device store. The test never calls SaveData, so the load itself
        // must have saved the list.
        var stored = Util.FromJSON<ItemData.SaveData>(PlayerPrefs.GetString("DATA_ITEM"))!;
        // The ball plus the six starter balls.
        Assert.Equal(7, stored.lst_itemData.Count);
        Assert.Contains(stored.lst_itemData, e => e.m_iID == Ball && e.m_bGet && e.m_iCount == 2);
    }

    [Fact]
    public void Display_records_read_the_live_entry()
    {
        using var w = Loaded(new SaveItemData { m_bGet = true, m_iID = Ball, m_iLevel = 2, m_iCount = 3 });
        var tile = new InventoryItem(Ball);
        // The step from level 2 costs 10 pieces, so 3 held give a bar of 0.3.
        Assert.Equal(("Lv.2", "3 / 10", 0.3f), (tile.GetLevelString(), tile.GetCount_String(), tile.GetCount_Amount()));
        Inv.GetInventoryItem(Ball)!.SetLevel(4);
        // Update answers true when the inventory has an entry for the id; the skin further down
        // has none and gets false.
        Assert.True(tile.Update());
        Assert.Equal("Lv.Max", tile.GetLevelString());
        Assert.Equal("", new InventoryItem(Glove).GetLevelString());
        var catalogue = new InventoryItem(Skin);
        // Without an entry the record falls back to not owned, level 1 and a count of 0, so an
        // item the player lacks can still be shown.
        Assert.Equal((false, 1, 0), (catalogue.m_bItemGet, catalogue.m_iLevel, catalogue.m_iCount));
        Assert.False(catalogue.Update());
        Assert.Equal("Equipment_Grade_0", catalogue.GetItemGradeSprite());
    }

    /// <summary>
    /// Lists the six bag slots in order, followed by the worn equipment, with the level and skin
    /// taken from the inventory entry.
    /// </summary>
    [Fact]
    public void The_match_gets_the_bag_balls_and_the_worn_equipment()
    {
        using var w = Loaded(new SaveItemData { m_bGet = true, m_iID = Ball, m_iLevel = 3, m_iSkinID = Skin }, new SaveItemData { m_bGet = true, m_iID = Glove, m_iLevel = 1 });
        var equip = SaveUserData.GetUserData<Equip>(E_USER_DATA.DATA_EQUIP)!;
        equip.arr_Ball[4] = Ball;
        // An empty bag slot is filled with a starter ball, and the choice is written back to the
        // equip record, not just to the returned list.
        equip.arr_Ball[5] = 0;
        equip.lst_EquipID[(int)E_EQUIP_TYPE.GLOVE] = Glove;

        var list = Inv.GetUserEquipList();
        Assert.Equal(new[] { 600200001, 600200002, 600200003, 600200004, Ball, 600200006, Glove }, list.Select(e => e.m_iItemID));
        Assert.Equal((Skin, 3), (list[4].m_iSkinID, list[4].m_iItemLevel));
        Assert.Equal(600200006, equip.arr_Ball[5]);
    }
}
