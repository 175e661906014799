using System.Collections;
using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// One item tile of the equipment page (also an equipped slot of its header): the grade frame, icon, name,
/// level and pieces, a lock over an item not yet made and a mark on an equipped one. A press opens the item
/// information; in equip mode a ball slot takes the ball the lobby is equipping.
/// </summary>
public class UI_Lobby_Inventory_Item
{
    public const string TILE_PATH = "Prefabs/UI/UIParts/btn_Inventory_Item";

    protected GameObject? m_ugRoot;
    protected InventoryItem? m_cItem;
    protected int m_iIndex;
    protected E_INVENTORY_TAP m_eTap;
    protected bool m_bEquipWindow;
    private bool m_bShaking;

    public UI_Lobby_Inventory_Item(Transform? parent, InventoryItem? item, int index, E_INVENTORY_TAP tab, bool equipWindow)
    {
        m_cItem = item;
        m_iIndex = index;
        m_eTap = tab;
        m_bEquipWindow = equipWindow;
        m_ugRoot = UIMgr.Instance.CreateUIObject(TILE_PATH, parent);
        if (m_ugRoot == null) { Log.Error("Not Found Prefab Object"); return; }
        m_ugRoot.name = index.ToString(CultureInfo.InvariantCulture);
        BindPress(OnClick);
        Update();
    }

    /// <summary>A tile that only shows its item (a pop-up's or a panel's picture of it): it takes no presses.</summary>
    public static UI_Lobby_Inventory_Item Display(Transform? parent, InventoryItem? item, E_INVENTORY_TAP tab, int index = 0, bool equipWindow = false)
    {
        var tile = new UI_Lobby_Inventory_Item(parent, item, index, tab, equipWindow);
        tile.EnableButton(false);
        return tile;
    }

    /// <summary>Destroys the tile held there, if any, and puts a new display tile in its place.</summary>
    public static void Replace(ref UI_Lobby_Inventory_Item? held, Transform? parent, InventoryItem? item, E_INVENTORY_TAP tab, bool equipWindow = false)
    {
        held?.Destory();
        held = Display(parent, item, tab, 0, equipWindow);
    }

    public GameObject? Root => m_ugRoot;
    public InventoryItem? ItemData { get => m_cItem; set => m_cItem = value; }
    public int Index => m_iIndex;
    public Button? GetButton() => m_ugRoot?.GetComponent<Button>();
    public RectTransform? RectTransform => m_ugRoot?.GetComponent<RectTransform>();
    public bool Shaking => m_bShaking;

    private Transform? Part(string path) => m_ugRoot?.transform.Find(path);

    private void Show(string path, bool visible) => Part(path)?.gameObject.SetActive(visible);

    private void Text(string path, string value)
    {
        var t = Part(path)?.gameObject.GetComponent<Text>();
        if (t != null) t.text = value;
    }

