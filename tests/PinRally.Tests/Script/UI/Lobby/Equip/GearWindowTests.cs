/*
 * Draws the gear pop-ups and three states of the equipment page over the lobby, and has
 * LobbyWindowShot.DrawsItsButton check one named button in each picture. Each test hands that
 * helper a callback, which receives the UIMgr, goes through Page to bring up the equipment page on
 * a tab, and returns the pop-up or lobby to be drawn. Items are picked from the catalogue by
 * category and purchase type, so no item id is fixed here. The inventory and the save data are
 * shared singletons, so what a callback grants must be in place before its pop-up reads it.
 */
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Equip;

/// <summary>The gear pop-ups and the equipment page's new tabs drawn in a real window over the lobby.</summary>
public class GearWindowTests
{
    private static InventoryMgr Inv => InventoryMgr.Instance;

    /// <summary>
    /// Gloves the inventory already holds are skipped, because an owned one shows no price on its
    /// button. First throws when no glove of that kind is left.
    /// </summary>
    private static int FirstGlove(E_INVENTORY_PURCHASE_TYPE kind) =>
        Inv.GetItemCategory(E_ITEM_CATEGORY.GLOVE)!.Values.First(g => g.m_ePurchaseType == kind && Inv.GetInventoryItem(g.m_iItemID) == null).m_iItemID;

    private static int FirstSkin(E_INVENTORY_PURCHASE_TYPE kind) =>
        Inv.GetItemCategory(E_ITEM_CATEGORY.SKIN_BALL)!.Values.First(s => s.m_ePurchaseType == kind).m_iItemID;

    /// <summary>
    /// The equipment button is pressed before the tab is switched, and the tab is set directly
    /// rather than by a tap. The current UI must already be the lobby, or the cast throws.
    /// </summary>
    private static UI_Lobby Page(UIMgr mgr, E_INVENTORY_TAP tab)
    {
        var lobby = (UI_Lobby)mgr.CurrentUI!;
        lobby.btn_Equip_onClick();
        lobby.UpdateInventoryTap(tab);
        return lobby;
    }

    [WindowTheory]
    [InlineData("item-for-gold", "btn_Button_Icon")]
    [InlineData("item-advert", "btn_Button_Icon")]
    [InlineData("skin-chooser", "btn_Icon")]
    [InlineData("skin-info", "btn_button_Type")]
    [InlineData("active-item", "btn_Buy")]
    [InlineData("compare", "btn_Right")]
    public void A_gear_pop_up_draws_its_main_button(string what, string button)
    {
        LobbyWindowShot.DrawsItsButton("gear", what, button, mgr =>
        {
            var lobby = Page(mgr, E_INVENTORY_TAP.BALL);
            switch (what)
            {
                case "item-for-gold":
                {
                    var p = (UIPopup_Inventory_Item_Info)mgr.AddUIPopup("UIPopup_Inventory_Item_Info")!;
                    p.Init(new InventoryItem(FirstGlove(E_INVENTORY_PURCHASE_TYPE.GOLD)), 0);
                    return p;
                }
                case "item-advert":
                {
                    // The id is kept from before the grant: FirstGlove passes over held items, so
                    // asking again after AddItem would give a different glove.
                    int id = FirstGlove(E_INVENTORY_PURCHASE_TYPE.GOLD);
                    Inv.AddItem(id).Make();
                    var p = (UIPopup_Inventory_Item_Info)mgr.AddUIPopup("UIPopup_Inventory_Item_Info")!;
                    p.Init(new InventoryItem(id), 0);
                    return p;
                }
                case "skin-chooser":
                {
                    var p = (UIPopup_Inventory_Item_Skin)mgr.AddUIPopup("UIPopup_Inventory_Item_Skin")!;
                    p.Init(0, SaveUserData.GetEquipBall(0));
                    // ChoiceSkin takes a position in the pop-up's own list, not an item id, so
                    // Init has to fill that list first. FindIndex gives -1 if the skin is not in
                    // it.
                    p.ChoiceSkin(p.lst_skinData.FindIndex(e => e.m_iItemID == FirstSkin(E_INVENTORY_PURCHASE_TYPE.GOLD)));
                    return p;
                }
                case "skin-info":
                {
                    var p = (UIPopup_Inventory_Skin_Info)mgr.AddUIPopup("UIPopup_Inventory_Skin_Info")!;
                    p.Init(new InventoryItem(FirstSkin(E_INVENTORY_PURCHASE_TYPE.JEWEL)));
                    return p;
                }
                case "active-item":
                {
                    var p = (UIPopup_Inventory_Active_Item)mgr.AddUIPopup("UIPopup_Inventory_Active_Item")!;
                    p.Init(new InventoryItem(Inv.GetItemCategory(E_ITEM_CATEGORY.ACTIVE)!.Values.First().m_iItemID));
                    return p;
                }
                default:
                {
                    // The page enters compare mode with the ball of slot 1, and the pop-up then
                    // sets that same ball against the one in slot 0.
                    lobby.SetCompareMode(SaveUserData.GetEquipBall(1));
                    var p = (UIPopup_Inventory_Compare)mgr.AddUIPopup("UIPopup_Inventory_Compare")!;
                    p.Initialize(SaveUserData.GetEquipBall(1), SaveUserData.GetEquipBall(0));
                    return p;
                }
            }
        });
    }

    [WindowTheory]
    [InlineData("skin-tab")]
    [InlineData("active-tab")]
    [InlineData("compare-mode")]
    public void The_equipment_page_draws_its_skin_and_item_tabs_and_compare_mode(string what)
    {
        // The close button of compare mode is named by its full path, the tabs by control name:
        // "skin-tab" gives btn_Inven_Skin and "active-tab" gives btn_Inven_Active_Item.
        LobbyWindowShot.DrawsItsButton("gear", what, what == "compare-mode" ? "Canvas/Main_Scroll/ScrollPanel/Content02/Scroll_Equip/CompareParent/Inventory_Compare/UI/btn_Close" : "btn_Inven_" + (what == "skin-tab" ? "Skin" : "Active_Item"), mgr =>
        {
            var lobby = Page(mgr, what == "active-tab" ? E_INVENTORY_TAP.ACTIVE_ITEM : what == "skin-tab" ? E_INVENTORY_TAP.SKIN : E_INVENTORY_TAP.BALL);
            if (what == "compare-mode") lobby.SetCompareMode(SaveUserData.GetEquipBall(0));
            return lobby;
        });
    }
}
