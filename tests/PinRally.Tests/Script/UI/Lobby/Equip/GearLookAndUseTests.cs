/*
 * Drives the booted lobby through taps on its own controls and checks the result in the popups, in
 * the inventory records and in the match that follows. Each test boots a lobby, most with a
 * callback that prepares gold or items first, then reaches a tab with ShowTab or the shop's links
 * and opens popups by tapping tiles. The lobby, popup stack, inventory and match are shared
 * objects that change as frames are stepped, so taps are mostly followed by a few frames or a
 * bounded wait. After Reload the lobby has to be fetched again before it is used.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Equip;

/// <summary>
/// Gear worn and used, in the booted lobby and the match after it: a ball's skin chosen and seen on the lane,
/// match items bought and found by the match, two balls compared, and the shop's links into the page.
/// </summary>
public sealed class GearLookAndUseTests : BootedLobbyTest
{
    /// <summary>
    /// Hands the present gems back unchanged, so only the gold differs and later checks can
    /// subtract prices from a known sum.
    /// </summary>
    private static void SetGold(int gold) => SetPurse(gold, Gems);

    /// <summary>
    /// Searches the groups of the tab now showing, so that tab must be opened first. Single throws
    /// when the item is missing or listed twice. The search runs anew on each call, which gives the
    /// current tile even after the list was rebuilt.
    /// </summary>
    private UI_Lobby_Inventory_Item Tile(UI_Lobby lobby, int itemID) =>
        lobby.lst_InventoryGroup.SelectMany(g => g.lst_Items).Single(t => t.ItemData?.m_iItemID == itemID);

    /// <summary>
    /// Opens the equipment page and leaves it on the wanted tab. The closing check makes a wrong
    /// button name fail here and not later, as a puzzling missing tile in Tile.
    /// </summary>
    private void ShowTab(UI_Lobby lobby, E_INVENTORY_TAP tab, string button)
    {
        lobby.btn_Equip_onClick();
        Host.StepFrames(2);
        // The page may already open on the wanted tab, so its button is tapped only when the tabs
        // differ.
        if (lobby.CurrentTap != tab) LobbyBoot.Tap(lobby, button);
        Host.StepFrames(2);
        Assert.Equal(tab, lobby.CurrentTap);
    }

    /// <summary>
    /// Taps the item's tile and returns the popup then on top. IsType demands exactly T, so no
    /// popup, or a popup of another type, fails here. The same tap gives a different popup by tab
    /// and mode, which is why the caller names the type.
    /// </summary>
    private T TapTile<T>(UI_Lobby lobby, int itemID) where T : UIPopupBase
    {
        LobbyBoot.Tap(Tile(lobby, itemID).Root!);
        Host.StepFrames(3);
        return Assert.IsType<T>(Mgr.PeekCurrentPopup());
    }

    /// <summary>Picks the first alley stage from the lobby and waits for its match to be running.</summary>
    private void PlayFirstStage(UI_Lobby lobby)
    {
        // Popups left open by the test would otherwise be what PeekCurrentPopup returns in the
        // checks below.
        Mgr.PopAllUIPopup();
        LobbyBoot.Tap(lobby.FindControl("btn_Single")!);
        Assert.True(Host.StepUntil(() => Mgr.PeekCurrentPopup() is UIPopup_StageGroup, 60));
        var group = (UIPopup_StageGroup)Mgr.PeekCurrentPopup()!;
        LobbyBoot.Tap(group.FindPath("Scroll View/Content/Stage_Group_0/btn_Enter")!.gameObject);
        var list = Assert.IsType<UIPopup_Stage>(Mgr.PeekCurrentPopup());
        // Takes whichever stage the dictionary lists first, so no stage number is fixed here.
        LobbyBoot.Tap(list.dic_Tiles[list.dic_Tiles.Keys.First()]);
        // Both conditions are needed: callers read the players and balls of a running match, not
        // just of a loaded scene. The limit works out at 600.
        Assert.True(Host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame, 30 * 20));
    }

    [Fact]
    public void A_skin_bought_and_put_on_a_ball_in_the_chooser_is_the_balls_look_in_the_next_match()
    {
        // The boot callback fills these in, because the equipped ball and the item table are read
        // there. They stay 0 until BootIntoLobby has run it.
        int ball = 0, skin = 0;
        var lobby = LobbyBoot.BootIntoLobby(Host, () =>
        {
            ball = SaveUserData.GetEquipBall(0);
            // Only a skin sold for gold will do, since the test pays from the purse set on the
            // next line, and 5000 has to cover its price.
            skin = Inv.GetItemCategory(E_ITEM_CATEGORY.SKIN_BALL)!.Values.First(s => s.m_ePurchaseType == E_INVENTORY_PURCHASE_TYPE.GOLD).m_iItemID;
            SetGold(5000);
        });
        // The skin's table row supplies the expected price, sprite and object for the rest of the
        // test.
        var skinRow = Inv.GetItemInfo(skin)!;
        ShowTab(lobby, E_INVENTORY_TAP.BALL, "btn_Inven_Ball");
        var info = TapTile<UIPopup_Inventory_Item_Info>(lobby, ball);
        Assert.True(info.FindControl("btn_Skin")!.activeSelf);
        LobbyBoot.Tap(info, "btn_Skin");
        var chooser = Assert.IsType<UIPopup_Inventory_Item_Skin>(Mgr.PeekCurrentPopup());
        Host.StepFrames(3);

        // The ball's own look comes first and is marked worn; every skin is listed once after it.
        Assert.Equal(ball, chooser.lst_skinData[0].m_iItemID);
        Assert.True(chooser.dic_Items[0].transform.Find("img_Check_01")!.gameObject.activeSelf);
        // The extra one is the ball's own entry at index 0: ten skins would give eleven different
        // ids.
        Assert.Equal(Inv.GetItemCategory(E_ITEM_CATEGORY.SKIN_BALL)!.Count + 1, chooser.lst_skinData.Select(e => e.m_iItemID).Distinct().Count());
        Assert.False(chooser.FindControl("btn_Equip")!.activeSelf);

        // Choosing the gold skin offers it for its price; buying keeps the chooser open and the grid shows it owned.
        int at = chooser.lst_skinData.FindIndex(e => e.m_iItemID == skin);
        LobbyBoot.Tap(chooser.dic_Items[at]);
        Assert.Equal(skinRow.m_iPrice_Buy.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(chooser, "txt_Icon"));
        Assert.True(chooser.dic_Items[at].transform.Find("img_LockBack")!.gameObject.activeSelf);
        LobbyBoot.Tap(chooser, "btn_Icon");
        Host.StepFrames(20);
        Assert.Equal(5000 - skinRow.m_iPrice_Buy, Gold);
        Assert.True(Inv.GetInventoryItem(skin)?.m_bGetItem);
        Assert.Same(chooser, Mgr.PeekCurrentPopup());
        // The position is looked up again after the purchase, so the checks hold even if owning
        // the skin moves it in the list.
        int owned = chooser.lst_skinData.FindIndex(e => e.m_iItemID == skin);
        Assert.False(chooser.dic_Items[owned].transform.Find("img_LockBack")!.gameObject.activeSelf);
        // The bought skin stays chosen and its price button has become Equip at once.
        Assert.Equal(skin, chooser.m_iSelectItemID);
        Assert.Equal(owned, chooser.m_iSelectIndex);
        Assert.False(chooser.FindControl("btn_Icon")!.activeSelf);
        Assert.True(chooser.FindControl("btn_Equip")!.activeSelf);
        Assert.Equal(UIShared.Text(900000713), Label(chooser, "txt_Equip"));
        // A second purchase of the skin, however it is reached, takes nothing.
        chooser.BuyToGold();
        Host.StepFrames(5);
        Assert.Equal(5000 - skinRow.m_iPrice_Buy, Gold);
        Assert.Same(chooser, Mgr.PeekCurrentPopup());

        // Worn: the chooser closes, the information beneath shows the ball in its skin, the record is stored.
        LobbyBoot.Tap(chooser.dic_Items[owned]);
        Assert.Equal(UIShared.Text(900000713), Label(chooser, "txt_Equip"));
        LobbyBoot.Tap(chooser, "btn_Equip");
        // Compares with the very popup opened earlier: the information popup must still be there
        // beneath the chooser and show the new skin without being reopened.
        Assert.True(Host.StepUntil(() => Mgr.PeekCurrentPopup() == info, 60), "the chooser closes");
        Assert.Equal(skin, Inv.GetInventoryItem(ball)!.m_iSkinID);
        Assert.Equal(skinRow.m_sItemSpriteName, info.GetSpriteImg("img_ItemIcon")!.sprite!.name);
        Assert.Equal(skinRow.m_sItemSpriteName, Tile(lobby, ball).Root!.transform.Find("img_ItemIcon")!.gameObject.GetComponent<Image>()!.sprite!.name);
        // Reading the id again after Reload checks the stored record, not just the value held in
        // memory.
        Reload();
        Assert.Equal(skin, Inv.GetInventoryItem(ball)!.m_iSkinID);

        // The next match dresses that ball in the skin's look.
        PlayFirstStage(UIMgr.Instance.GetCurrentUI<UI_Lobby>()!);
        var me = InGameMgr.Instance.GetUserInfo(true)!;
        var dressed = me.lst_BallData.Single(b => b.m_iItemID == ball);
        Assert.Equal(skinRow.m_iObjectID, dressed.GetObjectID());
        Assert.Equal(skinRow.m_sItemSpriteName, dressed.m_sSpriteName);
        // The skin is worn by one ball, so no other ball in the match may carry its object.
        Assert.All(me.lst_BallData.Where(b => b.m_iItemID != ball), b => Assert.NotEqual(skinRow.m_iObjectID, b.GetObjectID()));
        // Taken in hand, the ball on the lane is the skin's object.
        InGameMgr.Instance.SelectBall(dressed);
        Assert.Equal(skinRow.m_iObjectID, me.GetBallObjectID());
        var onLane = InGameMgr.Instance.GetBall()!;
        string look = KTableHelper.GetObjectTable(skinRow.m_iObjectID)!.m_szResourceName;
        // The table holds a resource path while the object bears only its last part: "a/b/c" would
        // be named "c".
        Assert.Equal(Path.GetFileName(look), onLane.gameObject.name);
    }

    [Fact]
    public void A_skin_worn_by_another_equipped_ball_moves_after_the_question_and_comes_off_with_take_off()
    {
        int first = 0, second = 0, skin = 0;
        var lobby = LobbyBoot.BootIntoLobby(Host, () =>
        {
            first = SaveUserData.GetEquipBall(0);
            second = SaveUserData.GetEquipBall(1);
            skin = Inv.GetItemCategory(E_ITEM_CATEGORY.SKIN_BALL)!.Values.First().m_iItemID;
            // Ownership and wear are written straight into the records and saved, so the lobby
            // opens with the first ball already in the skin and the chooser has not yet been used.
            Inv.AddCount(skin, 1);
            Inv.GetInventoryItem(skin)!.Make();
            Inv.GetInventoryItem(first)!.m_iSkinID = skin;
            CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
        });
        ShowTab(lobby, E_INVENTORY_TAP.BALL, "btn_Inven_Ball");
        // The chooser is opened for the second ball, and the marks are relative to it:
        // img_Check_01 for what this ball wears, img_Check_02 for what another equipped ball
        // wears.
        var info = TapTile<UIPopup_Inventory_Item_Info>(lobby, second);
        LobbyBoot.Tap(info, "btn_Skin");
        var chooser = Assert.IsType<UIPopup_Inventory_Item_Skin>(Mgr.PeekCurrentPopup());
        int at = chooser.lst_skinData.FindIndex(e => e.m_iItemID == skin);
        // Worn by another equipped ball: the second mark, and the button moves it.
        Assert.True(chooser.dic_Items[at].transform.Find("img_Check_02")!.gameObject.activeSelf);
        Assert.False(chooser.dic_Items[at].transform.Find("img_Check_01")!.gameObject.activeSelf);
        LobbyBoot.Tap(chooser.dic_Items[at]);
        // The label differs from the 900000713 shown for a skin that no ball wears, as choosing
        // this one takes it from the first ball.
        Assert.Equal(UIShared.Text(900000714), Label(chooser, "txt_Equip"));
        LobbyBoot.Tap(chooser, "btn_Equip");
        // The tap on Equip only raises the question; the move happens once btn_Right is tapped.
        var ask = Assert.IsType<UIPopup_TwoButton>(Mgr.PeekCurrentPopup());
        Assert.Equal(UIShared.Text(900000716), ask.FindPath("Img_BG/txt_Desc")!.gameObject.GetComponent<Text>()!.text);
        LobbyBoot.Tap(ask.FindPath("Img_BG/btn_Right")!.gameObject);
        Assert.True(Host.StepUntil(() => Mgr.PeekCurrentPopup() == info, 60), "dialog and chooser close");
        Assert.Equal(skin, Inv.GetInventoryItem(second)!.m_iSkinID);
        // A skin id of 0 means the ball wears none. Moving the skin must clear the first ball as
        // well as set the second, or both would wear it.
        Assert.Equal(0, Inv.GetInventoryItem(first)!.m_iSkinID);
        Reload();
        Assert.Equal(skin, Inv.GetInventoryItem(second)!.m_iSkinID);
        Assert.Equal(0, Inv.GetInventoryItem(first)!.m_iSkinID);

        // Opened again for the second ball: its skin is chosen and marked, and take-off removes it.
        Mgr.PopAllUIPopup();
        lobby = UIMgr.Instance.GetCurrentUI<UI_Lobby>()!;
        // ShowTab is not called again, so this relies on the lobby still listing the ball tab's
        // tiles.
        info = TapTile<UIPopup_Inventory_Item_Info>(lobby, second);
        LobbyBoot.Tap(info, "btn_Skin");
        chooser = Assert.IsType<UIPopup_Inventory_Item_Skin>(Mgr.PeekCurrentPopup());
        // No tile has been tapped yet: the chooser itself starts on the worn skin, so the Equip
        // button acts on it at once.
        Assert.Equal(skin, chooser.m_iSelectItemID);
        Assert.True(chooser.dic_Items[chooser.m_iSelectIndex].transform.Find("img_Check_01")!.gameObject.activeSelf);
        Assert.Equal(UIShared.Text(900000169), Label(chooser, "txt_Equip"));
        LobbyBoot.Tap(chooser, "btn_Equip");
        // Taking off raises no question, unlike moving, so the chooser closes straight after the
        // tap.
        Assert.True(Host.StepUntil(() => Mgr.PeekCurrentPopup() == info, 60), "the chooser closes");
        Assert.Equal(0, Inv.GetInventoryItem(second)!.m_iSkinID);
        Reload();
        Assert.Equal(0, Inv.GetInventoryItem(second)!.m_iSkinID);
    }

    [Fact]
    public void Match_items_bought_on_the_active_tab_are_stocked_saved_and_found_by_the_next_match()
    {
        var t0 = new DateTime(2026, 12, 27, 15, 0, 0, DateTimeKind.Utc);
        // The clock stands still so that the advert's countdown can be compared with an exact
        // text.
        GameClock.Freeze(t0);
        int id = 0;
        var lobby = LobbyBoot.BootIntoLobby(Host, () =>
        {
            // Every match item is emptied first. ActiveItemEnable then starts false, and the lit
            // button in the match can only come from the stock gained here.
            foreach (var a in Inv.GetInventoryItemCategory(E_ITEM_CATEGORY.ACTIVE).Values) a.m_iItemCount = 0;
            // An item for the thrower itself: the alley stage played below has no rival to aim at.
            id = Inv.GetItemCategory(E_ITEM_CATEGORY.ACTIVE)!.Values
                .First(i => InGameMgr.IsSelfAimed(i.m_eActiveType) && i.m_eActiveType != E_ITEM_ACTIVE_TYPE.SHIELD).m_iItemID;
            SetGold(3000);
            CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
        });
        var row = Inv.GetItemInfo(id)!;
        int cap = Util.GetSystemValue(E_SYSTEM.ACTIVE_MAX_COUNT);
        Assert.False(Inv.ActiveItemEnable());
        ShowTab(lobby, E_INVENTORY_TAP.ACTIVE_ITEM, "btn_Inven_Active_Item");
        // This tab has a single group, and Single fails if the items are ever split over more.
        Assert.Equal(Inv.GetItemCategory(E_ITEM_CATEGORY.ACTIVE)!.Count, lobby.lst_InventoryGroup.Single().lst_Items.Count);
        var pop = TapTile<UIPopup_Inventory_Active_Item>(lobby, id);
        Assert.Equal(string.Format("{0} / {1}", 0, cap), Label(pop, "txt_Count"));
        // Thousands are grouped, so 1500 reads "1,500". The invariant culture keeps the comma
        // whatever the machine's settings.
        Assert.Equal(row.m_iPrice_Buy.ToString("#,###", System.Globalization.CultureInfo.InvariantCulture), Label(pop, "txt_Buy"));

        LobbyBoot.Tap(pop, "btn_Buy");
        Host.StepFrames(2);
        Assert.Equal(3000 - row.m_iPrice_Buy, Gold);
        // One purchase takes the price once and adds a whole pack: with packs of 3, the stock goes
        // from 0 to 3.
        Assert.Equal(row.m_iPurchase_Count, Inv.GetItemCount(id));
        Assert.Same(pop, Mgr.PeekCurrentPopup());
        Assert.Equal(string.Format("{0} / {1}", row.m_iPurchase_Count, cap), Label(pop, "txt_Count"));
        // The tile on the page shows the stock too.
        var stock = Tile(lobby, id).Root!.transform.Find("txt_ItemCount")!.gameObject;
        Assert.True(stock.activeSelf);
        Assert.Equal(string.Format("{0} / {1}", row.m_iPurchase_Count, cap), stock.GetComponent<Text>()!.text);

        // One pack for an advert, then the advert button waits two minutes.
        LobbyBoot.Tap(pop, "btn_AD");
        // The bought pack and the advert's pack add up, so packs of 3 make 6. The wait is bounded
        // because the reward arrives some frames after the tap.
        Assert.True(Host.StepUntil(() => Inv.GetItemCount(id) == 2 * row.m_iPurchase_Count, 300), "the advert paid a pack");
        Host.StepFrames(2);
        Assert.Equal(UIShared.Text(900000524) + "\n02:00", Label(pop, "txt_AD"));
        Assert.False(pop.GetButton("btn_AD")!.interactable);
        // 121 seconds is one past the two-minute wait, so the button must be free again; the
        // frames stepped next let the popup redraw.
        GameClock.Freeze(t0.AddSeconds(121));
        Host.StepFrames(2);
        Assert.Equal(UIShared.Text(900000055), Label(pop, "txt_AD"));
        Assert.True(pop.GetButton("btn_AD")!.interactable);

        // Too little gold takes nothing.
        SetGold(row.m_iPrice_Buy - 1);
        LobbyBoot.Tap(pop, "btn_Buy");
        Host.StepFrames(2);
        // The refusal appears as a two-button popup on top of the item's own popup.
        Assert.IsType<UIPopup_TwoButton>(Mgr.PeekCurrentPopup());
        Assert.Equal(row.m_iPrice_Buy - 1, Gold);
        Assert.Equal(2 * row.m_iPurchase_Count, Inv.GetItemCount(id));

        Reload();
        Assert.Equal(2 * row.m_iPurchase_Count, Inv.GetItemCount(id));
        // Time has to move again before the match is started and waited for.
        GameClock.UseSystemClock();
        PlayFirstStage(UIMgr.Instance.GetCurrentUI<UI_Lobby>()!);
        // The match reads the same stock: its item button is lit.
        Assert.True(Inv.ActiveItemEnable());
        var hud = UIMgr.Instance.GetCurrentUI<UI_Ingame>()!;
        // Redraws the item button from the present stock, so the check does not depend on when the
        // match last refreshed it.
        hud.UpdateActiveItem();
        // Falls back to searching the whole interface, inactive objects included. An unlit button
        // is therefore still found and fails the check below with its message, while a missing one
        // throws here.
        var lit = (hud.FindControl("img_Item_enable") ?? hud.UIROOT!.GetComponentsInChildren<RectTransform>(true).Select(t => t.gameObject).First(g => g.name == "img_Item_enable"));
        Assert.True(lit.activeSelf, "the match's item button is lit by the bought stock");
        Assert.Equal(2 * row.m_iPurchase_Count, Inv.GetItemCount(id));
    }

    [Fact]
    public void Two_balls_are_compared_from_compare_mode_and_the_equip_button_starts_choosing_a_slot()
    {
        int left = 0, right = 0;
        var lobby = LobbyBoot.BootIntoLobby(Host, () =>
        {
            // The left ball is made but not equipped and the right one comes from slot 0, so the
            // two sides of the comparison must show different button labels.
            left = Inv.GetLobbyInventoryData().First(i => i.m_eItemCategory == E_ITEM_CATEGORY.BALL && i.m_eItemCategoryDetail == E_ITEM_CATEGORY_DETAIL.CURVE_BALL).m_iItemID;
            Inv.AddItem(left).Make();
            right = SaveUserData.GetEquipBall(0);
            CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
        });
        ShowTab(lobby, E_INVENTORY_TAP.BALL, "btn_Inven_Ball");
        var info = TapTile<UIPopup_Inventory_Item_Info>(lobby, left);
        LobbyBoot.Tap(info, "btn_Compare");
        Host.StepFrames(20);
        Assert.True(lobby.CompareMode);
        Assert.NotNull(lobby.m_ugCompareObject);
        Assert.Equal(UIShared.Text(900000717), lobby.m_ugCompareObject!.transform.Find("UI/txt_Desc")!.gameObject.GetComponent<Text>()!.text);
        // The whole stack is searched, since looking only at the top would miss a popup that is
        // merely covered.
        Assert.DoesNotContain(info, Mgr._stackPopup);

        // The compared ball's own tile does nothing; another opens the comparison, compared ball on the left.
        LobbyBoot.Tap(Tile(lobby, left).Root!);
        Assert.Null(Mgr.PeekCurrentPopup());
        var compare = TapTile<UIPopup_Inventory_Compare>(lobby, right);
        // Order matters here: the first entry fills the left column and the second the right.
        Assert.Equal(new[] { left, right }, compare.lst_ItemData.Select(i => i.m_iItemID));
        Assert.Equal(UIPopup_Inventory_Compare.BAR_COUNT, compare.lst_StatusObject.Count);
        var l = Inv.GetItem(left)!;
        var r = Inv.GetItem(right)!;
        // Bar i shows the status at index i of both balls, so each ball must have a status at
        // every index. The name is taken from the left ball alone.
        for (int i = 0; i < UIPopup_Inventory_Compare.BAR_COUNT; i++)
        {
            var bar = compare.lst_StatusObject[i].transform;
            Assert.Same(compare.FindControl("img_StatusBack")!.transform, bar.parent);
            Assert.True(bar.gameObject.activeInHierarchy);
            Assert.Equal(CommonData.Instance.GetLocalString(l.GetStatus(i)!.m_iLocalID), bar.Find("txt_Status_Name")!.gameObject.GetComponent<Text>()!.text);
            Assert.Equal(l.GetStatus(i)!.m_fValue.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Find("Left/img_Left_Frame/txt_Left_Value")!.gameObject.GetComponent<Text>()!.text);
            Assert.Equal(r.GetStatus(i)!.m_fValue.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Find("Right/img_Right_Frame/txt_Right_Value")!.gameObject.GetComponent<Text>()!.text);
        }
        // The left ball is not equipped, the right one is.
        Assert.Equal(UIShared.Text(900000713), Label(compare, "txt_Left_Name"));
        Assert.Equal(UIShared.Text(900000714), Label(compare, "txt_Right_Name"));

        LobbyBoot.Tap(compare, "btn_Left");
        // Compare mode ends within the tap, so no frames are stepped before this check, whereas
        // equip mode is waited for below.
        Assert.False(lobby.CompareMode);
        Assert.Null(lobby.m_ugCompareObject);
        Assert.True(Host.StepUntil(() => lobby.EquipMode, 30), "equip mode starts after the pause");
        // The ball chosen in the comparison must be carried over as the one waiting for a slot.
        Assert.Equal(left, lobby.SelectItem!.m_iItemID);
    }

    /// <summary>
    /// The path starts at the tile's root, with slashes leading down to children. Inactive children
    /// are found too, so hidden parts can be checked; a wrong path throws.
    /// </summary>
    private static GameObject Part(UI_Lobby_Inventory_Item tile, string path) => tile.Root!.transform.Find(path)!.gameObject;

    private static string PartText(UI_Lobby_Inventory_Item tile, string path) => Part(tile, path).GetComponent<Text>()!.text;

    [Theory]
    [InlineData(E_INVENTORY_TAP.BALL, "btn_Inven_Ball")]
    [InlineData(E_INVENTORY_TAP.EQUIP, "btn_Inven_Equip")]
    [InlineData(E_INVENTORY_TAP.SKIN, "btn_Inven_Skin")]
    public void A_locked_tile_never_promises_a_league_the_player_has_already_reached(E_INVENTORY_TAP tab, string button)
    {
        var lobby = LobbyBoot.BootIntoLobby(Host);
        int reached = SaveUserData.GetLastLeagueNumber();
        // With 0 reached, a lock naming league 1 would pass the comparison below and prove
        // nothing.
        Assert.True(reached >= 1);
        ShowTab(lobby, tab, button);
        var locked = lobby.lst_InventoryGroup.SelectMany(g => g.lst_Items).Where(t => Part(t, "img_Lock").activeSelf).ToList();
        // Without a locked tile the loop below would pass without checking anything.
        Assert.NotEmpty(locked);
        // Captures the number after the word, in any letter case: "League 4" gives 4.
        var league = new System.Text.RegularExpressions.Regex(@"league (\d+)", System.Text.RegularExpressions.RegexOptions.IgnoreCase);
        int later = 0;
        foreach (var tile in locked)
        {
            string text = PartText(tile, "img_Lock/txt_OpenStage");
            Assert.False(string.IsNullOrWhiteSpace(text), tile.ItemData!.m_iItemID + " says nothing on its lock");
            var m = league.Match(text);
            // A lock may name another source than a league; such a text only has to be non-blank.
            if (!m.Success) continue;
            int named = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // The league must be strictly later: with 3 reached, 4 passes and 3 fails.
            Assert.True(named > reached, $"{tile.ItemData!.m_iItemID} reads \"{text}\" in league {reached}");
            // The league it names is the one the item really comes from.
            Assert.Equal(Inv.GetItemInfo(tile.ItemData.m_iItemID)!.m_iLeagueNumber, named);
            later++;
        }
        // The balls of later leagues still say where they open.
        if (tab == E_INVENTORY_TAP.BALL) Assert.True(later > 0);
    }

    [Fact]
    public void The_tiles_say_where_an_item_is_found_what_cannot_level_what_is_at_the_top_what_is_on_sale_and_each_slots_ball_kind()
    {
        var lobby = LobbyBoot.BootIntoLobby(Host);
        ShowTab(lobby, E_INVENTORY_TAP.BALL, "btn_Inven_Ball");
        var tiles = lobby.lst_InventoryGroup.SelectMany(g => g.lst_Items).ToList();
        // A ball not made: the lock with where it is found, no pieces.
        var locked = tiles.First(t => !t.ItemData!.m_bItemGet);
        Assert.True(Part(locked, "img_Lock").activeSelf);
        Assert.Equal(CommonData.Instance.GetLocalString(locked.ItemData!.m_iDropLocalID), PartText(locked, "img_Lock/txt_OpenStage"));
        Assert.False(Part(locked, "img_CountFrame").activeSelf);
        // A starter ball is at its top from the start: MAX where the level would be, its pieces held and a full gauge.
        var starter = tiles.First(t => t.ItemData!.m_eItemCategoryDetail == E_ITEM_CATEGORY_DETAIL.NOVICE_BALL);
        // The two labels share a place, so exactly one of them may show.
        Assert.True(Part(starter, "img_Max").activeSelf);
        Assert.False(Part(starter, "txt_Level").activeSelf);
        Assert.Equal(Inv.GetItemCount(starter.ItemData!.m_iItemID).ToString(System.Globalization.CultureInfo.InvariantCulture), PartText(starter, "txt_ItemCount"));
        Assert.Equal(1f, Part(starter, "img_CountFrame/img_Count_Gauge").GetComponent<Image>()!.fillAmount);
        // The header's slots name their ball's kind.
        var slot = lobby.lst_MyItemSlot.First(t => t.ItemData != null);
        Assert.True(Part(slot, "txt_Category").activeSelf);
        Assert.Equal(Util.GetCategoryLocalize(slot.ItemData!.m_eItemCategoryDetail), PartText(slot, "txt_Category"));
        // Tiles in the list below keep the kind label hidden; it belongs to the header's slots.
        Assert.False(Part(tiles[0], "txt_Category").activeSelf);

        LobbyBoot.Tap(lobby, "btn_Inven_Skin");
        Host.StepFrames(2);
        // Read again after the tab change, because the tiles gathered above are those of the ball
        // tab.
        var skins = lobby.lst_InventoryGroup.Single().lst_Items;
        foreach (var t in skins)
        {
            var row = Inv.GetItemInfo(t.ItemData!.m_iItemID)!;
            // Skins never level: the tile says so in the pieces' place.
            Assert.Equal(UIShared.Text(900000141), PartText(t, "txt_Get"));
            Assert.False(Part(t, "img_CountFrame").activeSelf);
            // The badge must match the row both ways: shown for sale type 1 and hidden otherwise.
            // A value of 30 then reads "-30%".
            Assert.Equal(row.m_iDC_Type == 1, Part(t, "skin_sale").activeSelf);
            if (row.m_iDC_Type == 1) Assert.Equal("-" + row.m_iDC_Value_1 + "%", PartText(t, "skin_sale/Text"));
        }
        // Makes sure at least one skin was on sale, so the percentage check above has really run.
        Assert.Contains(skins, t => Part(t, "skin_sale").activeSelf);
    }

    /// <summary>
    /// Each row gives a link's product type, the tab it must open and the group the list must stand
    /// at. Gloves and boots share a tab, so only the scroll position tells those two apart.
    /// </summary>
    public static TheoryData<E_SHOP_PRODUCT_TYPE, E_INVENTORY_TAP, E_ITEM_CATEGORY> LinkCases => new()
    {
        { E_SHOP_PRODUCT_TYPE.MOVETOGLOVE, E_INVENTORY_TAP.EQUIP, E_ITEM_CATEGORY.GLOVE },
        { E_SHOP_PRODUCT_TYPE.MOVETOBOOTS, E_INVENTORY_TAP.EQUIP, E_ITEM_CATEGORY.BOOTS },
        { E_SHOP_PRODUCT_TYPE.MOVETOSKIN, E_INVENTORY_TAP.SKIN, E_ITEM_CATEGORY.SKIN_BALL },
        { E_SHOP_PRODUCT_TYPE.MOVETOITEM, E_INVENTORY_TAP.ACTIVE_ITEM, E_ITEM_CATEGORY.ACTIVE },
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void A_shop_link_tile_opens_the_equipment_page_on_its_tab_at_its_kind(E_SHOP_PRODUCT_TYPE link, E_INVENTORY_TAP tab, E_ITEM_CATEGORY kind)
    {
        var lobby = LobbyBoot.BootIntoLobby(Host);
        lobby.btn_Shop_onClick();
        Host.StepFrames(2);
        // The link is found by its product type, not its place in the shop, and only a tile that
        // is active counts.
        var tile = lobby.dic_ShopItem_New.Values.SelectMany(g => g.lst_uiItems).First(t => t.m_cShopItem?.m_eProductType == link && t.IsActive);
        LobbyBoot.Tap(tile.ROOT!);
        // Gives the page change and the list's move time to finish before the position is read.
        Host.StepFrames(40);
        Assert.Equal(UI_Lobby.PAGE_EQUIP, lobby.m_iSelectBottomButton);
        Assert.Equal(tab, lobby.CurrentTap);
        var group = lobby.lst_InventoryGroup.First(g => g.ITEM_CATEGORY == kind);
        // The list stands where that kind's group starts (the top for the first group).
        float expect = 0f;
        // Adds a gap and the height of each group ahead of the wanted one. With a gap of 10 and
        // heights of 200 and 300 ahead, the third group starts at 210 + 310 = 520.
        foreach (var g in lobby.lst_InventoryGroup) { if (g == group) break; expect += UI_Lobby.GROUP_GAP + g.GetHeight(); }
        // Compared to one decimal place, which absorbs small rounding in the list's position.
        Assert.Equal(expect, lobby.ListY, 1);
    }
}
