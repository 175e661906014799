using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// What the item pop-ups that can sell their item share: the item on show, the purchases its kind allows
/// (gold, gems, or an advert for a piece), the grant after a watched advert, and a close guard a pop-up can
/// raise to stay open while it buys.
/// </summary>
public abstract class UIPopup_Inventory_Buy : UIPopupBase
{
    public InventoryItem? m_cItem;
    public bool m_bClose = true;

    protected UIPopup_Inventory_Buy() { _lastDepth = -99; }

    public override void Close(int sound)
    {
        if (!m_bClose) return;
        base.Close(sound);
    }

    /// <summary>Redraw after the item changed; each pop-up of the family draws its own.</summary>
    public virtual void UpdateUI() { }

    /// <summary>
    /// Grants one of the item: a piece more of a made item, or the item made at its start level (pieces
    /// collected before are kept). Saves the item record and refreshes the lobby's page.
    /// </summary>
    public bool AddItem(InventoryItem item)
    {
        var inv = InventoryMgr.Instance;
        var found = inv.GetItem(item.m_iItemID);
        if (found == null) return false;
        Item owned;
        if (found.m_bGetItem && inv.IsInInventory(found.m_iItemID))
        {
            inv.AddCount(found.m_iItemID, 1);
            owned = found;
        }
        else
        {
            owned = inv.AddItem(found.m_iItemID);
            owned.Make();
            owned.SetStatusAttrubuteValue(owned.m_iLevel);
        }
        m_cItem?.Update(owned);
        UpdateUI();
        CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
        CommonData.Instance.SaveSynchronise();
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateInventory();
        return true;
    }

    public void BuyToGold() => Buy(E_ITEM_GROUP_TYPE.GOLD);

    public void BuyToJewel() => Buy(E_ITEM_GROUP_TYPE.JEWEL);

    /// <summary>
    /// Buys the item on show for its price. Too little of the currency offers its shop and takes nothing; the
    /// price is taken only once the item is granted, so a grant that fails costs nothing.
    /// </summary>
    private void Buy(E_ITEM_GROUP_TYPE currency)
    {
        if (m_cItem == null) return;
        int price = m_cItem.m_iPrice_Buy;
        bool gold = currency == E_ITEM_GROUP_TYPE.GOLD;
        // A skin is one of a kind: once made, another purchase would take the price and add nothing.
        if (m_cItem.m_eItemCategory == E_ITEM_CATEGORY.SKIN_BALL && InventoryMgr.Instance.GetInventoryItem(m_cItem.m_iItemID) is { m_bGetItem: true })
            return;
        if (SaveUserData.GetGoods(currency) < price)
        {
            UIMgr.Instance.CreateNoticPopup_TwoButton(UIShared.Text(gold ? 900000779 : 900000446), UIShared.Text(900000063),
                () => UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.GoToProduct(gold ? E_SHOP_GOODS_TYPE.GOLD : E_SHOP_GOODS_TYPE.JEWEL));
            return;
        }
        if (!AddItem(m_cItem)) return;
        if (gold) SaveUserData.AddGold(-price, true);
        else SaveUserData.AddJewel(-price, true);
        UIShared.SendSceneEvent(gold ? SceneMsgID.LOBBY_UI_UPDATE_GAMEMONEY : SceneMsgID.LOBBY_UI_UPDATE_JEWEL);
        Close(400100015);
    }

    /// <summary>Asks for the advert that pays one of the item; the lobby hands its reward back to the pop-up on top.</summary>
    public void ShowAD()
    {
        if (m_cItem == null) return;
        UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW,
            new StructAD(AD_VIEW_TYPE.INVENTORY_ADD_EQUIP, E_AD_REWARD_TYPE.INVENTORY_ADD_EQUIP, m_cItem.m_iItemID));
    }

    /// <summary>The advert of an item sold on a cool-down: the same request; the cool-down is the pop-up's.</summary>
    public void ShowAD_CoolTime() => ShowAD();

    /// <summary>
    /// The piece paid by a watched advert, for the item on show only: credited through a reward list (which
    /// makes a skin, or an item whose pieces now suffice, and saves) and presented.
    /// </summary>
    public virtual void ADReward_AddItem(int itemID)
    {
        if (m_cItem == null || itemID != m_cItem.m_iItemID) return;
        var item = InventoryMgr.Instance.GetItem(itemID);
        if (item == null) return;
        var reward = new RewardItem_Equip(Util.GetItemCategoryToItemGroupType(item.m_eItemCategory), itemID, 1, Math.Max(0, InventoryMgr.Instance.GetItemCount(itemID)));
        var list = new RewardList(reward);
        if (UIMgr.Instance.AddUIPopup("UIPopup_Reward_Direction") is UIPopup_Reward_Direction shown) shown.Init_Center(list);
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateInventory();
    }
}
