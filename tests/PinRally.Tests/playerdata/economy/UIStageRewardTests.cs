/*
 * Checks that a UIStageReward card binds to its child objects, shows its reward and credits it to
 * the player. Card builds a small object tree, the UIStageReward constructor finds the parts by
 * name, Update refreshes the display and SaveData pays out. Payment goes to the goods record for
 * currencies and to InventoryMgr for items.
 */
using PinRally;
using PinRally.Engine.Core;
using PinRally.Engine.UI;
using static PinRally.Tests.playerdata.economy.EconomyTables;

namespace PinRally.Tests.playerdata.economy;

public class UIStageRewardTests
{
    /// <summary>
    /// The name prefix decides the component: txt_ children get a Text and the others an Image.
    /// Names left out stand for parts a prefab lacks.
    /// </summary>
    private static GameObject Card(params string[] children)
    {
        var root = new GameObject("Card");
        root.AddComponent<RectTransform>();
        foreach (string name in children)
        {
            var child = new GameObject(name);
            child.transform.SetParent(root.transform, false);
            if (name.StartsWith("txt_", StringComparison.Ordinal)) child.AddComponent<Text>();
            else child.AddComponent<Image>();
        }
        return root;
    }

    // reward value, count, grants gold, grants gems
    [Theory]
    [InlineData(1, 40, 80, 0)]
    [InlineData(2, 3, 0, 6)]
    public void A_doubled_currency_card_shows_and_credits_the_doubled_count(int value, int count, int gold, int gems)
    {
        using var w = new EconomyWorld(Standard(), new DateTime(2026, 2, 2, 2, 0, 0, DateTimeKind.Utc));
        int gold0 = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD), gems0 = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL);
        var card = new UIStageReward(Card("txt_Item_Name", "txt_Item_Count", "img_Item_Icon", "img_Item_Box", "img_Grade"),
            new StageRewardData(500000, value, count));
        Assert.NotNull(card.txt_Count);
        Assert.NotNull(card.img_Grade);

        // Doubling comes before both display and payment, so the text and the credit use the same
        // count: 40 gold shows "X 80" and adds 80.
        card.UpdateRewardDouble();
        card.Update();
        card.SaveData();

        Assert.Equal($"X {count * 2}", card.txt_Count!.text);
        Assert.Equal(value == 1 ? "shop_icon_gold05" : "shop_icon_gem02", card.GetItemIconName());
        Assert.Equal("item_box_White", card.GetItemGradeBG());
        Assert.Equal(gold0 + gold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.Equal(gems0 + gems, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL));
    }

    [Fact]
    public void An_item_card_adds_its_pieces_and_binds_only_the_parts_it_has()
    {
        using var w = new EconomyWorld(Standard(), new DateTime(2026, 2, 2, 2, 0, 0, DateTimeKind.Utc));
        var card = new UIStageReward(Card("txt_Item_Count"), new StageRewardData(500000, ACTIVE_B, 4));
        Assert.Null(card.txt_Name);
        Assert.Null(card.img_Icon);
        // Must run without failing although this card has no name or icon to fill in.
        card.Update();
        Assert.Equal("active_2", card.GetItemIconName());

        card.SaveData();
        Assert.Equal(4, InventoryMgr.Instance.GetItemCount(ACTIVE_B));
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_ITEM));

        // An item id without a table row must not throw when saved: the name is empty and the
        // inventory answers -1, not a count of 4.
        var missing = new UIStageReward(Card(), new StageRewardData(500000, 600999999, 4));
        missing.SaveData();
        Assert.Equal("", missing.GetItemName());
        Assert.Equal(-1, InventoryMgr.Instance.GetItemCount(600999999));
    }
}
