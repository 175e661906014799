using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Equip;

/// <summary>
/// Getting gear in the booted lobby: buying a glove not owned for gold or gems from its information, a piece
/// earned by an advert and its two-minute cool-down, and a purchase the player can't pay for.
/// </summary>
public sealed class GearPurchaseTests : BootedLobbyTest
{
    /// <summary>The first catalogue glove sold that way that the player does not own.</summary>
    private static Item GloveSold(E_INVENTORY_PURCHASE_TYPE kind) =>
        Inv.GetItemCategory(E_ITEM_CATEGORY.GLOVE)!.Values.First(g => g.m_ePurchaseType == kind && Inv.GetInventoryItem(g.m_iItemID) == null);

    /// <summary>The equipment page on a tab, and the press on the tile of an item, through the lobby scene's routing.</summary>
    private UIPopupBase OpenTile(UI_Lobby lobby, E_INVENTORY_TAP tab, string tabButton, int itemID)
    {
        lobby.btn_Equip_onClick();
        Host.StepFrames(2);
        if (lobby.CurrentTap != tab) LobbyBoot.Tap(lobby, tabButton);
        Host.StepFrames(2);
        Assert.Equal(tab, lobby.CurrentTap);
        var tile = lobby.lst_InventoryGroup.SelectMany(g => g.lst_Items).Single(t => t.ItemData?.m_iItemID == itemID);
        LobbyBoot.Tap(tile.Root!);
        Host.StepFrames(3);
        return Mgr.PeekCurrentPopup()!;
    }

    public static TheoryData<string, E_INVENTORY_PURCHASE_TYPE, bool> PurchaseCases => new()
    {
        // case, how the glove is sold, the purse holds its price
        { "gold, exactly the price", E_INVENTORY_PURCHASE_TYPE.GOLD, true },
        { "gems, exactly the price", E_INVENTORY_PURCHASE_TYPE.JEWEL, true },
        { "gold, one short", E_INVENTORY_PURCHASE_TYPE.GOLD, false },
        { "gems, one short", E_INVENTORY_PURCHASE_TYPE.JEWEL, false },
    };

    [Theory]
    [MemberData(nameof(PurchaseCases))]
    public void A_glove_not_owned_is_bought_from_its_information_for_its_price_or_costs_nothing(string what, E_INVENTORY_PURCHASE_TYPE kind, bool enough)
    {
        int id = 0, price = 0;
        bool gold = kind == E_INVENTORY_PURCHASE_TYPE.GOLD;
        var lobby = LobbyBoot.BootIntoLobby(Host, () =>
        {
            var glove = GloveSold(kind);
            id = glove.m_iItemID;
            price = glove.m_iPrice_Buy;
            Assert.True(price > 0, what);
            int purse = enough ? price : price - 1;
            SetPurse(gold ? purse : 777, gold ? 55 : purse);
        });
        int otherBefore = gold ? Gems : Gold;

        var info = Assert.IsType<UIPopup_Inventory_Item_Info>(OpenTile(lobby, E_INVENTORY_TAP.EQUIP, "btn_Inven_Equip", id));
        // Not owned: no equip or upgrade, the price with its currency in the centre; no skin or comparison for gear.
        Assert.False(info.FindControl("btn_Equip")!.activeSelf);
        Assert.False(info.FindControl("btn_Upgrade")!.activeSelf);
        Assert.False(info.FindControl("btn_Skin")!.activeSelf);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(info, "txt_Button_Icon"));
        Assert.Equal(gold ? "main_icon_coin" : "main_icon_gem", info.GetSpriteImg("img_Button_Icon")!.sprite!.name);

        LobbyBoot.Tap(info, "btn_Button_Icon");
        Host.StepFrames(20);

