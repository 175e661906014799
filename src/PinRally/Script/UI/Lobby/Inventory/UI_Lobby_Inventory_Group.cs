/*
 * Builds a titled grid of item tiles for one category and keeps the tiles in step with the
 * inventory. The constructor creates the group object, fills lst_Items and then sizes the group
 * once from the tile count. UpdateGroup later refills and reorders those same tiles, so the height
 * stays valid. Destroy clears the tiles and references, after which the other methods find nothing
 * to act on.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>One kind of item on the equipment page: its name and a grid of tiles, made items first.</summary>
public class UI_Lobby_Inventory_Group
{
    public const string GROUP_PATH = "Prefabs/UI/UIParts/InventoryItem_Group";
    public const int COLUMNS = 3;
    /// <summary>
    /// Height of the group outside its grid: Resize adds it to the group and takes it off again for
    /// the grid.
    /// </summary>
    public const float EXTRA_HEIGHT = 130f;

    private GameObject? m_ugRoot;
    private Transform? m_utItems;
    public List<UI_Lobby_Inventory_Item> lst_Items = new();
    public E_ITEM_CATEGORY m_eItemCategory;
    public E_ITEM_CATEGORY_DETAIL m_eItemCategoryDetail;
    public float m_fHeight;
    private readonly E_INVENTORY_TAP m_eTap;

    public UI_Lobby_Inventory_Group(E_ITEM_CATEGORY category, E_ITEM_CATEGORY_DETAIL detail, Transform? parent, IEnumerable<InventoryItem> items, E_INVENTORY_TAP tab)
    {
        m_eItemCategory = category;
        m_eItemCategoryDetail = detail;
        m_eTap = tab;
        m_ugRoot = UIMgr.Instance.CreateUIObject(GROUP_PATH, parent);
        // Without the group object the list stays empty and the height stays 0; later calls pass
        // over the null root.
        if (m_ugRoot == null) return;
        m_ugRoot.name = category == E_ITEM_CATEGORY.BALL ? detail.ToString() : category.ToString();
        m_utItems = m_ugRoot.transform.Find("Items");
        var title = m_ugRoot.transform.Find("img_Name_BG/txt_ItemName")?.gameObject.GetComponent<Text>();
        if (title != null) title.text = Util.GetCategoryGroupName(category, detail);
        // Copied once because the sequence is filtered twice below.
        var list = items.ToList();
        int index = 0;
        foreach (var item in list.Where(i => i.m_bItemGet).Concat(list.Where(i => !i.m_bItemGet)))
            lst_Items.Add(new UI_Lobby_Inventory_Item(m_utItems, item, index++, tab, false));
        Resize();
    }

    public RectTransform? RECT_TRANSFORM => m_ugRoot?.GetComponent<RectTransform>();
    public E_INVENTORY_TAP CurrentTap => m_eTap;
    public E_ITEM_CATEGORY ITEM_CATEGORY => m_eItemCategory;
    public E_ITEM_CATEGORY_DETAIL ITEM_CATEGORY_DETAIL => m_eItemCategoryDetail;
    public float GetHeight() => m_fHeight;

    /// <summary>Rows of three under the title: the group and its grid take the rows' height.</summary>
    private void Resize()
    {
        var grid = m_utItems?.gameObject.GetComponent<GridLayoutGroup>();
        float cell = grid?.cellSize.Y ?? 230f, gap = grid?.spacing.Y ?? 12f;
        // Rounds up so a part-filled row counts whole: 7 tiles give (7 + 2) / 3 = 3 rows, and none
        // give 0.
        int rows = (lst_Items.Count + COLUMNS - 1) / COLUMNS;
        // With the fallback sizes, 3 rows give 690 + 36 + 130 = 856.
        m_fHeight = rows * cell + rows * gap + EXTRA_HEIGHT;
        if (RECT_TRANSFORM is { } root) root.sizeDelta = new Vector2(root.sizeDelta.X, m_fHeight);
        if (m_utItems?.gameObject.GetComponent<RectTransform>() is { } grid2) grid2.sizeDelta = new Vector2(grid2.sizeDelta.X, m_fHeight - EXTRA_HEIGHT);
    }

    /// <summary>Refills every tile and shows the made ones first.</summary>
    public void UpdateGroup()
    {
        foreach (var t in lst_Items) t.Update();
        // Sorted after the refill, which may change m_bItemGet. Index keeps the building order
        // within each half: if only tile 3 of 0 to 3 becomes made after 0 and 1, the order is 0,
        // 1, 3, 2.
        foreach (var t in lst_Items.OrderBy(t => t.ItemData?.m_bItemGet == true ? 0 : 1).ThenBy(t => t.Index))
        {
            if (t.Root == null || m_utItems == null) continue;
            // Detaching and attaching again in sorted order makes the grid's child order follow
            // it; lst_Items keeps its own order.
            t.Root.transform.SetParent(null, false);
            t.Root.transform.SetParent(m_utItems, false);
        }
    }

    public void VisibleGroup(bool visible) => m_ugRoot?.SetActive(visible);

    /// <summary>Every tile's press compares with the item, or opens its information again.</summary>
    public void SetItemCompareMode(bool on, int itemID)
    {
        foreach (var t in lst_Items) t.SetItemCompareMode(on, itemID);
    }

    public void SetPosition(float x, float y, float z)
    {
        var rt = RECT_TRANSFORM;
        if (rt != null) rt.anchoredPosition3D = new Vector3(x, y, z);
    }

    public void Destroy()
    {
        foreach (var t in lst_Items) t.Destory();
        lst_Items.Clear();
        if (m_ugRoot != null && m_ugRoot.IsAlive) GameObject.Destroy(m_ugRoot);
        m_ugRoot = null;
        m_utItems = null;
        m_eItemCategory = E_ITEM_CATEGORY.NONE;
    }
}