    private void Sprite(string path, string sprite)
    {
        var img = Part(path)?.gameObject.GetComponent<Image>();
        if (img != null && sprite.Length > 0 && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
    }

    private void BindPress(Action action)
    {
        var b = GetButton();
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(action);
    }

    /// <summary>Refills the tile from the item's current state.</summary>
    public virtual void Update()
    {
        if (m_ugRoot == null) return;
        var item = m_cItem;
        if (item == null || item.m_iItemID == 0 || item.m_iItemID == Item.NO_ITEM || item.m_eItemCategory == E_ITEM_CATEGORY.NONE)
        {
            Sprite("img_ItemIcon", m_eTap == E_INVENTORY_TAP.EQUIP ? (m_iIndex == 0 ? "Glove_00" : "Shoes_00") : "Skin_Ball_ball00");
            foreach (var n in new[] { "txt_Level", "txt_Item_Name", "img_CountFrame", "txt_ItemCount", "img_Grade", "img_Lock", "img_Equip", "img_Upgrade", "img_Max", "skin_sale", "txt_Get", "txt_Category" })
                Show(n, false);
            Sprite("img_Background", "item_box_White");
            return;
        }
        if (InventoryMgr.Instance.GetInventoryItem(item.m_iItemID) is { } owned) item.Update(owned);
        bool active = item.m_eItemCategory == E_ITEM_CATEGORY.ACTIVE;
        Show("txt_Item_Name", true);
        Text("txt_Item_Name", CommonData.Instance.GetLocalString(item.m_iLocalID));
        // At the top level the MAX mark stands where the level would.
        bool showLevel = item.m_bItemGet && !active && !item.IsMaxLevel() && !item.IsUpgradeImpossible();
        Show("txt_Level", showLevel);
        Text("txt_Level", item.GetLevelString());
        // A match item always shows its stock; other items show pieces once made, unless they can never level.
        bool pieces = active || (item.m_bItemGet && !item.IsUpgradeImpossible());
        Show("img_CountFrame", pieces);
        Show("txt_ItemCount", pieces);
        if (pieces)
        {
            if (Part("img_CountFrame/img_Count_Gauge") is { } gauge) UIMgr.SetRatio(gauge.gameObject, Math.Clamp(item.GetCount_Amount(), 0f, 1f));
            Text("txt_ItemCount", item.GetCount_String());
        }
        Sprite("img_ItemIcon", item.GetItemSprite());
        Show("img_Grade", true);
        Sprite("img_Grade", item.GetItemGradeSprite());
        Sprite("img_Background", item.GetItemGradeBGSprite());
        Show("img_Upgrade", !active && item.GetUpgradePossible());
        bool locked = !m_bEquipWindow && !active && !item.m_bItemGet;
        Show("img_Lock", locked);
        // Where an item not made yet is found.
        if (locked) Text("img_Lock/txt_OpenStage", CommonData.Instance.GetLocalString(item.m_iDropLocalID));
        Show("img_Equip", !m_bEquipWindow && !active && item.m_bItemGet && SaveUserData.CheckEquip(Util.GetItemCategoryEquip(item.m_eItemCategory), item.m_iItemID));
        // A skin on sale carries its discount.
        var info = InventoryMgr.Instance.GetItemInfo(item.m_iItemID);
        bool sale = info?.m_iDC_Type == 1;
        Show("skin_sale", sale);
        if (sale) Text("skin_sale/Text", CommonData.Instance.GetLocalString(900000803, info!.m_iDC_Value_1));
        // An item that can never level says so where its pieces would be.
        bool never = item.IsUpgradeImpossible() && !active;
        Show("txt_Get", never);
        if (never) Text("txt_Get", CommonData.Instance.GetLocalString(900000141));
        bool max = !active && !item.IsUpgradeImpossible() && item.IsMaxLevel();
        Show("img_Max", max);
        if (max && item.m_eItemCategory == E_ITEM_CATEGORY.SKIN_BALL)
        {
            Text("img_Max/txt_Get", CommonData.Instance.GetLocalString(900000141));
            Show("img_CountFrame", false);
            Show("txt_ItemCount", false);
        }
        // An equipped ball's slot names its kind.
        bool kind = m_bEquipWindow && item.m_eItemCategory == E_ITEM_CATEGORY.BALL;
        Show("txt_Category", kind);
        if (kind) Text("txt_Category", Util.GetCategoryLocalize(item.m_eItemCategoryDetail));
    }

    /// <summary>Shows or hides the tile's pieces (frame, gauge and count).</summary>
    public void VisibleCount(bool visible)
    {
        Show("img_CountFrame", visible);
        Show("txt_ItemCount", visible);
    }

    public void VisibleLevel(bool visible) => Show("txt_Level", visible);

    public bool CompareModeOn { get; private set; }

    /// <summary>Compare mode: a press on another item opens the comparison with the compared one.</summary>
    public void SetItemCompareMode(bool on, int itemID)
    {
        CompareModeOn = on;
        if (!on) { BindPress(OnClick); return; }
        BindPress(() =>
        {
            var item = m_cItem;
            if (item == null || item.m_iItemID == 0 || item.m_iItemID == itemID || UIMgr.Instance.GetCurrentUI<UI_Lobby>() == null) return;
            if (UIMgr.Instance.AddUIPopup("UIPopup_Inventory_Compare") is UIPopup_Inventory_Compare compare) compare.Initialize(itemID, item.m_iItemID);
        });
    }

    /// <summary>The press: the item information for a ball or equipment item; an empty slot does nothing.</summary>
    public void OnClick()
    {
        var item = m_cItem;
        switch (m_eTap)
        {
            case E_INVENTORY_TAP.BALL:
            case E_INVENTORY_TAP.EQUIP:
                if (item != null && item.m_iItemID != 0 && item.m_iItemID != Item.NO_ITEM)
                {
                    UIShared.PlayCommonButtonSound();
                    SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_CREATE_INVENTORY_ITEM_INFO, item, m_iIndex);
                }
                else Log.Warning("Equip Slot");
                break;
            case E_INVENTORY_TAP.SKIN:
                if (item != null && item.m_iItemID != 0 && InventoryMgr.Instance.GetItem(item.m_iItemID) != null)
                    SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_CREATE_INVENTORY_ITEM_INFO_SKIN, item, m_iIndex);
                break;
            case E_INVENTORY_TAP.ACTIVE_ITEM:
                SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_CREATE_INVENTORY_ACTIVE_ITEM_INFO, item);
                break;
        }
    }

    public void EnableButton(bool enable)
    {
        var b = GetButton();
        if (b != null) b.interactable = enable;
    }

    /// <summary>Equip mode of a ball slot: the slot rocks and a press puts the lobby's chosen ball in it.</summary>
    public void SetEquipMode(bool on)
    {
        if (on && m_eTap == E_INVENTORY_TAP.BALL)
        {
            BindPress(OnClick_Equip_Ball);
            if (!m_bShaking) { m_bShaking = true; UIMgr.Instance.StartCoroutine(Shake()); }
            return;
        }
        m_bShaking = false;
        if (m_ugRoot != null && m_ugRoot.IsAlive) m_ugRoot.transform.localRotation = System.Numerics.Quaternion.Identity;
        BindPress(OnClick);
    }

    private IEnumerator Shake()
    {
        float t = 0f;
        while (m_bShaking && m_ugRoot != null && m_ugRoot.IsAlive)
        {
            t += Time.deltaTime * 50f;
            m_ugRoot.transform.localRotation = MathUtil.Euler(0f, 0f, MathUtil.PingPong(t, 4f) - 2f);
            yield return null;
        }
        if (m_ugRoot != null && m_ugRoot.IsAlive) m_ugRoot.transform.localRotation = System.Numerics.Quaternion.Identity;
    }

    /// <summary>Puts the lobby's chosen ball into this slot (swapping with its old slot), saves, and leaves equip mode.</summary>
    public void OnClick_Equip_Ball()
    {
        var lobby = UIMgr.Instance.GetCurrentUI<UI_Lobby>();
        var chosen = lobby?.SelectItem;
        if (lobby == null || chosen == null) return;
        m_cItem = chosen;
        SaveUserData.ChangeEquip(chosen, m_iIndex);
        lobby.UpdateInventoryItemData_My();
        lobby.UpdateInventory();
        lobby.ReleaseEquipMode();
    }

    public void Destory()
    {
        m_bShaking = false;
        if (m_ugRoot != null && m_ugRoot.IsAlive) GameObject.Destroy(m_ugRoot);
        m_ugRoot = null;
        m_cItem = null;
    }
}
