/*
 * Extends a reward with the item behind it and works out whether the granted pieces are enough to
 * make that item. The constructor resolves the item through InventoryMgr and then runs Update,
 * which fills the cap, the need and the unlock flag. Update must run again whenever the added
 * count changes, as RewardList does while merging. Without a known item the object still works and
 * answers with zeros, false or empty text.
 */
namespace PinRally;

/// <summary>A reward of item pieces (balls, gloves, boots, active items, skins): knows its item, its cap and whether it makes the item.</summary>
public class RewardItem_Equip : RewardItem
{
    public Item? m_cTargetItem;
    public int m_iMaxItemCount;
    public bool m_bUnlock;
    public int m_iExchangeGold;
    public int m_iNeedMakeItemCount;

    public RewardItem_Equip(E_ITEM_GROUP_TYPE _type, int _id, int _value, int _curCount) : base(_type, _id, _value, _curCount)
    {
        m_cTargetItem = null;
        m_bUnlock = false;
        // These defaults must be set before Initialize, which writes the real values over them;
        // m_bHaveItem, set to true by the base constructor, is corrected there as well.
        m_iNeedMakeItemCount = 0;
        m_iMaxItemCount = 0;
        Initialize();
    }

    public void Initialize()
    {
        m_cTargetItem = GetItem(m_iItemID);
        if (m_cTargetItem != null) Update();
    }

    /// <summary>The owned entry (noting whether it is made), else the catalogue description.</summary>
    public Item? GetItem(int _itemID)
    {
        Item? owned = InventoryMgr.Instance.GetInventoryItem(_itemID);
        if (owned != null)
        {
            m_bHaveItem = owned.m_bGetItem;
            return owned;
        }
        m_bHaveItem = false;
        return InventoryMgr.Instance.GetItemInfo(_itemID);
    }

    /// <summary>
    /// The unlock flag and the need are recalculated only while the item is not made. For a made
    /// item they keep their earlier values.
    /// </summary>
    public override void Update()
    {
        if (m_cTargetItem == null) return;
        m_iMaxItemCount = GetTotalMaxCount();
        if (!m_cTargetItem.m_bGetItem)
        {
            m_bUnlock = MakePossible();
            m_iNeedMakeItemCount = NeedMakeItemCount();
        }
    }

    public override string GetName() => m_cTargetItem == null ? "" : CommonData.Instance.GetLocalString(m_cTargetItem.m_iLocalName);
    public override string GetSprite() => m_cTargetItem?.m_sItemSpriteName ?? "";
    /// <summary>
    /// Asks the inventory on each call and can give null for an item not owned, while m_cTargetItem
    /// may then hold the catalogue description.
    /// </summary>
    public override Item? GetItem() => InventoryMgr.Instance.GetInventoryItem(m_iItemID);

    /// <summary>
    /// Cap for the item's present step: one piece for gloves, boots and ball skins, a system value
    /// for active items, and otherwise the pieces for the next level, or for making the item if it
    /// is not made yet. GetTotalMaxCount uses the count for maximum level instead.
    /// </summary>
    public override int GetMaxItemCount()
    {
        if (m_cTargetItem == null) return 0;
        switch (m_cTargetItem.m_eItemCategory)
        {
            case E_ITEM_CATEGORY.GLOVE:
            case E_ITEM_CATEGORY.BOOTS:
            case E_ITEM_CATEGORY.SKIN_BALL:
                return 1;
            case E_ITEM_CATEGORY.ACTIVE:
                return Util.GetSystemValue(E_SYSTEM.ACTIVE_MAX_COUNT);
            default:
                return m_cTargetItem.m_bGetItem
                    ? InventoryMgr.Instance.LevelUpMaterialCount(m_cTargetItem)
                    : InventoryMgr.Instance.MakeMaterialCount(m_cTargetItem);
        }
    }

    /// <summary>
    /// Stores the gold for later reading, so GetExchangeGold returns 0 until this has run. The
    /// result depends on the inventory at the time of the call, hence RewardList calls it before
    /// adding the pieces.
    /// </summary>
    public override void UpdateExchangeGold() => m_iExchangeGold = (int)InventoryMgr.Instance.ExchangeGold(m_iItemID, m_iAddCount);
    public override int GetExchangeGold() => m_iExchangeGold;
    public override int GetItemCount() => m_iAddCount;

    public int GetTotalMaxCount()
    {
        if (m_cTargetItem == null) return 0;
        return m_cTargetItem.m_eItemCategory == E_ITEM_CATEGORY.ACTIVE
            ? Util.GetSystemValue(E_SYSTEM.ACTIVE_MAX_COUNT)
            : InventoryMgr.Instance.MaxlevelUpMaterialCount(m_cTargetItem);
    }

    public bool MakePossible()
    {
        if (m_cTargetItem == null) return false;
        switch (m_cTargetItem.m_eItemCategory)
        {
            case E_ITEM_CATEGORY.BALL:
            case E_ITEM_CATEGORY.GLOVE:
            case E_ITEM_CATEGORY.BOOTS:
            case E_ITEM_CATEGORY.SKIN_BALL:
                // Compares held plus added pieces with the need: 7 held and 3 added satisfy a need
                // of 10. The sum is made in long so that two large counts cannot wrap to a
                // negative number.
                return (long)m_iAddCount + m_iCurCount >= NeedMakeItemCount();
            default:
                return false;
        }
    }

    /// <summary>
    /// Active items and other unlisted categories need 0 pieces, but MakePossible refuses them
    /// before comparing, so that 0 does not mean they can be made.
    /// </summary>
    public int NeedMakeItemCount()
    {
        if (m_cTargetItem == null) return 0;
        return m_cTargetItem.m_eItemCategory switch
        {
            E_ITEM_CATEGORY.BALL => InventoryMgr.Instance.MakeMaterialCount(m_cTargetItem),
            E_ITEM_CATEGORY.GLOVE or E_ITEM_CATEGORY.BOOTS or E_ITEM_CATEGORY.SKIN_BALL => 1,
            _ => 0,
        };
    }

    /// <summary>
    /// Counts only the pieces held when the reward was created; m_iAddCount is left out.
    /// </summary>
    public bool LevelupPossible() =>
        m_cTargetItem != null && m_bHaveItem && m_iCurCount >= InventoryMgr.Instance.LevelUpMaterialCount(m_cTargetItem);

    /// <summary>For the presentation once it has shown the item being made; the inventory is not touched.</summary>
    public void Unlock()
    {
        m_bHaveItem = true;
        m_bUnlockComplete = true;
        m_bUnlock = false;
    }
}
