/*
 * Feeds two made-up balls to a comparison row and checks the texts and gauge fills it writes. The
 * tables supply the items, their status and their top-level upgrades; the row finds its controls
 * by path under a root object, so that tree is built before Init.
 */
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally.Tests.playerdata;

public class CompareStatusTests
{
    [Fact]
    public void A_comparison_row_shows_both_values_and_the_four_gauges()
    {
        // Two level-1 balls of 4 levels, power 40 and 55, with +40 and +35 at the top level; gauge maximum 100.
        var tables = new PlayerTables().Defaults().StarterBalls()
            .Row<ItemTable>(600210001, ("ItemCategory", 1), ("ItemType", 1), ("ItemCategoryDetail", 1), ("Upgrade_Type", 1), ("Upgrade_MAX", 4),
                ("StatusId", new[] { 601000001, 0, 0, 0 }), ("StatusValue", new[] { 40, 0, 0, 0 }))
            .Row<ItemTable>(600210002, ("ItemCategory", 1), ("ItemType", 1), ("ItemCategoryDetail", 1), ("Upgrade_Type", 2), ("Upgrade_MAX", 4),
                ("StatusId", new[] { 601000001, 0, 0, 0 }), ("StatusValue", new[] { 55, 0, 0, 0 }))
            .Row<ItemStatusTable>(601000001, ("StatusName", 900000700), ("StatusLimit", 100))
            .Row<UpgradeTable>(610001004, ("StatusId", new[] { 601000001, 0, 0, 0 }), ("StatusValue", new[] { 40f, 0f, 0f, 0f }))
            .Row<UpgradeTable>(610002004, ("StatusId", new[] { 601000001, 601000001, 0, 0 }), ("StatusValue", new[] { 1f, 35f, 0f, 0f }))
            .Row<LocalStringTable>(900000700, ("GlobalString", new[] { "Power" }));
        // Each item's Upgrade_Type and Upgrade_MAX lead to its top-level row: type 1 with 4 levels
        // to 610001004, type 2 to 610002004.
        using var w = new PlayerDataWorld(tables);

        var root = new GameObject("row");
        // Walks the path and creates only the parts that are missing, so controls under the same
        // frame share one parent.
        GameObject Child(string path)
        {
            var parent = root.transform;
            foreach (string part in path.Split('/'))
            {
                var next = parent.Find(part);
                if (next == null) { var go = new GameObject(part); go.transform.SetParent(parent, false); next = go.transform; }
                parent = next;
            }
            return parent.gameObject;
        }
        var name = Child("txt_Status_Name").AddComponent<Text>();
        var leftValue = Child("Left/img_Left_Frame/txt_Left_Value").AddComponent<Text>();
        var rightValue = Child("Right/img_Right_Frame/txt_Right_Value").AddComponent<Text>();
        // The order, both current gauges and then both maximum gauges, has to match the expected
        // fills below.
        var gauges = new[] { "Left/img_Left_Frame/img_Left_Gauge", "Right/img_Right_Frame/img_Right_Gauge", "Left/img_Left_Frame/img_Left_Max", "Right/img_Right_Frame/img_Right_Max" }
            .Select(p => { var i = Child(p).AddComponent<Image>(); i.type = ImageType.Filled; return i; }).ToArray();

        var row = new CompareStatus();
        row.Init(root.transform);
        row.Update(InventoryMgr.Instance.GetItemInfo(600210001)!, InventoryMgr.Instance.GetItemInfo(600210002)!, 0);

        Assert.Equal(("Power", "40", "55"), (name.text, leftValue.text, rightValue.text));
        // Fills are value over the limit of 100: 40 and 55 now, 40 + 40 = 80 and 55 + 35 = 90 at
        // the top level. The second upgrade row lists the status twice, with 1 and 35; adding both
        // would give 0.91, so only the 35 counts.
        Assert.Equal(new[] { 0.4f, 0.55f, 0.8f, 0.9f }, gauges.Select(g => MathF.Round(g.fillAmount, 4)));
    }
}
