using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The skin chooser of one ball: a grid of the ball's own look and every skin, owned ones first; the chosen
/// entry can be worn, taken off, moved from another equipped ball, or bought. A skin is worn by one ball at a
/// time. The chooser stays open while it buys and closes after a change of look.
/// </summary>
public class UIPopup_Inventory_Item_Skin : UIPopup_Inventory_Buy
{
    public const string TILE_PATH = "Prefabs/UI/UIParts/btn_Inventory_Item_Skin";
    public const int COLUMNS = 3;

    public int m_iSelectIndex;
    public int m_iSelectItemID;
    public int m_iItemID;
    public int m_iSkinID;
    private RectTransform? m_urtItemParent;
    public List<InventoryItem> lst_skinData = new();
    public Dictionary<int, GameObject> dic_Items = new();

    public override string UIID => ClassPrefix + "UIPopup_Inventory_Item_Skin";

    public override bool OnEnter()
    {
        m_urtItemParent = PathComponent<RectTransform>("img_BG/Scroll View/Viewport/Content");
        m_bClose = true;
        UIShared.PlaySFX(400100004);
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        SetButtonAction("btn_Equip", btn_Equip_onClick);
        return base.RegisterControls();
    }

    public void Init(int index, int ballId)
    {
        m_iItemID = ballId;
        m_iSkinID = InventoryMgr.Instance.GetInventoryItem_Skin(ballId)?.m_iItemID ?? 0;
        SetTextValue("txt_Window_Name", UIShared.Text(900000051));
        CreateSkinData();
        CreateSkinObject();
        ChoiceSkin(m_iSelectIndex);
    }

    /// <summary>The ball's own look, the skins the equipped balls wear, then every other skin; owned entries first.</summary>
    private void CreateSkinData()
    {
        var inv = InventoryMgr.Instance;
        var list = new List<InventoryItem>();
        var ids = new HashSet<int>();
        void Add(Item? item)
        {
            if (item != null && ids.Add(item.m_iItemID)) list.Add(new InventoryItem(item));
        }
        Add(inv.GetItem(m_iItemID));
        foreach (int ball in SaveUserData.GetEquipBallList())
            if (ball != 0 && ball != Item.NO_ITEM) Add(inv.GetBallSkinItem(ball));
        foreach (var skin in inv.GetItemCategory(E_ITEM_CATEGORY.SKIN_BALL)?.Values ?? Enumerable.Empty<Item>()) Add(skin);
        foreach (var e in list)
            if (inv.GetInventoryItem(e.m_iItemID) is { } owned) e.Update(owned);
        // A stable sort: made entries first, the listing order kept within each part.
        lst_skinData = list.Where(e => e.m_bItemGet).Concat(list.Where(e => !e.m_bItemGet)).ToList();
    }

    private void CreateSkinObject()
    {
        foreach (var go in dic_Items.Values) if (go.IsAlive) GameObject.Destroy(go);
        dic_Items.Clear();
        if (m_urtItemParent == null) return;
        for (int i = 0; i < lst_skinData.Count; i++)
        {
            var tile = UIMgr.Instance.CreateUIObject(TILE_PATH, m_urtItemParent.transform);
            if (tile == null) return;
            tile.name = string.Format(CultureInfo.InvariantCulture, "Skin_{0}", i);
            int at = i;
            if (tile.GetComponent<Button>() is { } b) { b.onClick.RemoveAllListeners(); b.onClick.AddListener(() => ChoiceSkin(at)); }
            dic_Items[i] = tile;
            UpdateSkinItem(tile, lst_skinData[i]);
            if (lst_skinData[i].m_iItemID == m_iSkinID) m_iSelectIndex = i;
        }
        UIMgr.Instance.UpdateScrollContentSize(E_SCROLL_VIEW_DIRECTION.COLUMN, m_urtItemParent, (dic_Items.Count + COLUMNS - 1) / COLUMNS);
    }

    private static void TilePart(GameObject tile, string path, bool visible) => tile.transform.Find(path)?.gameObject.SetActive(visible);

