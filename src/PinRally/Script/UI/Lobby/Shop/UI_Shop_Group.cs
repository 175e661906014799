/*
 * Builds one group of the shop page from its rows and keeps it up to date. Initialize picks the
 * header row, instantiates its frame, fills it with UI_Shop_Item tiles and hides the frame when no
 * tile is active. Plain groups make a tile per row, while the daily group makes one per saved
 * DailyItem record that matches a row. Update then drives the daily group alone: it asks
 * SaveUserData whether a new day's draw is due, rebuilds the tiles and refreshes both countdowns.
 * GetHeight and pdateGroupRectTransform serve the page layout, and Destroy drops the tiles before
 * the frame.
 */
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// One product group of the shop page: a header row (frame, title, layout) and the tiles of the group's
/// other rows. The daily group draws its tiles from the day's goods and counts down to the next day.
/// </summary>
public class UI_Shop_Group
{
    public const float DAILY_UPDATE_TIME = 0.5f;

    public ShopItem? m_cGroupItem;
    public List<ShopItem> lst_Items = new();
    /// <summary>
    /// Also holds tiles that built no object because of the league limits, so counts must go
    /// through IsActive and not the list's length.
    /// </summary>
    public List<UI_Shop_Item> lst_uiItems = new();
    public GameObject? m_uGameObject;
    public Transform? m_uTransform;
    public RectTransform? m_uRectTransform;
    public float m_fDailyUpdateTime;
    /// <summary>
    /// True while the redraw wait runs. UpdateDailyItemReflashButton sets it, and Update reads it
    /// to refresh the wait text on each frame.
    /// </summary>
    public bool m_bUpdateDailyItemRelashTime;

    public E_SHOP_PRODUCT_TYPE PRODUCT_TYPE => m_cGroupItem?.m_eProductType ?? 0;
    public E_SHOP_GOODS_TYPE GOODS_TYPE => m_cGroupItem?.m_eGoodsType ?? 0;
    public RectTransform? RECT_TRANSFORM => m_uRectTransform;
    private bool IsDaily => PRODUCT_TYPE == E_SHOP_PRODUCT_TYPE.DAILY_ITEM;

    /// <summary>
    /// The range test leans on the order of the enum's values. A type outside it gives an empty
    /// path, which Initialize treats as a failure to build.
    /// </summary>
    public static string GetPrefabPath(E_SHOP_ITEM_TYPE type) =>
        type is >= E_SHOP_ITEM_TYPE.SCROLL_VIEW_GROUP and <= E_SHOP_ITEM_TYPE.BIG_BUTTON ? UI_Shop_Item.GetPrefabPath(type) : "";

    private Transform? Find(string path) => m_uTransform?.Find(path);

    /// <summary>Where the tiles go: the grid of a plain group, the strip of a scrolling group.</summary>
    public Transform? ItemRoot => m_cGroupItem?.m_eItemType switch
    {
        E_SHOP_ITEM_TYPE.GROUP => Find("ItemGroup"),
        E_SHOP_ITEM_TYPE.SCROLL_VIEW_GROUP => Find("ScrollView/Viewport/Content"),
        _ => null,
    };

