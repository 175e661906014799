/*
 * Checks how shop rows become products, when a product is unlocked, how product kinds map to
 * reward kinds, the life of an advert request, and the daily draw. The tests that need tables
 * extend the Standard set with three products and run in an EconomyWorld, while the mapping and
 * the advert request need no world. The draw is random, so its test judges frequencies over many
 * draws.
 */
using PinRally;
using static PinRally.Tests.playerdata.economy.EconomyTables;

namespace PinRally.Tests.playerdata.economy;

public class ShopAndRequestTests
{
    private const int PLAIN = 700000001, NEEDS_PLAIN = 700000002, ITEM_PRODUCT = 700000003;

    /// <summary>
    /// PLAIN needs nothing and has no sprite of its own. NEEDS_PLAIN depends on PLAIN, and
    /// ITEM_PRODUCT depends on 700000999, which has no row.
    /// </summary>
    private static TableFixture Shop() => Standard()
        .Add(new ShopTable { m_nindex = PLAIN, m_nGoodsType = (int)E_SHOP_GOODS_TYPE.ITEM, m_nGoodsValue = new[] { ACTIVE_A, 2, 0 }, m_nHOT = 1, m_nProductType = (int)E_SHOP_PRODUCT_TYPE.ACTIVE_ITEM, m_nopenleague = 1, m_nclosingleague = 3 })
        .Add(new ShopTable { m_nindex = NEEDS_PLAIN, m_nNeedGoods = PLAIN, m_nGoodsType = (int)E_SHOP_GOODS_TYPE.GOLD, m_nGoodsValue = new[] { 500, 0, 0 }, m_szSpriteName = "shop_gold" })
        .Add(new ShopTable { m_nindex = ITEM_PRODUCT, m_nNeedGoods = 700000999, m_nGoodsType = (int)E_SHOP_GOODS_TYPE.ITEM, m_nGoodsValue = new[] { ACTIVE_B, 1, 0 } });

    [Fact]
    public void A_product_waits_for_its_prerequisite_item_and_a_missing_row_keeps_it_locked()
    {
        using var w = new EconomyWorld(Shop(), new DateTime(2026, 1, 5, 12, 0, 0, DateTimeKind.Utc));
        Assert.True(SaveUserData.IsNeedItemCheck(PLAIN));
        Assert.False(SaveUserData.IsNeedItemCheck(NEEDS_PLAIN));
        // Nothing is bought here: owning the item that PLAIN sells is what unlocks NEEDS_PLAIN.
        InventoryMgr.Instance.AddItem(ACTIVE_A);
        Assert.True(SaveUserData.IsNeedItemCheck(NEEDS_PLAIN));
        Assert.False(SaveUserData.IsNeedItemCheck(ITEM_PRODUCT));   // its prerequisite has no row
        Assert.False(SaveUserData.IsNeedItemCheck(700000998));      // no row at all
    }

    [Fact]
    public void A_product_copies_its_row_and_an_item_product_without_a_sprite_takes_the_items()
    {
        using var w = new EconomyWorld(Shop(), new DateTime(2026, 1, 5, 12, 0, 0, DateTimeKind.Utc));
        var item = new ShopItem(PLAIN);
        Assert.Equal((PLAIN, true, "active_1", 1, 3), (item.m_iShopItemID, item.m_bHOT, item.m_sSpriteName, item.m_iOpenLeague, item.m_iClosingLeauge));
        Assert.Equal(new[] { ACTIVE_A, 2, 0 }, item.m_iProductValue);
        Assert.Equal("shop_gold", new ShopItem(NEEDS_PLAIN).m_sSpriteName);
        // An id without a row gives an empty product with id 0 and no exception.
        Assert.Equal(0, new ShopItem(700000998).m_iShopItemID);
    }

