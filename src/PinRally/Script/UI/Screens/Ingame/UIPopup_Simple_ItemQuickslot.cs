using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The item quick slot over a match: every active item with the player's stock; a stocked one is used.</summary>
public class UIPopup_Simple_ItemQuickslot : UIPopupBase
{
    public const string TILE = "Prefabs/UI/UIParts/btn_QuickItem";
    public const float OVERLAP_SHOW_TIME = 1f;

    public int m_iEquipIndex;
    public bool m_bOverlap;
    public float m_fOverlapShowTime;
    public readonly List<QuickObject> lst_QuickObject = new();

    public UIPopup_Simple_ItemQuickslot() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Simple_ItemQuickslot";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        bool ok = base.OnEnter();
        ItemOverlap(false);
        return ok;
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", btn_Close_onClick);
        return base.RegisterControls();
    }

    public void InitWindow(int index)
    {
        lst_QuickObject.Clear();
        var parent = FindPath("Img_BG/ItemGroup");
        var catalogue = InventoryMgr.Instance.GetItemCategoryList(E_ITEM_CATEGORY.ACTIVE);
        var owned = InventoryMgr.Instance.GetInventoryItemCategory(E_ITEM_CATEGORY.ACTIVE);
        foreach (var (id, info) in catalogue ?? new OrderedDictionary<int, Item>())
        {
            var item = owned.TryGetValue(id, out var mine) ? mine : info;
            var tile = UIMgr.Instance.CreateUIObject(TILE, parent);
            if (tile == null)
            {
                btn_Close_onClick();
                return;
            }
            var quick = new QuickObject(tile);
            int itemID = id;
            quick.Initialize(item, () => btn_ActiveItemEquip_onClick(itemID));
            quick.SetTransform(parent);
            // An item with no use in this match (an alley stage has no rival) is greyed like an empty one.
            bool usable = UIMgr.Instance.GetCurrentUI<UI_Ingame>() is not { } hud || hud.ItemUsableHere(item);
            quick.UpdateItem(item, usable);
            lst_QuickObject.Add(quick);
        }
        m_iEquipIndex = index;
    }

    public void btn_ActiveItemEquip_onClick(int itemID)
    {
        if (InventoryMgr.Instance.GetItemCount(itemID) > 0)
        {
            // Only the match's own display spends items (the tutorial screen has its own item step).
            if (UIMgr.Instance.GetCurrentUI<UI_Ingame>() is { } hud && hud.GetType() == typeof(UI_Ingame)) hud.UseItem(itemID);
            return;
        }
        if (UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is UIPopup_OneButton dlg)
            dlg.InitWindow(UIShared.Text(900000009), UIShared.Text(900000100), UIShared.Text(900000017), () => dlg.Close(400100015), false);
    }

    /// <summary>The "already in use" notice; it hides itself a second after it was shown.</summary>
    public void ItemOverlap(bool visible)
    {
        if (_dicControlList.ContainsKey("txt_UseItem"))
        {
            SetActive("txt_UseItem", visible);
            SetTextValue("txt_UseItem", UIShared.Text(900000205));
        }
        if (_dicControlList.ContainsKey("img_UseItemBack")) SetActive("img_UseItemBack", visible);
        m_bOverlap = visible;
    }

    public override void OnUpdate()
    {
        if (!m_bOverlap) return;
        m_fOverlapShowTime += Time.deltaTime;
        if (m_fOverlapShowTime < OVERLAP_SHOW_TIME) return;
        ItemOverlap(false);
        m_fOverlapShowTime = 0f;
    }

    public void btn_Close_onClick()
    {
        UIShared.PlayCommonButtonSound();
        Play("hide");
    }
}