    /// <summary>
    /// Returns false when there is no header row or no frame could be made. A group whose tiles are
    /// all inactive still returns true: it exists but is hidden, and GetHeight gives it 0.
    /// </summary>
    public virtual bool Initialize(Transform? parent, List<ShopItem> rows)
    {
        var header = rows.FirstOrDefault(r => r.m_eItemType is E_SHOP_ITEM_TYPE.SCROLL_VIEW_GROUP or E_SHOP_ITEM_TYPE.GROUP);
        if (header == null)
        {
            // A group without a header row has no frame to be shown in: it is left out of the page.
            Log.Warning("NULL");
            return false;
        }
        m_cGroupItem = header;
        lst_Items = rows.Where(r => r != header).ToList();
        string path = GetPrefabPath(header.m_eItemType);
        m_uGameObject = path.Length > 0 ? AssetRegistry.Instantiate(path) : null;
        if (m_uGameObject == null) return false;
        m_uTransform = m_uGameObject.transform;
        m_uTransform.SetParent(parent, false);
        m_uTransform.localPosition = Vector3.Zero;
        m_uTransform.localScale = Vector3.One;
        m_uRectTransform = m_uGameObject.GetComponent<RectTransform>();
        m_uGameObject.name = "Shop_Group_" + header.m_iShopItemID.ToString(CultureInfo.InvariantCulture);
        // Both header extras start hidden, and the product type cases below switch on the one they
        // need.
        Find("img_Name_BG/ItemSale")?.gameObject.SetActive(false);
        Find("img_Name_BG/btn_Reflash")?.gameObject.SetActive(false);

        switch (PRODUCT_TYPE)
        {
            case E_SHOP_PRODUCT_TYPE.GOLD:
                float bonus = Util.GetAddGoldPercent();
                if (bonus > 0f)
                {
                    Find("img_Name_BG/ItemSale")?.gameObject.SetActive(true);
                    var t = Find("img_Name_BG/ItemSale/img_Sale/txt_SaleName")?.gameObject.GetComponent<Text>();
                    if (t != null) t.text = CommonData.Instance.GetLocalString(900000620, bonus.ToString(CultureInfo.InvariantCulture));
                }
                CreateItems();
                break;
            case E_SHOP_PRODUCT_TYPE.DAILY_ITEM:
                // The draw must come before CreateDailyItem, which reads the saved list: the other
                // way round the tiles would show the previous day's goods.
                if (SaveUserData.ResetShopDailyItem()) { DestroyItems(); UpdateDailyData(); }
                CreateDailyItem();
                UpdateDailyItemReflashButton();
                break;
            default: CreateItems(); break;
        }
        // IsActive looks at each tile's own switch and not at its parents, so hiding the frame
        // here does not make the tiles count as inactive later.
        if (!lst_uiItems.Any(i => i.IsActive)) m_uGameObject.SetActive(false);
        UpdateGroup();
        return true;
    }

    private void CreateItems()
    {
        foreach (var row in lst_Items)
        {
            if (row.m_eItemType == E_SHOP_ITEM_TYPE.NONE) continue;
            var tile = new UI_Shop_Item();
            tile.Initialize(ItemRoot, row, null);
            // The tile is added even when its Initialize built nothing; such a tile reports
            // IsActive as false and is passed over by UpdateUI.
            lst_uiItems.Add(tile);
        }
    }

    public void UpdateGroup()
    {
        var title = Find("img_Name_BG/txt_ItemName")?.gameObject.GetComponent<Text>();
        if (title != null && m_cGroupItem != null) title.text = UIShared.Text(m_cGroupItem.m_iCategoryLocalID);
        if (IsDaily) UpdateDailyTime();
        else Find("txt_Remain_Time")?.gameObject.SetActive(false);
    }

    /// <summary>Draws the day's goods from this group's rows.</summary>
    public void UpdateDailyData() => SaveUserData.DrawDailyItem(lst_Items, SaveUserData.GetLastLeagueNumber());

    /// <summary>
    /// Tiles follow the order of the saved list, not of the rows. Records whose ID has no row in
    /// this group are skipped. Nothing is cleared here, so a rebuild must call DestroyItems first
    /// or the tiles double up.
    /// </summary>
    public void CreateDailyItem()
    {
        var list = SaveUserData.GetUserData<Shop>(E_USER_DATA.DATA_SHOP)?.lst_DailyItem;
        if (list == null) return;
        foreach (var daily in list)
        {
            if (daily == null) continue;
            var row = lst_Items.FirstOrDefault(r => r.m_iShopItemID == daily.m_iItemID);
            if (row == null) continue;
            var tile = new UI_Shop_Item();
            tile.Initialize(ItemRoot, row, daily);
            lst_uiItems.Add(tile);
        }
    }

