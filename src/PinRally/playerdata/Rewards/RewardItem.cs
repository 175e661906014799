/*
 * Describes one reward with its amount and the count held before it, and sets the interface that
 * RewardList works through. Here the item-related methods are neutral: no item, no cap, no
 * exchange gold. RewardItem_Equip overrides them, so a list can treat currencies and items alike.
 */
namespace PinRally;

/// <summary>One granted reward of a <see cref="RewardList"/>; this base form carries the currencies.</summary>
public class RewardItem
{
    public E_ITEM_GROUP_TYPE m_eItemType;
    public int m_iItemID;
    public int m_iAddCount;
    public int m_iCurCount;
    public int m_iOriginalAddCount;
    public bool m_bHaveItem;
    public bool m_bUnlockComplete;

    public RewardItem(E_ITEM_GROUP_TYPE _type, int _id, int _value, int _curCount)
    {
        m_eItemType = _type;
        m_iItemID = _id;
        m_iAddCount = _value;
        m_iOriginalAddCount = _value;
        // A negative count is raised to 0; the added amount above is kept as given.
        m_iCurCount = Math.Max(0, _curCount);
        m_bHaveItem = true;
        m_bUnlockComplete = false;
    }

    public virtual void Update() { }
    public virtual string GetName() => Util.GetGoodsName(m_eItemType);
    public virtual string GetSprite() => Util.GetGoodsSprite(m_eItemType);
    public virtual Item? GetItem() => null;
    public virtual int GetMaxItemCount() => 0;
    public virtual void UpdateExchangeGold() { }
    public virtual int GetExchangeGold() => 0;
    public virtual int GetItemCount() => 1;

    /// <summary>
    /// Replaces the amount rather than adding to it, and resets the original amount too, so a
    /// caller that accumulates must pass the new total.
    /// </summary>
    public void UpdateAddCount(int _addCount)
    {
        m_iAddCount = _addCount;
        m_iOriginalAddCount = _addCount;
    }
}
