using System.Collections;
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// Buys single-use items for the match from the inventory page: a pack for gold, or one free pack per
/// advert at most every two minutes. The stock is capped; the pop-up stays open across purchases.
/// </summary>
public class UIPopup_Inventory_Active_Item : UIPopupBase
{
    public const string BUY_ANIMATION = "Prefabs/UI/UIParts/Buy_Active_Item_Direction";

    public InventoryItem? m_cItem;
    private UI_Lobby_Inventory_Item? m_cTile;

    public UIPopup_Inventory_Active_Item() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Inventory_Active_Item";

    public override bool OnEnter()
    {
        SetTextValue("txt_Window_Name", UIShared.Text(900000708));
        SetTextValue("txt_AD", UIShared.Text(900000122));
        SetTextValue("txt_CountName", UIShared.Text(900000783));
        UIShared.PlaySFX(400100004);
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        SetButtonAction("btn_Buy", btn_Buy_onClick);
        SetButtonAction("btn_AD", btn_AD_onClick);
        return base.RegisterControls();
    }

    public override void OnUpdate() => UpdateAdButton();

    public override void OnLeave()
    {
        m_cTile?.Destory();
        m_cTile = null;
        base.OnLeave();
    }

    public void Init(InventoryItem item)
    {
        m_cItem = item;
        UI_Lobby_Inventory_Item.Replace(ref m_cTile, FindPath("img_BG/Item"), item, E_INVENTORY_TAP.ACTIVE_ITEM);
        m_cTile!.VisibleCount(false);
        m_cTile.VisibleLevel(false);
        UpdateUI(item);
    }

    public void UpdateUI(InventoryItem item)
    {
        SetTextValue("txt_Count", item.GetCount_String());
        SetSpriteFillAmount("img_Count_Gauge", item.GetCount_Amount());
        SetTextValue("txt_Desc", UIShared.Text(item.m_iDescLocalID));
        SetTextValue("txt_Buy", item.m_iPrice_Buy.ToString("#,###", CultureInfo.InvariantCulture));
        bool more = item.IsMaxCount();
        SetActive("btn_Buy", more);
        SetActive("btn_AD", more);
        UpdateAdButton();
    }

    public void UpdateAdButton()
    {
        var ad = FindControl("btn_AD");
        if (ad == null || !ad.activeInHierarchy) return;
        InventoryAdCoolDown.Draw(this, "btn_AD", "txt_AD", true, "btn_04");
    }

    /// <summary>A pack for gold; too little gold offers the gold shop and takes nothing.</summary>
    public void btn_Buy_onClick()
    {
        if (m_cItem == null) return;
        int price = m_cItem.m_iPrice_Buy;
        if (SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD) < price)
        {
            UIMgr.Instance.CreateNoticPopup_TwoButton(UIShared.Text(900000779), UIShared.Text(900000063),
                () => UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.GoToProduct(E_SHOP_GOODS_TYPE.GOLD));
            return;
        }
        // The pack goes in first; the price is taken only when it did.
        if (!AddPack()) return;
        SaveUserData.AddGold(-price, true);
        UIShared.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_GAMEMONEY);
        UIShared.SendSceneEvent(SceneMsgID.UI_LOBBY_INVENTORY_UPDATE);
        Play_BuyAnimation(m_cItem);
        m_cItem.Update();
        UpdateUI(m_cItem);
    }

    private bool AddPack()
    {
        if (m_cItem == null || !InventoryMgr.Instance.AddCount(m_cItem.m_iItemID, m_cItem.m_iPurchase_Count)) return false;
        CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
        CommonData.Instance.SaveSynchronise();
        return true;
    }

    public void btn_AD_onClick()
    {
        if (m_cItem == null) return;
        UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, new StructAD(AD_VIEW_TYPE.BUY_ACTIVE, E_AD_REWARD_TYPE.BUY_ACTIVE, m_cItem.m_iItemID));
    }

    /// <summary>The advert paid a pack: it goes in (up to the cap) and the cool-down starts.</summary>
    public void Reward_AD()
    {
        if (m_cItem == null) return;
        AddPack();
        m_cItem.Update();
        InventoryAdCoolDown.Start(true);
        UpdateUI(m_cItem);
        Play_BuyAnimation(m_cItem);
        UIShared.SendSceneEvent(SceneMsgID.UI_LOBBY_INVENTORY_UPDATE);
    }

    public void Reward_CoolTime_AD() => Reward_AD();

    /// <summary>The bought item flies up from the tile; it removes itself after a second even if the pop-up closed.</summary>
    public void Play_BuyAnimation(InventoryItem item)
    {
        var parent = FindPath("img_BG/Item");
        if (parent == null) return;
        var go = UIMgr.Instance.CreateUIObject(BUY_ANIMATION, parent);
        if (go == null) return;
        if (go.GetComponent<RectTransform>() is { } rt) { rt.anchoredPosition = Vector2.Zero; go.transform.localScale = Vector3.One; }
        go.GetComponent<UIAnimator>()?.SetBool("Buy_Active_Item", true);
        if (go.GetComponent<Image>() is { } img && UIMgr.Instance.LoadUI(item.GetItemSprite()) is { } s) img.sprite = s;
        UIMgr.Instance.StartCoroutine(RemoveLater(go));
    }

    private static IEnumerator RemoveLater(GameObject go)
    {
        yield return new WaitForSeconds(1f);
        if (go.IsAlive) GameObject.Destroy(go);
    }
}
