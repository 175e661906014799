using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Equip;

/// <summary>The lobby's equipment page and the item information pop-up: what they list, what an upgrade charges and what equipping stores.</summary>
public class EquipPageTests
{
    private static InventoryMgr Inv => InventoryMgr.Instance;
    private static int Gold => SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);

    private static LobbyRig OpenPage(Action? before = null)
    {
        var rig = new LobbyRig(beforeScreen: before);
        rig.Frames(10);
        rig.Mgr.PopAllUIPopup();
        rig.Lobby!.btn_Equip_onClick();
        rig.Frames(5);
        return rig;
    }

    /// <summary>Every record read back from the store, as the next start of the game would see them.</summary>
    private static void Reload()
    {
        SaveUserData.dic_SaveUserData = new Dictionary<E_USER_DATA, Data?>();
        CommonData.Instance.LoadAllUserData();
    }

    private static bool Shown(UI_Lobby_Inventory_Item tile, string part) => tile.Root!.transform.Find(part)!.gameObject.activeSelf;

    /// <summary>A catalogue ball the player does not have yet, made now.</summary>
    private static int MakeNewBall()
    {
        var id = Inv.GetLobbyInventoryData().First(i => i.m_eItemCategory == E_ITEM_CATEGORY.BALL && Inv.GetInventoryItem(i.m_iItemID) == null
            && i.m_eItemCategoryDetail != E_ITEM_CATEGORY_DETAIL.NONE).m_iItemID;
        Inv.AddItem(id).Make();
        return id;
    }

    [Fact]
    public void The_page_lists_every_item_by_kind_owned_first_with_the_equipped_slots_and_a_tile_opens_its_information()
    {
        using var rig = OpenPage();
        var lobby = rig.Lobby!;
        Assert.Equal(E_INVENTORY_TAP.BALL, lobby.CurrentTap);

        // The six ball slots hold what the equipment record holds.
        var equipped = SaveUserData.GetEquipBallList();
        Assert.Equal(SaveUserData.BALL_SLOT_COUNT, lobby.lst_MyItemSlot.Count);
        for (int i = 0; i < SaveUserData.BALL_SLOT_COUNT; i++)
            Assert.Equal(equipped[i] is > 0 and not Item.NO_ITEM ? equipped[i] : 0, lobby.lst_MyItemSlot[i].ItemData?.m_iItemID ?? 0);
        Assert.Contains(lobby.lst_MyItemSlot, s => s.ItemData != null);

        // The groups together show every catalogue ball once, each in the group of its kind, made ones first.
        var catalogue = Inv.GetLobbyInventoryData().Where(i => i.m_eItemCategory == E_ITEM_CATEGORY.BALL
            && i.m_eItemCategoryDetail is E_ITEM_CATEGORY_DETAIL.BALANCE_BALL or E_ITEM_CATEGORY_DETAIL.CURVE_BALL or E_ITEM_CATEGORY_DETAIL.POWER_BALL or E_ITEM_CATEGORY_DETAIL.NOVICE_BALL)
            .Select(i => i.m_iItemID).OrderBy(i => i).ToList();
        var tiles = lobby.lst_InventoryGroup.SelectMany(g => g.lst_Items.Select(t => (Group: g, Tile: t))).ToList();
        Assert.Equal(catalogue, tiles.Select(t => t.Tile.ItemData!.m_iItemID).OrderBy(i => i).ToList());
        Assert.All(tiles, t => Assert.Equal(t.Group.ITEM_CATEGORY_DETAIL, t.Tile.ItemData!.m_eItemCategoryDetail));
        foreach (var g in lobby.lst_InventoryGroup)
        {
            var made = g.lst_Items.Select(t => t.ItemData!.m_bItemGet).ToList();
            Assert.Equal(made.OrderByDescending(m => m).ToList(), made);
            int rows = (g.lst_Items.Count + 2) / 3;
            Assert.True(g.GetHeight() >= UI_Lobby_Inventory_Group.EXTRA_HEIGHT + rows * 230f);
        }
        // A made ball shows its level and no lock, a ball not made shows the lock; an equipped one carries the mark.
        foreach (var (_, tile) in tiles)
        {
            var item = tile.ItemData!;
            bool owned = Inv.GetInventoryItem(item.m_iItemID)?.m_bGetItem == true;
            Assert.Equal(!owned, Shown(tile, "img_Lock"));
            Assert.Equal(owned && equipped.Contains(item.m_iItemID), Shown(tile, "img_Equip"));
            if (owned) Assert.Equal(item.GetLevelString(), tile.Root!.transform.Find("txt_Level")!.gameObject.GetComponent<Text>()!.text);
        }
        Assert.Contains(tiles, t => !Shown(t.Tile, "img_Lock"));
        // The groups stack down the list without overlapping.
        var ys = lobby.lst_InventoryGroup.Select(g => (Top: g.RECT_TRANSFORM!.anchoredPosition.Y, g.GetHeight())).ToList();
        for (int i = 1; i < ys.Count; i++) Assert.True(ys[i].Top <= ys[i - 1].Top - ys[i - 1].Item2);

        // A press on a ball tile, through the real press routing, asks the scene for the item information of that tile.
        var pick = lobby.lst_InventoryGroup[0].lst_Items[0];
        rig.Tap(pick.Root!);
        var sent = Assert.Single(rig.Sent(SceneMsgID.LOBBY_UI_CREATE_INVENTORY_ITEM_INFO));
        Assert.Same(pick.ItemData, sent.P1);
        Assert.Equal(pick.Index, sent.P2);
        // The lobby scene answers that event with the pop-up filled for the item.
        new LobbyScene().OnEvent((uint)SceneMsgID.LOBBY_UI_CREATE_INVENTORY_ITEM_INFO, sent.P1, sent.P2);
        var info = Assert.IsType<UIPopup_Inventory_Item_Info>(rig.Mgr.PeekCurrentPopup());
        Assert.Equal(pick.ItemData!.m_iItemID, info.m_cItem!.m_iItemID);
        Assert.Equal(pick.Index, info.m_iEquipIndex);
        Assert.Equal(CommonData.Instance.GetLocalString(pick.ItemData.m_iLocalID), info.GetLabelTxt("txt_Item_Name")!.text);
        Assert.NotEmpty(info.lst_itemStatus);
        // A ball not made yet cannot be equipped.
        Assert.Equal(pick.ItemData.m_bItemGet, info.GetButton("btn_Equip")!.interactable);
        rig.Mgr.PopAllUIPopup();

        // The gear tab: glove and boots slots, and one group of each.
        lobby.UpdateInventoryTap(E_INVENTORY_TAP.EQUIP);
        Assert.Equal(2, lobby.lst_MyItemSlot.Count);
        Assert.Equal(new[] { E_ITEM_CATEGORY.GLOVE, E_ITEM_CATEGORY.BOOTS }, lobby.lst_InventoryGroup.Select(g => g.ITEM_CATEGORY));
        foreach (var g in lobby.lst_InventoryGroup)
            Assert.All(g.lst_Items, t => Assert.Equal(g.ITEM_CATEGORY, t.ItemData!.m_eItemCategory));

        // Another page takes the page down; coming back opens the tab last shown.
        lobby.btn_Shop_onClick();
        Assert.Empty(lobby.lst_InventoryGroup);
        lobby.btn_Equip_onClick();
        Assert.Equal(E_INVENTORY_TAP.EQUIP, lobby.CurrentTap);
    }

    public static TheoryData<string, bool, bool> UpgradeCases => new()
    {
        // case, enough pieces, enough gold
        { "paid", true, true },
        { "short of gold", true, false },
        { "short of pieces", false, true },
    };

    [Theory]
    [MemberData(nameof(UpgradeCases))]
    public void Upgrading_from_the_pop_up_charges_once_and_raises_the_level_or_refuses(string what, bool pieces, bool gold)
    {
        int id = 0, cost = 0, need = 0;
        using var rig = OpenPage(() =>
        {
            id = MakeNewBall();
            var ball = Inv.GetInventoryItem(id)!;
            Assert.False(Inv.IsMaxLevel(ball));
            cost = Inv.LevelupCost(ball);
            need = Inv.LevelUpMaterialCount(ball);
            ball.SetCount(pieces ? need : Math.Max(0, need - 1));
            var goods = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!;
            goods.m_iGameMoney = gold ? cost + 7 : cost - 1;
            CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
            CommonData.Instance.SaveData(E_USER_DATA.DATA_GOODS, true);
        });
        Assert.True(cost > 0 && need > 0, what);
        int level = Inv.GetInventoryItem(id)!.m_iLevel, goldBefore = Gold, piecesBefore = Inv.GetItemCount(id);

        var p = (UIPopup_Inventory_Item_Info)rig.Mgr.AddUIPopup("UIPopup_Inventory_Item_Info")!;
        p.Init(new InventoryItem(id), 0);
        rig.Frames(15);
        var button = p.GetButton("btn_Upgrade")!;
        Assert.Equal(pieces, button.interactable);
        if (pieces) rig.Tap(p, "btn_Upgrade");
        else p.btn_Upgrade_onClick(); // a press on the greyed button does nothing either
        rig.Frames(3);
        // A second press on a now too dear upgrade must not charge again.
        if (pieces && gold) p.btn_Upgrade_onClick();

        bool paid = pieces && gold;
        var after = Inv.GetInventoryItem(id)!;
        Assert.Equal(paid ? level + 1 : level, after.m_iLevel);
        Assert.Equal(paid ? goldBefore - cost : goldBefore, Gold);
        Assert.Equal(paid ? piecesBefore - need : piecesBefore, after.m_iItemCount);
        Assert.Equal(after.m_iLevel, p.m_cItem!.m_iLevel);
        Assert.Contains(p, rig.Mgr._stackPopup); // the pop-up stays open
        // Only a level gained sets off the burst over the tile.
        Assert.Equal(paid, p.UpgradeEffectShown);
        // Too little gold offers the gold shop in a notice over the pop-up.
        Assert.Equal(pieces && !gold, rig.Mgr.PeekCurrentPopup() is UIPopup_TwoButton);
        if (paid)
        {
            string label = p.GetLabelTxt("txt_Level")!.text;
            Assert.Equal(new InventoryItem(id).GetLevelString(), label);
        }

        Reload();
        Assert.Equal(paid ? level + 1 : level, Inv.GetInventoryItem(id)!.m_iLevel);
        Assert.Equal(paid ? goldBefore - cost : goldBefore, Gold);
    }

    [Fact]
    public void Equipping_a_ball_puts_it_in_the_chosen_slot_and_gear_in_its_slot_and_saves()
    {
        int ball = 0;
        using var rig = OpenPage(() => ball = MakeNewBall());
        var lobby = rig.Lobby!;
        var before = SaveUserData.GetEquipBallList();
        Assert.DoesNotContain(ball, before);

        var p = (UIPopup_Inventory_Item_Info)rig.Mgr.AddUIPopup("UIPopup_Inventory_Item_Info")!;
        p.Init(new InventoryItem(ball), 0);
        rig.Frames(15);
        rig.Tap(p, "btn_Equip");
        var sent = Assert.Single(rig.Sent(SceneMsgID.LOBBY_UI_CHANGE_EQUIP_MODE));
        var chosen = Assert.IsType<InventoryItem>(sent.P1);
        Assert.Equal(ball, chosen.m_iItemID);

        // The scene starts equip mode: the groups hide, the change panel shows, the slots rock.
        new LobbyScene().OnEvent((uint)SceneMsgID.LOBBY_UI_CHANGE_EQUIP_MODE, chosen, null);
        rig.Frames(20);
        Assert.True(lobby.EquipMode);
        Assert.True(lobby.FindControl("btn_Change")!.activeSelf);
        Assert.All(lobby.lst_InventoryGroup, g => Assert.False(g.RECT_TRANSFORM!.gameObject.activeSelf));
        Assert.Contains(lobby.lst_MyItemSlot, s => s.Root!.transform.localRotation != Quaternion.Identity);

        rig.Tap(lobby.GetEquipBall(2)!.Root!);
        rig.Frames(2);
        Assert.False(lobby.EquipMode);
        Assert.All(lobby.lst_InventoryGroup, g => Assert.True(g.RECT_TRANSFORM!.gameObject.activeSelf));
        var now = SaveUserData.GetEquipBallList();
        var want = before.ToArray();
        want[2] = ball;
        Assert.Equal(want, now);
        Assert.Equal(ball, lobby.GetEquipBall(2)!.ItemData!.m_iItemID);

        // Gear goes straight into its slot from the pop-up.
        var glove = Inv.GetLobbyInventoryData().First(i => i.m_eItemCategory == E_ITEM_CATEGORY.GLOVE).m_iItemID;
        Inv.AddItem(glove).Make();
        var g2 = (UIPopup_Inventory_Item_Info)rig.Mgr.AddUIPopup("UIPopup_Inventory_Item_Info")!;
        g2.Init(new InventoryItem(glove), 0);
        rig.Frames(15);
        rig.Tap(g2, "btn_Equip");
        Assert.Equal(glove, SaveUserData.GetEquipItemID(E_EQUIP_TYPE.GLOVE));

        // Worn gear offers to take it off; the emptied slot is stored at once.
        rig.Frames(15);
        var g3 = (UIPopup_Inventory_Item_Info)rig.Mgr.AddUIPopup("UIPopup_Inventory_Item_Info")!;
        g3.Init(new InventoryItem(glove), 0);
        rig.Frames(15);
        Assert.Equal(CommonData.Instance.GetLocalString(900000169), g3.GetLabelTxt("txt_Equip")!.text);
        rig.Tap(g3, "btn_Equip");
        Assert.Equal(Item.NO_ITEM, SaveUserData.GetEquipItemID(E_EQUIP_TYPE.GLOVE));

        Reload();
        Assert.Equal(want, SaveUserData.GetEquipBallList());
        Assert.Equal(Item.NO_ITEM, SaveUserData.GetEquipItemID(E_EQUIP_TYPE.GLOVE));
    }

    [Fact]
    public void Each_tab_keeps_its_scroll_place_equip_mode_comes_back_to_it_and_links_scroll_to_a_kind()
    {
        int glove = 0, boots = 0;
        using var rig = OpenPage(() =>
        {
            var data = Inv.GetLobbyInventoryData();
            glove = data.First(i => i.m_eItemCategory == E_ITEM_CATEGORY.GLOVE && i.GetStatusList().Count > 0).m_iItemID;
            boots = data.First(i => i.m_eItemCategory == E_ITEM_CATEGORY.BOOTS && i.GetStatusList().Count > 0).m_iItemID;
            Inv.AddItem(glove).Make();
            Inv.AddItem(boots).Make();
            Assert.True(SaveUserData.SetEquipItem(E_EQUIP_TYPE.GLOVE, glove));
            Assert.True(SaveUserData.SetEquipItem(E_EQUIP_TYPE.BOOTS, boots));
        });
        var lobby = rig.Lobby!;
        var list = lobby.m_urGroupParent!;
        void Scroll(float y) => list.anchoredPosition = new Vector2(list.anchoredPosition.X, y);

        // Equip mode shows the slots over an emptied list at its top; leaving it returns to the place before.
        Scroll(900f);
        lobby.StartEquipMode(new InventoryItem(SaveUserData.GetEquipBall(0)));
        Assert.Equal(0f, lobby.ListY);
        Assert.Equal(CommonData.Instance.GetLocalString(900000720), lobby.GetLabelTxt("txt_Change")!.text); // that ball is worn already
        lobby.ReleaseEquipMode();
        Assert.Equal(900f, lobby.ListY);

        // The gear tab at its own place; the ball tab, the shop and back: each tab where it was left.
        lobby.UpdateInventoryTap(E_INVENTORY_TAP.EQUIP);
        Assert.Equal(0f, lobby.ListY);
        Scroll(333f);
        lobby.UpdateInventoryTap(E_INVENTORY_TAP.BALL);
        Assert.Equal(900f, lobby.ListY);
        lobby.UpdateInventoryTap(E_INVENTORY_TAP.EQUIP);
        Assert.Equal(333f, lobby.ListY);
        lobby.btn_Shop_onClick();
        lobby.btn_Equip_onClick();
        Assert.Equal((E_INVENTORY_TAP.EQUIP, 333f), (lobby.CurrentTap, lobby.ListY));

        // The gear summary adds the worn glove's and boots' statuses by name.
        var sums = new InventoryItem(glove).GetStatusList().Concat(new InventoryItem(boots).GetStatusList())
            .GroupBy(st => st.m_iLocalID).Take(4)
            .Select(g => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} : {1}", CommonData.Instance.GetLocalString(g.Key), g.Sum(st => st.m_fValue)))
            .ToList();
        var desc = lobby.FindPath("Canvas/Main_Scroll/ScrollPanel/Content02/MyItem/EquipDesc")!;
        Assert.True(desc.gameObject.activeSelf);
        for (int i = 0; i < 4; i++)
        {
            var row = desc.Find(string.Format("txt_Desc_0{0}", i + 1))!.gameObject;
            Assert.Equal(i < sums.Count, row.activeSelf);
            if (i < sums.Count) Assert.Equal(sums[i], row.GetComponent<Text>()!.text);
        }

        // A shop link to boots: the gear tab scrolled past the glove group above.
        lobby.btn_Shop_onClick();
        lobby.GoToInventory(E_INVENTORY_TAP.EQUIP, E_ITEM_CATEGORY.BOOTS);
        var groups = lobby.lst_InventoryGroup;
        Assert.Equal(E_INVENTORY_TAP.EQUIP, lobby.CurrentTap);
        Assert.Equal(UI_Lobby.GROUP_GAP + groups[0].GetHeight(), lobby.ListY);
        Assert.Equal(-lobby.ListY - UI_Lobby.GROUP_GAP, groups[1].RECT_TRANSFORM!.anchoredPosition.Y);
        // To the top: the list glides back.
        lobby.MoveTop();
        rig.Frames(60);
        Assert.True(Math.Abs(lobby.ListY) < 1f, "the list is back at its top: " + lobby.ListY);
    }

    [WindowTheory]
    [InlineData("balls")]
    [InlineData("gear")]
    [InlineData("popup")]
    public void The_page_and_the_pop_up_draw_in_a_window(string what)
    {
        WindowDisplay.Require();
        string file = Path.Combine(Path.GetTempPath(), "pinrally-equip-" + Guid.NewGuid().ToString("N") + ".png");
        const int frames = 40;
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, Frames = frames, ScreenshotPath = file }))
        {
            var mgr = LobbyWindowShot.ShowLobby(host);
            var lobby = (UI_Lobby)mgr.CurrentUI!;
            lobby.btn_Equip_onClick();
            GameObject probe;
            if (what == "gear") lobby.UpdateInventoryTap(E_INVENTORY_TAP.EQUIP);
            if (what == "popup")
            {
                var p = (UIPopup_Inventory_Item_Info)mgr.AddUIPopup("UIPopup_Inventory_Item_Info")!;
                p.Init(lobby.GetEquipBall(0)!.ItemData!, 0);
                host.StepFrames(frames);
                probe = p.FindControl("btn_Equip")!;
            }
            else
            {
                host.StepFrames(frames);
                probe = lobby.lst_InventoryGroup[0].lst_Items[0].Root!;
            }
            Assert.True(probe.activeInHierarchy);
            LobbyWindowShot.Leave(mgr);
        }
        Assert.True(File.Exists(file), "no screenshot written");
        var shot = WindowShot.Picture.Load(file);
        Console.WriteLine("screenshot: " + file);
        WindowShot.Verify(shot, new List<WindowShot.Check>(), minColours: 20);
    }
}
