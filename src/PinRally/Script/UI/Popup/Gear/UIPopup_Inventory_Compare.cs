/*
 * Compares two balls by id: Initialize builds a tile and an item view for each, sets up the button
 * under each, then draws the status bars from the inventory manager's own records. The tile and
 * data lists are filled in step, so one index means the same ball in both. Pressing an owned
 * ball's button closes the pop-up and passes that ball to the lobby through a delayed scene event.
 * OnLeave destroys the tiles.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// Two balls side by side: their tiles, four status bars comparing them, and under each an equip button that
/// ends the lobby's compare mode and starts choosing a slot for that ball.
/// </summary>
public class UIPopup_Inventory_Compare : UIPopupBase
{
    public const string STATUS_BAR = "Prefabs/UI/UIParts/CompareStatus";
    public const int BAR_COUNT = 4;

    public List<UI_Lobby_Inventory_Item> lst_Items = new();
    public List<InventoryItem> lst_ItemData = new();
    public List<CompareStatus> lst_Status = new();
    /// <summary>The bar objects made for this comparison, left to right then top to bottom.</summary>
    public List<GameObject> lst_StatusObject = new();

    public UIPopup_Inventory_Compare() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Inventory_Compare";

    public override bool OnEnter()
    {
        lst_Items.Clear();
        lst_ItemData.Clear();
        lst_Status = new List<CompareStatus>();
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        return base.RegisterControls();
    }

    public override void OnLeave()
    {
        foreach (var t in lst_Items) t.Destory();
        lst_Items.Clear();
        base.OnLeave();
    }

    /// <summary>
    /// Must run after OnEnter, which empties the lists filled here. The buttons are wired from list
    /// positions, so both CreateItem calls come first, left before right.
    /// </summary>
    public void Initialize(int leftID, int rightID)
    {
        SetTextValue("txt_Name", UIShared.Text(900000718));
        CreateItem(leftID, FindPath("img_BG/Left"));
        CreateItem(rightID, FindPath("img_BG/Right"));
        if (lst_ItemData.Count > 0) UpdateButton("btn_Left", "txt_Left_Name", lst_ItemData[0]);
        if (lst_ItemData.Count > 1) UpdateButton("btn_Right", "txt_Right_Name", lst_ItemData[1]);
        UpdateStatus(leftID, rightID);
    }

    private void CreateItem(int id, Transform? parent)
    {
        // An id of 0 or one the inventory manager doesn't know adds nothing to either list, which
        // is why Initialize checks the counts before indexing.
        if (id == 0 || InventoryMgr.Instance.GetItem(id) == null) return;
        var item = new InventoryItem(id);
        // The count is read before the add, so with two known balls the left tile gets index 0 and
        // the right one 1.
        lst_Items.Add(UI_Lobby_Inventory_Item.Display(parent, item, E_INVENTORY_TAP.BALL, lst_Items.Count));
        lst_ItemData.Add(item);
    }

    private void UpdateButton(string button, string text, InventoryItem item)
    {
        if (GetButton(button) == null || GetLabelTxt(text) == null) return;
        bool owned = InventoryMgr.Instance.GetInventoryItem(item.m_iItemID)?.m_bGetItem == true;
        if (!owned)
        {
            SetSpriteImg(button, "Prefabs/UI/Image/bnt_disable", false);
            SetTextValue(text, UIShared.Text(900000712));
            // Drops any press action, since the grey sprite alone would not stop a press from
            // equipping a ball the player lacks.
            ClearButtonAction(button);
            return;
        }
        // Being equipped changes only the sprite and wording; the button still leads to the slot
        // chooser.
        bool equipped = SaveUserData.CheckEquip(E_EQUIP_TYPE.BALL, item.m_iItemID);
        SetSpriteImg(button, "Prefabs/UI/Image/" + (equipped ? "btn_04" : "btn_07"), true);
        SetTextValue(text, UIShared.Text(equipped ? 900000714 : 900000713));
        SetButtonAction(button, () => Equip(item));
    }

    /// <summary>Leaves compare mode and, a moment later, starts choosing a slot for the ball.</summary>
    private void Equip(InventoryItem item)
    {
        Close(400100015);
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.ReleaseCompareMode();
        UIShared.SendDelaySceneEvent(0.3f, SceneMsgID.LOBBY_UI_CHANGE_EQUIP_MODE, item, 0);
    }

    private void UpdateStatus(int leftID, int rightID)
    {
        var parent = FindControl("img_StatusBack")?.transform;
        var left = InventoryMgr.Instance.GetItem(leftID);
        var right = InventoryMgr.Instance.GetItem(rightID);
        // A comparison needs both records, so one unknown id leaves the panel without bars.
        if (left == null || right == null) return;
        for (int i = 0; i < BAR_COUNT; i++)
        {
            var go = UIMgr.Instance.CreateUIObject(STATUS_BAR, parent);
            if (go == null) { Log.Error("[UIPopup_Inventory_Compare:UpdateStatus] Not Found Prefab"); return; }
            go.transform.localScale = Vector3.One;
            if (go.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = Vector2.Zero;
            var bar = new CompareStatus();
            bar.Init(go.transform);
            // The loop index, 0 to 3, tells the bar which status to compare.
            bar.Update(left, right, i);
            lst_StatusObject.Add(go);
        }
    }
}