    private void UpdateSkinItem(GameObject tile, InventoryItem entry)
    {
        if (tile.transform.Find("img_ItemIcon")?.gameObject.GetComponent<Image>() is { } icon && UIMgr.Instance.LoadUI(entry.m_sSpriteName) is { } s) icon.sprite = s;
        TilePart(tile, "img_LockBack", !entry.m_bItemGet);
        TilePart(tile, "img_Select", false);
        bool worn = SaveUserData.CheckEquip(E_EQUIP_TYPE.SKIN, entry.m_iItemID);
        TilePart(tile, "img_Check_01", (worn && entry.m_iItemID == m_iSkinID) || (m_iSkinID == 0 && entry.m_iItemID == m_iItemID));
        TilePart(tile, "img_Check_02", worn && entry.m_iItemID != m_iSkinID);
    }

    /// <summary>Rebuilds the entries and redraws every tile in place (tile k shows entry k of the new list).</summary>
    private void UpdateItems()
    {
        CreateSkinData();
        for (int i = 0; i < lst_skinData.Count; i++)
            if (dic_Items.TryGetValue(i, out var tile)) UpdateSkinItem(tile, lst_skinData[i]);
        if (dic_Items.TryGetValue(m_iSelectIndex, out var sel)) TilePart(sel, "img_Select", true);
    }

    public void ChoiceSkin(int i)
    {
        if (dic_Items.TryGetValue(m_iSelectIndex, out var old)) TilePart(old, "img_Select", false);
        if (i < 0 || i >= lst_skinData.Count) return;
        var info = InventoryMgr.Instance.GetItemInfo(lst_skinData[i].m_iItemID);
        if (info == null) return;
        m_iSelectIndex = i;
        m_iSelectItemID = info.m_iItemID;
        m_cItem = lst_skinData[i];
        if (m_cItem.m_bItemGet) UpdateButtonState(i);
        else UpdateButtonState_DontHave();
        if (dic_Items.TryGetValue(i, out var tile)) TilePart(tile, "img_Select", true);
        SetTextValue("txt_Desc", UIShared.Text(info.m_iStatusLocalID));
    }

    /// <summary>The first owned ball that wears the skin, if any.</summary>
    private static Item? GetOverlapSkin(int skinID) =>
        InventoryMgr.Instance.GetInventoryItemCategory(E_ITEM_CATEGORY.BALL).Values.FirstOrDefault(b => b.m_iSkinID == skinID);

    private void UpdateButtonState(int i)
    {
        SetActive("btn_Icon", false);
        SetActive("btn_Equip", true);
        BtnInteractable("btn_Equip", true);
        SetButtonAction("btn_Equip", btn_Equip_onClick);
        if (i == 0 && lst_skinData[0].m_iItemID == m_iItemID) { SetActive("btn_Equip", false); return; }
        if (InventoryMgr.Instance.GetInventoryItem(m_cItem!.m_iItemID) == null)
        {
            SetTextValue("txt_Equip", UIShared.Text(900000712));
            Sprite("btn_Equip", "bnt_disable");
            BtnInteractable("btn_Equip", false);
            return;
        }
        var overlap = GetOverlapSkin(m_cItem.m_iItemID);
        if (overlap == null) { SetTextValue("txt_Equip", UIShared.Text(900000713)); Sprite("btn_Equip", "btn_07"); }
        else if (overlap.m_iItemID == m_iItemID) { SetTextValue("txt_Equip", UIShared.Text(900000169)); Sprite("btn_Equip", "btn_07"); }
        else { SetTextValue("txt_Equip", UIShared.Text(900000714)); Sprite("btn_Equip", "btn_04"); }
    }

