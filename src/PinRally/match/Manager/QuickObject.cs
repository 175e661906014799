/*
 * Binds a tile's UI components to an inventory item so the tile can be shown, clicked and greyed.
 * The constructor looks the components up once, and the other methods work on those references,
 * skipping the ones that were not found. Initialize fills in the texts, icon and click action,
 * while UpdateItem only changes colours.
 */
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// One row of the in-match item picker: the item's icon, name, "stock/most" count and what it does; greyed when
/// its stock is gone or it can't be used in this match.
/// </summary>
public struct QuickObject
{
    /// <summary>The tint of a tile whose stock is gone.</summary>
    public static readonly Vector4 EMPTY_TINT = new(1f, 1f, 1f, 100f / 255f);

    public Button? btn_QuickItem;
    public Image? img_QuickItem;
    public Image? img_Icon;
    public Text? txt_ItemName;
    public Text? txt_ItemCount;
    public Text? txt_ItemDesc;

    /// <summary>
    /// The button and background image sit on the tile itself, the rest on children found by name,
    /// so renaming a child in the layout leaves its field null and that part unfilled.
    /// </summary>
    public QuickObject(GameObject tile)
    {
        btn_QuickItem = tile.GetComponent<Button>();
        img_QuickItem = tile.GetComponent<Image>();
        img_Icon = tile.transform.Find("img_Icon")?.gameObject.GetComponent<Image>();
        txt_ItemName = tile.transform.Find("txt_ItemName")?.gameObject.GetComponent<Text>();
        txt_ItemCount = tile.transform.Find("txt_Item_Count")?.gameObject.GetComponent<Text>();
        txt_ItemDesc = tile.transform.Find("txt_ItemDesc")?.gameObject.GetComponent<Text>();
    }

    /// <summary>
    /// Takes the root from the button, or from the background image when there is no button. With
    /// neither, the tile is not moved.
    /// </summary>
    public readonly void SetTransform(Transform? parent)
    {
        var root = btn_QuickItem?.transform ?? img_QuickItem?.transform;
        if (root == null) return;
        root.SetParent(parent, false);
        root.localScale = Vector3.One;
    }

    /// <summary>
    /// The count text is written here only, as stock over the system maximum: 3 held with a maximum
    /// of 5 reads "3/5".
    /// </summary>
    public readonly void Initialize(Item item, Action action)
    {
        btn_QuickItem?.onClick.AddListener(action);
        if (img_Icon != null && UIMgr.Instance.LoadUI(item.m_sItemSpriteName) is { } s) img_Icon.sprite = s;
        if (txt_ItemName != null) txt_ItemName.text = CommonData.Instance.GetLocalString(item.m_iLocalName);
        if (txt_ItemDesc != null) txt_ItemDesc.text = CommonData.Instance.GetLocalString(item.m_iDescID);
        if (txt_ItemCount != null)
            txt_ItemCount.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", item.m_iItemCount, Util.GetSystemValue(E_SYSTEM.ACTIVE_MAX_COUNT));
    }

    /// <summary>
    /// Greys only and never restores: a tile already tinted stays so even if the item is usable
    /// again. The tint replaces each graphic's whole colour, so coloured text turns white at about
    /// 39% opacity.
    /// </summary>
    public readonly void UpdateItem(Item item, bool usable = true)
    {
        if (item.m_iItemCount > 0 && usable) return;
        foreach (Graphic? g in new Graphic?[] { img_Icon, img_QuickItem, txt_ItemName, txt_ItemCount, txt_ItemDesc })
            if (g != null) g.color = EMPTY_TINT;
    }
}