    [Theory]
    [InlineData(E_SHOP_PRODUCT_TYPE.GOLD, E_ITEM_GROUP_TYPE.GOLD)]
    [InlineData(E_SHOP_PRODUCT_TYPE.DAILY_ITEM, E_ITEM_GROUP_TYPE.EQUIP)]
    [InlineData(E_SHOP_PRODUCT_TYPE.PACKAGE, E_ITEM_GROUP_TYPE.NONE)]
    [InlineData(E_SHOP_PRODUCT_TYPE.JEWAL, E_ITEM_GROUP_TYPE.JEWEL)]
    [InlineData(E_SHOP_PRODUCT_TYPE.ACTIVE_ITEM, E_ITEM_GROUP_TYPE.ACTIVE)]
    [InlineData(E_SHOP_PRODUCT_TYPE.STAMINA, E_ITEM_GROUP_TYPE.STAMINA)]
    [InlineData(E_SHOP_PRODUCT_TYPE.SKIN, E_ITEM_GROUP_TYPE.SKIN)]
    [InlineData(E_SHOP_PRODUCT_TYPE.GLOVE, E_ITEM_GROUP_TYPE.EQUIP)]
    [InlineData(E_SHOP_PRODUCT_TYPE.BOOTS, E_ITEM_GROUP_TYPE.EQUIP)]
    [InlineData(E_SHOP_PRODUCT_TYPE.RANDOM_BOX, E_ITEM_GROUP_TYPE.NONE)]
    public void Product_kinds_map_to_reward_kinds(E_SHOP_PRODUCT_TYPE product, E_ITEM_GROUP_TYPE reward)
    {
        Assert.Equal(reward, RewardList.ConvertProductTypeToItemGroupType(product));
    }

    [Fact]
    public void An_advert_request_is_valid_until_destroyed()
    {
        var ad = new StructAD(AD_VIEW_TYPE.ATTEND_BONUS, E_AD_REWARD_TYPE.ATTEND_BONUS, 3);
        Assert.True(ad.IsValide);
        Assert.Equal(3, ad.m_iRewardValue);
        ad.Destroy();
        Assert.Equal((false, AD_VIEW_TYPE.NONE, E_AD_REWARD_TYPE.NONE, 0), (ad.IsValide, ad.m_iADType, ad.m_iRewardType, ad.m_iRewardValue));
    }

    [Fact]
    public void The_daily_draw_offers_different_products_open_to_the_league_each_equally_often()
    {
        var tables = Shop().System(E_SYSTEM.SHOP_DAILY_ITEM_COUNT, 3);
        using var w = new EconomyWorld(tables, new DateTime(2026, 1, 5, 23, 0, 0, DateTimeKind.Utc));
        // The seed differs from run to run and is printed on failure, so that a failing draw can
        // be repeated.
        int seed = Environment.TickCount;
        GameRandom.Seed(seed);
        // Opening leagues are 1, 2, 1, 2, 1 and 3. A league 2 player can thus get the first five,
        // and a league 1 player only three of them.
        var group = Enumerable.Range(0, 6).Select(i => new ShopItem(PLAIN) { m_iShopItemID = 710000000 + i, m_iOpenLeague = i < 5 ? 1 + i % 2 : 3 }).ToList();

        Assert.True(SaveUserData.ResetShopDailyItem());
        const int N = 20_000;
        var hits = new Dictionary<int, int>();
        for (int n = 0; n < N; n++)
        {
            var drawn = SaveUserData.DrawDailyItem(group, 2);
            // Three different ids in a draw of three means that no product repeats.
            Assert.Equal(3, drawn.Select(d => d.m_iItemID).Distinct().Count());
            foreach (var d in drawn) hits[d.m_iItemID] = hits.GetValueOrDefault(d.m_iItemID) + 1;
        }
        Assert.False(hits.ContainsKey(710000005));                 // opens in league 3
        foreach (int id in Enumerable.Range(710000000, 5))
        {
            // Each open product has a 3 in 5 chance per draw. That gives 12,000 expected hits in
            // 20,000 draws with a sigma of about 69, so six sigma allows roughly 416 either way
            // and a chance failure is very unlikely.
            double p = 3.0 / 5, sigma = Math.Sqrt(N * p * (1 - p));
            Assert.True(Math.Abs(hits[id] - N * p) <= 6 * sigma, $"{id}: {hits[id]} of {N} (seed {seed})");
        }
        // Drawing also marks the goods as renewed for this date, so the reset that was due before
        // the loop no longer is.
        Assert.False(SaveUserData.ResetShopDailyItem());
        // One write per draw, and none from the two reset checks.
        Assert.Equal(N, w.Writes(E_USER_DATA.DATA_SHOP));

        // Fewer open products than wanted: all of them, no repeats.
        Assert.Equal(new[] { 710000000, 710000002, 710000004 }, SaveUserData.DrawDailyItem(group, 1).Select(d => d.m_iItemID).OrderBy(i => i));

        // 23:00 plus two hours is 01:00, so the date changes although far less than a day has
        // passed.
        w.Advance(TimeSpan.FromHours(2));                             // the next UTC day
        Assert.True(SaveUserData.ResetShopDailyItem());
    }
}