    private void UpdateButtonState_DontHave()
    {
        if (m_cItem == null) return;
        void Icon(string face, string icon, string text, Action buy)
        {
            SetActive("btn_Equip", false);
            SetActive("btn_Icon", true);
            Sprite("btn_Icon", face);
            if (icon.Length > 0) Sprite("img_Icon", icon);
            SetTextValue("txt_Icon", text);
            BtnInteractable("btn_Icon", true);
            SetButtonAction("btn_Icon", () => BuyInChooser(buy));
        }
        string price = m_cItem.m_iPrice_Buy.ToString(CultureInfo.InvariantCulture);
        switch (m_cItem.m_ePurchaseType)
        {
            case E_INVENTORY_PURCHASE_TYPE.CANT_GET:
                SetActive("btn_Icon", false);
                SetActive("btn_Equip", true);
                Sprite("btn_Equip", "bnt_disable");
                BtnInteractable("btn_Equip", false);
                SetTextValue("txt_Equip", UIShared.Text(900000059));
                break;
            case E_INVENTORY_PURCHASE_TYPE.ADS: Icon("popup_common_button_06", "icon_video", UIShared.Text(900000055), ShowAD); break;
            case E_INVENTORY_PURCHASE_TYPE.ADS_COOLTIME: Icon("popup_common_button_06", "icon_video", UIShared.Text(900000055), ShowAD_CoolTime); break;
            case E_INVENTORY_PURCHASE_TYPE.GOLD: Icon("btn_04", "main_icon_coin", price, BuyToGold); break;
            case E_INVENTORY_PURCHASE_TYPE.JEWEL: Icon("btn_04", "main_icon_gem", price, BuyToJewel); break;
        }
    }

    /// <summary>
    /// A purchase from the chooser keeps it open and redraws the grid with what is owned now. The bought skin
    /// moves among the owned entries, so it is chosen again where it now stands: its button turns to Equip at
    /// once instead of leaving the price up to be pressed a second time.
    /// </summary>
    private void BuyInChooser(Action buy)
    {
        int bought = m_cItem?.m_iItemID ?? 0;
        m_bClose = false;
        buy();
        UpdateItems();
        m_bClose = true;
        if (InventoryMgr.Instance.GetInventoryItem(bought) is not { m_bGetItem: true }) return;
        int at = lst_skinData.FindIndex(e => e.m_iItemID == bought);
        if (at >= 0) ChoiceSkin(at);
    }

    public void btn_Equip_onClick()
    {
        if (m_cItem == null) return;
        var overlap = GetOverlapSkin(m_cItem.m_iItemID);
        if (overlap == null) { EquipSkin(); return; }
        if (overlap.m_iItemID == m_iItemID)
        {
            // Taking the skin off is stored at once, as putting one on is: a restart must not bring it back.
            overlap.m_iSkinID = 0;
            CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
            CommonData.Instance.SaveSynchronise();
            Close(400100015);
            return;
        }
        if (UIMgr.Instance.AddUIPopup("UIPopup_TwoButton") is not UIPopup_TwoButton ask) return;
        ask.InitNoticWindow(UIShared.Text(900000009), UIShared.Text(900000716), UIShared.Text(900000060), () =>
        {
            ask.m_bEndPopAni = true;
            UIMgr.Instance.PopUIPopup(false);
            overlap.m_iSkinID = 0;
            EquipSkin();
        });
    }

    /// <summary>The chooser's ball wears the chosen entry (its own look wears none) and the item record is saved.</summary>
    private void EquipSkin()
    {
        var ball = InventoryMgr.Instance.GetInventoryItem(m_iItemID);
        if (ball == null || m_cItem == null) return;
        ball.m_iSkinID = m_cItem.m_eItemCategory == E_ITEM_CATEGORY.BALL ? 0 : m_cItem.m_iItemID;
        CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
        CommonData.Instance.SaveSynchronise();
        Close(400100015);
    }

    public override void AniEventClose()
    {
        base.AniEventClose();
        if (UIMgr.Instance.PeekCurrentPopup() is UIPopup_Inventory_Item_Info info) info.Update();
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateInventory();
    }

    private void Sprite(string control, string sprite)
    {
        if (GetSpriteImg(control) is { } img && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
    }

    private void BtnInteractable(string control, bool on)
    {
        if (GetButton(control) is { } b) b.interactable = on;
    }
}