        if (enough)
        {
            Assert.Equal(0, gold ? Gold : Gems);
            Assert.Equal(otherBefore, gold ? Gems : Gold);
            var owned = Inv.GetInventoryItem(id);
            Assert.True(owned is { m_bGetItem: true }, what + ": the glove is made");
            Assert.Equal(owned!.m_iStartLevel, owned.m_iLevel);
            Assert.DoesNotContain(info, Mgr._stackPopup);
            // The page shows it owned, and the store holds both the glove and the spent purse.
            var tile = lobby.lst_InventoryGroup.SelectMany(g => g.lst_Items).Single(t => t.ItemData?.m_iItemID == id);
            Assert.False(tile.Root!.transform.Find("img_Lock")!.gameObject.activeSelf);
            Reload();
            Assert.True(Inv.GetInventoryItem(id)?.m_bGetItem);
            Assert.Equal(0, gold ? Gold : Gems);
        }
        else
        {
            // The short purse is told so and offered the shop; nothing is taken, nothing given.
            var notice = Assert.IsType<UIPopup_TwoButton>(Mgr.PeekCurrentPopup());
            Assert.Equal(UIShared.Text(gold ? 900000779 : 900000446), notice.FindPath("Img_BG/txt_Desc")!.gameObject.GetComponent<Text>()!.text);
            Assert.Equal(price - 1, gold ? Gold : Gems);
            Assert.Equal(otherBefore, gold ? Gems : Gold);
            Assert.Null(Inv.GetInventoryItem(id));
            Assert.Contains(info, Mgr._stackPopup);
            Reload();
            Assert.Null(Inv.GetInventoryItem(id));
            Assert.Equal(price - 1, gold ? Gold : Gems);
        }
    }

    [Fact]
    public void An_advert_pays_one_piece_of_owned_gear_and_its_button_waits_out_two_minutes()
    {
        var t0 = new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
        GameClock.Freeze(t0);
        int id = 0;
        var lobby = LobbyBoot.BootIntoLobby(Host, () =>
        {
            id = GloveSold(E_INVENTORY_PURCHASE_TYPE.GOLD).m_iItemID;
            var glove = Inv.AddItem(id);
            glove.Make();
            glove.m_iItemCount = 0;
            CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
        });
        Assert.False(Inv.LevelUpPossible(id));

        var info = Assert.IsType<UIPopup_Inventory_Item_Info>(OpenTile(lobby, E_INVENTORY_TAP.EQUIP, "btn_Inven_Equip", id));
        // Owned gear without the pieces to level: an advert for a piece in the upgrade's place; never watched, so ready.
        Assert.False(info.FindControl("btn_Upgrade")!.activeSelf);
        Assert.Equal(UIShared.Text(900000055), Label(info, "txt_Button_Icon"));
        LobbyBoot.Tap(info, "btn_Button_Icon");
        Assert.True(Host.StepUntil(() => Inv.GetItemCount(id) == 1, 300), "the advert paid a piece");
        Assert.Equal(1, Inv.GetInventoryItem(id)!.m_iLevel);
        // The reward is shown over the information; closing it brings the counting button back.
        Assert.IsType<UIPopup_Reward_Direction>(Mgr.PeekCurrentPopup());
        Assert.True(Host.StepUntil(() =>
        {
            // The player taps through the presentation once it takes taps.
            if (Mgr.PeekCurrentPopup() is UIPopup_Reward_Direction shown && shown.m_bStart) shown.FindControl("btn_Touch")!.GetComponent<Button>()!.onClick.Invoke();
            return Mgr.PeekCurrentPopup() == info;
        }, 30 * 20), "the reward is tapped away");
        Host.StepFrames(1);
        Assert.Equal(UIShared.Text(900000524) + "\n02:00", Label(info, "txt_Button_Icon"));
        Assert.False(info.GetButton("btn_Button_Icon")!.interactable);
        Assert.Equal("1 / " + Inv.LevelUpMaterialCount(Inv.GetInventoryItem(id)!), Label(info, "txt_ItemCount"));

        GameClock.Freeze(t0.AddSeconds(75));
        Host.StepFrames(2);
        Assert.Equal(UIShared.Text(900000524) + "\n00:45", Label(info, "txt_Button_Icon"));
        Assert.False(info.GetButton("btn_Button_Icon")!.interactable);
        // The cool-down is kept with the shop record: it holds across a restart.
        Assert.Equal(t0.Ticks, InventoryAdCoolDown.Stamp(false));

        GameClock.Freeze(t0.AddSeconds(121));
        Host.StepFrames(2);
        Assert.Equal(UIShared.Text(900000055), Label(info, "txt_Button_Icon"));
        Assert.True(info.GetButton("btn_Button_Icon")!.interactable);

        // A reward for another item, arriving while this one is on top, pays nothing.
        int other = GloveSold(E_INVENTORY_PURCHASE_TYPE.JEWEL).m_iItemID;
        info.ADReward_AddItem(other);
        Assert.Null(Inv.GetInventoryItem(other));
        Assert.Equal(1, Inv.GetItemCount(id));
    }

    [Fact]
    public void A_glove_sold_for_adverts_is_earned_a_piece_at_a_time_through_the_lobby()
    {
        int id = 0;
        var lobby = LobbyBoot.BootIntoLobby(Host, () => id = GloveSold(E_INVENTORY_PURCHASE_TYPE.ADS).m_iItemID);
        var info = Assert.IsType<UIPopup_Inventory_Item_Info>(OpenTile(lobby, E_INVENTORY_TAP.EQUIP, "btn_Inven_Equip", id));
        Assert.False(info.FindControl("btn_Equip")!.activeSelf);
        Assert.Equal(UIShared.Text(900000055), Label(info, "txt_Button_Icon"));
        LobbyBoot.Tap(info, "btn_Button_Icon");
        Assert.True(Host.StepUntil(() => Inv.GetInventoryItem(id) != null, 300), "the advert paid a piece");
        var entry = Inv.GetInventoryItem(id)!;
        // One piece is credited; an item whose pieces now suffice is made.
        Assert.Equal(Inv.MakeMaterialCount(entry) <= 1, entry.m_bGetItem);
        Reload();
        Assert.NotNull(Inv.GetInventoryItem(id));
    }
}