    public void DestroyItems()
    {
        foreach (var t in lst_uiItems) t.Destroy();
        lst_uiItems.Clear();
    }

    public void UpdateItems()
    {
        foreach (var t in lst_uiItems) t.UpdateUI();
    }

    /// <summary>The per-frame step: the daily check every half second and the countdowns.</summary>
    public void Update()
    {
        if (!IsDaily || m_uGameObject == null) return;
        m_fDailyUpdateTime += Time.deltaTime;
        if (m_fDailyUpdateTime >= DAILY_UPDATE_TIME)
        {
            // Starts again from zero instead of keeping the remainder, so checks are at least half
            // a second apart and drift with the frame time.
            m_fDailyUpdateTime = 0f;
            if (SaveUserData.ResetShopDailyItem())
            {
                DestroyItems();
                UpdateDailyData();
                CreateDailyItem();
                // A new draw can leave no active tile, or bring tiles back to a hidden group, so
                // the frame is switched both ways.
                m_uGameObject.SetActive(lst_uiItems.Any(i => i.IsActive));
            }
            UpdateDailyTime();
        }
        if (m_bUpdateDailyItemRelashTime) UpdateReflashTime();
    }

    /// <summary>
    /// Counts down to the UTC midnight after the last draw. A draw at 15:20 seen at 22:05 the same
    /// day leaves 1 hour 55 minutes; seconds are dropped.
    /// </summary>
    public void UpdateDailyTime()
    {
        var txt = Find("txt_Remain_Time");
        if (txt == null) return;
        txt.gameObject.SetActive(IsDaily);
        var shop = SaveUserData.GetUserData<Shop>(E_USER_DATA.DATA_SHOP);
        if (shop == null) return;
        // The saved value is read as ticks, and DateTime throws on negative ones, hence the floor
        // at 0.
        var drawn = new DateTime(Math.Max(0L, shop.m_lLastUpdateTime), DateTimeKind.Utc);
        var remain = drawn.Date.AddDays(1) - GameClock.UtcNow;
        // Once midnight has passed the old text stays until a new draw moves the saved time on.
        if (remain.Ticks < 0) return;
        var t = txt.gameObject.GetComponent<Text>();
        if (t != null)
            // Hours and minutes with their units, as every wait in the game is written.
            t.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", UIShared.Text(900000167),
                UIShared.HoursMinutes(new TimeSpan((int)remain.TotalHours, remain.Minutes, 0)));
    }

    public void UpdateDailyItemReflashButton()
    {
        var btn = Find("img_Name_BG/btn_Reflash");
        if (btn == null) return;
        btn.gameObject.SetActive(true);
        var button = btn.gameObject.GetComponent<Button>();
        var img = btn.gameObject.GetComponent<Image>();
        // Listeners are cleared on every call, so repeated calls never stack the handler, and
        // during the wait the button is left with none.
        button?.onClick.RemoveAllListeners();
        if (SaveUserData.GetDailyItemReflashTime() > TimeSpan.Zero)
        {
            m_bUpdateDailyItemRelashTime = true;
            if (img != null && UIMgr.Instance.LoadUI("bnt_disable") is { } s) img.sprite = s;
            UpdateReflashTime();
        }
        else
        {
            m_bUpdateDailyItemRelashTime = false;
            button?.onClick.AddListener(Reflash_DailyItem);
            if (img != null && UIMgr.Instance.LoadUI("btn_04") is { } s) img.sprite = s;
            var t = Find("img_Name_BG/btn_Reflash/txt_Reflash")?.gameObject.GetComponent<Text>();
            if (t != null) t.text = UIShared.Text(900000787);
        }
    }

    /// <summary>
    /// Hands over to UpdateDailyItemReflashButton when the wait is over. That method calls back
    /// here only while time is left, so the two do not loop. A wait of 1 hour 5 minutes 40 seconds
    /// reads "1:05", and the last minute reads "0:00".
    /// </summary>
    public void UpdateReflashTime()
    {
        var left = SaveUserData.GetDailyItemReflashTime();
        if (left <= TimeSpan.Zero) { UpdateDailyItemReflashButton(); return; }
        var t = Find("img_Name_BG/btn_Reflash/txt_Reflash")?.gameObject.GetComponent<Text>();
        if (t != null)
            t.text = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", (int)left.TotalHours, left.Minutes.ToString("0#", CultureInfo.InvariantCulture));
    }

    /// <summary>The redraw button: an advert pays for a new draw of the day's goods.</summary>
    public void Reflash_DailyItem() =>
        UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, new StructAD(AD_VIEW_TYPE.REFLASH_DAILYITEM, E_AD_REWARD_TYPE.REFLASH_DAILYITEM, 0));

    /// <summary>After the redraw advert: new tiles from the new draw, and the redraw wait starts.</summary>
    public void Reflash()
    {
        DestroyItems();
        UpdateDailyData();
        CreateDailyItem();
        // Must be saved before the button is updated, because the button picks its waiting or
        // ready state from this saved wait.
        SaveUserData.SaveDailyItemReflashTime();
        m_uGameObject?.SetActive(lst_uiItems.Any(i => i.IsActive));
        UpdateDailyItemReflashButton();
    }

    /// <summary>
    /// Height for the page layout, 0 for a hidden group. For a scrolling group it also sets the
    /// strip's width, so it has to run again whenever the number of active tiles changes.
    /// </summary>
    public virtual float GetHeight()
    {
        if (m_uGameObject == null || !m_uGameObject.activeSelf) return 0f;
        var grid = ItemRoot?.gameObject.GetComponent<GridLayoutGroup>();
        if (grid == null) return 0f;
        int active = lst_uiItems.Count(i => i.IsActive);
        if (m_cGroupItem!.m_eItemType == E_SHOP_ITEM_TYPE.GROUP)
        {
            // Three tiles to a row, the last one possibly part full. With 4 active tiles, cells
            // 300 high and spacing 20, there are 2 rows and the result is 20 + (20 + 640 + 140) =
            // 820.
            int rows = (int)Math.Ceiling(active / 3.0);
            float sy = grid.spacing.Y;
            return sy + (sy * (rows - 1) + (grid.cellSize.Y + sy) * rows + 140f);
        }
        float h = grid.cellSize.Y + 145f + 4f * grid.spacing.Y;
        var rt = ItemRoot!.gameObject.GetComponent<RectTransform>();
        // One gap fewer than there are tiles: 3 tiles 200 wide with spacing 10 give 210 * 3 - 10 =
        // 620.
        if (rt != null) rt.sizeDelta = new Vector2((grid.spacing.X + grid.cellSize.X) * active - grid.spacing.X, rt.sizeDelta.Y);
        return h;
    }

    /// <summary>Places the group with its top <paramref name="totalHeight"/> below the list's top, <paramref name="curHeight"/> tall.</summary>
    public void pdateGroupRectTransform(float totalHeight, float curHeight)
    {
        if (m_uRectTransform == null) return;
        // Y is set half of curHeight under totalHeight, which puts the top edge at totalHeight for
        // a pivot at mid-height: -500 with a height of 300 gives -650.
        m_uRectTransform.anchoredPosition = new Vector2(m_uRectTransform.anchoredPosition.X, totalHeight - curHeight / 2f);
        m_uRectTransform.sizeDelta = new Vector2(m_uRectTransform.sizeDelta.X, curHeight);
    }

    public void Destroy()
    {
        DestroyItems();
        lst_Items.Clear();
        // The IsAlive test avoids destroying an object that is already gone. With the references
        // null, Update, GetHeight and Find all return early.
        if (m_uGameObject != null && m_uGameObject.IsAlive) GameObject.Destroy(m_uGameObject);
        m_uGameObject = null;
        m_uTransform = null;
        m_uRectTransform = null;
    }
}
