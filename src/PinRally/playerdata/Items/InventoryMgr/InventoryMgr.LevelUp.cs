namespace PinRally;

/// <summary>Levelling an owned item with its pieces and gold.</summary>
public partial class InventoryMgr
{
    /// <summary>
    /// Raises an owned item by up to <paramref name="levelupCount"/> levels (capped at its max level). Every level
    /// raised costs its own pieces and gold; when the pieces or the gold do not cover all of them nothing changes.
    /// The gold, the profile counters and the item record are saved together, then synchronised once.
    /// </summary>
    public E_ITEM_LEVELUP_RESULT LevelUp(int itemID, int levelupCount)
    {
        var item = GetInventoryItem(itemID);
        if (item == null) return E_ITEM_LEVELUP_RESULT.ITEM_NONE;
        int levels = Math.Max(1, Math.Min(levelupCount, item.m_iMaxLevel - item.m_iLevel));
        int pieces = 0, gold = 0;
        for (int i = 0; i < levels; i++)
        {
            var probe = new Item { m_iItemBasicLv = item.m_iItemBasicLv, m_iUpgradeLv = item.m_iUpgradeLv, m_eItemCategory = item.m_eItemCategory, m_iLevel = item.m_iLevel + i };
            pieces += LevelUpMaterialCount(probe);
            gold += LevelupCost(probe);
        }
        if (item.m_iItemCount < pieces) return E_ITEM_LEVELUP_RESULT.MATERIAL_COUNT;
        var goods = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS);
        if (goods == null || goods.m_iGameMoney < gold) return E_ITEM_LEVELUP_RESULT.GOLD;

        bool raised = item.m_iLevel < item.m_iMaxLevel;
        if (raised)
        {
            SaveUserData.AddGold(-gold, false);
            item.LevelUp(levels);
            item.m_iItemCount -= pieces;
            var cd = CommonData.Instance;
            cd.SaveData(E_USER_DATA.DATA_GOODS, true);
            cd.SaveData(E_USER_DATA.DATA_PROFILE, true);
            cd.SaveData(E_USER_DATA.DATA_ITEM, true);
            cd.SaveSynchronise();
        }
        return E_ITEM_LEVELUP_RESULT.SUCCESS;
    }
}
