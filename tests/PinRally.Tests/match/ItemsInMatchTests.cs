/*
 * Plays item use through a running match and checks the stock, the saved record, the items waiting
 * for a player and their effects. A test boots a match with Start, fills the inventory with Stock,
 * then either taps through the item button and quick slot or calls the screen's UseItem directly.
 * An item for the rival waits under that player's name until the rival's turn, so
 * PlayToRivalsAiming throws until the turn passes before the effect is checked. The match,
 * inventory and popup managers are shared singletons, which is why the tests finish with
 * BallCarouselTests.EndMatch even when an assertion fails.
 */
using System.Numerics;
using System.Text.Json;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Storage;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>Active items used through the match screen's item button and quick slot, in real stage and league matches.</summary>
public class ItemsInMatchTests
{
    /// <summary>
    /// The league stage brings a rival, so GetUserInfo(false) finds a second player there; in the
    /// other stage an item meant for a rival is refused.
    /// </summary>
    private const int LEAGUE = 502100001, STAGE = 502001002;

    private static InGameMgr Mgr => InGameMgr.Instance;

    private static UI_Ingame Start(GameHost host, int stageId) => BallCarouselTests.Started(host, stageId);

    /// <summary>
    /// Finds the id by effect type in the item list, so no item number is fixed here. First takes
    /// the earliest match and throws if no active item has that type.
    /// </summary>
    private static int ItemOf(E_ITEM_ACTIVE_TYPE type) =>
        InventoryMgr.Instance.GetItemCategoryList(E_ITEM_CATEGORY.ACTIVE)!.Values.First(i => i.m_eActiveType == type).m_iItemID;

    /// <summary>
    /// AddCount adds to what is already there, so the exact counts asserted later (3 stocked, 1
    /// used, 2 left) rely on the item starting at zero in a new world.
    /// </summary>
    private static void Stock(int itemID, int count)
    {
        InventoryMgr.Instance.AddCount(itemID, count);
        InventoryMgr.Instance.GetInventoryItem(itemID)!.m_bGetItem = true;
    }

    /// <summary>The stock of the item as the device's saved item record holds it.</summary>
    private static int SavedCount(int itemID)
    {
        // The key depends on the current login kind, so the record must be read while the same
        // login that saved it is active.
        string json = PlayerPrefs.GetString(CommonData.GetLocalKey(CommonData.Instance.LoginKind, E_USER_DATA.DATA_ITEM));
        using var doc = JsonDocument.Parse(json);
        foreach (var e in doc.RootElement.GetProperty("lst_itemData").EnumerateArray())
            if (e.GetProperty("m_iID").GetInt32() == itemID) return e.GetProperty("m_iCount").GetInt32();
        // Minus one means the item has no entry at all, which differs from an entry with count 0:
        // a used-up item is expected to stay in the record with zero.
        return -1;
    }

    /// <summary>The player presses the item button and chooses the item's tile in the quick slot.</summary>
    private static void UseThroughQuickSlot(GameHost host, UI_Ingame hud, int itemID)
    {
        MatchOpeningTests.Tap(host, hud.FindControl("btn_Item_Active")!);
        var slot = Assert.IsType<UIPopup_Simple_ItemQuickslot>(UIMgr.Instance.PeekCurrentPopup());
        // Lets the opened popup run for some frames before its tile is looked up and tapped.
        host.StepFrames(12);
        // Tiles are found by position, not by id, so this relies on the quick slot listing items
        // in the order of the category's keys. An unknown id gives -1 and the lookup below throws.
        int index = InventoryMgr.Instance.GetItemCategoryList(E_ITEM_CATEGORY.ACTIVE)!.Keys.ToList().IndexOf(itemID);
        var tile = slot.lst_QuickObject[index].btn_QuickItem!.gameObject;
        MatchOpeningTests.Tap(host, tile);
    }

    /// <summary>
    /// Names matter here because the items waiting for a player are stored and queried by the
    /// player's name.
    /// </summary>
    private static string RivalName() => Mgr.GetUserInfo(false)!.m_sName;
    private static string LocalName() => Mgr.GetUserInfo(true)!.m_sName;

    /// <summary>The local player throws until the turn passes to the rival, then the rival's aiming starts.</summary>
    private static void PlayToRivalsAiming(GameHost host)
    {
        // A turn can take more than one throw, hence the loop. The limit of four keeps a turn that
        // never passes from looping forever; the last assertion then reports it.
        for (int guard = 0; guard < 4 && Mgr.GetCurrentUserInfo()!.m_bIsLocal; guard++)
        {
            var hud = UIMgr.Instance.GetCurrentUI<UI_Ingame>()!;
            // The && terms bind before the ||, so the wait ends either when the local player can
            // aim with the ball at rest, or as soon as the turn belongs to the rival.
            Assert.True(host.StepUntil(() => Mgr.CurrentPhase == E_PHASE.INPUT && Mgr.ball is { } b && !b.m_bDirection
                && !hud.m_bBallDirection && Mgr.GetCurrentUserInfo()!.m_bIsLocal || !Mgr.GetCurrentUserInfo()!.m_bIsLocal, 30 * 20));
            // The turn may have passed during the wait above, and throwing now would act in the
            // rival's turn.
            if (!Mgr.GetCurrentUserInfo()!.m_bIsLocal) break;
            // Balls in this list mean the ball choice is still open, so it is cancelled and given
            // up to 90 frames to close before the throw.
            if (hud.lst_IngameBall.Count > 0) { hud.btn_Select_Cancel_onClick(); host.StepUntil(() => hud.lst_IngameBall.Count == 0 && !hud.m_bBallDirection, 90); }
            host.StepUntil(() => Mgr.ball is { } b && !b.m_bDirection, 60);
            MatchOpeningTests.Throw(host);
            Assert.True(host.StepUntil(() => Mgr.CurrentPhase == E_PHASE.READY, 30 * 30));
        }
        // Waits for INPUT and not just for the change of player, because the callers check at once
        // that the waiting items have been applied.
        Assert.True(host.StepUntil(() => !Mgr.GetCurrentUserInfo()!.m_bIsLocal && Mgr.CurrentPhase == E_PHASE.INPUT, 30 * 20), "the rival's turn did not come");
    }

    /// <summary>
    /// Each type listed here has its own case in the test's switch. A type added without one would
    /// run only the shared checks and its effect would go untested.
    /// </summary>
    public static IEnumerable<object[]> RivalAimed() => new[]
    {
        new object[] { E_ITEM_ACTIVE_TYPE.BALL_SIZE_DOWN },
        new object[] { E_ITEM_ACTIVE_TYPE.SIGHT_COVER },
        new object[] { E_ITEM_ACTIVE_TYPE.REVERSE },
        new object[] { E_ITEM_ACTIVE_TYPE.OBSTACLE },
        new object[] { E_ITEM_ACTIVE_TYPE.ITEM_LOCK },
        new object[] { E_ITEM_ACTIVE_TYPE.JUDGEMENT_SPEED_UP },
    };

    /// <summary>
    /// Follows one item from the tap to the clean-up: stock falls from 3 to 2 in memory and in the
    /// saved record, the item waits through the player's throws, acts while the rival aims, and is
    /// gone after the rival's throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(RivalAimed))]
    public void An_item_on_the_rival_is_spent_and_saved_then_acts_in_the_rivals_turn(E_ITEM_ACTIVE_TYPE type)
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = Start(host, LEAGUE);
            int id = ItemOf(type);
            Stock(id, 3);
            // Stock changes the inventory directly, so the screen is refreshed before its item
            // button is used.
            hud.UpdateActiveItem();
            UseThroughQuickSlot(host, hud, id);
            Assert.Equal(2, InventoryMgr.Instance.GetItemCount(id));
            Assert.Equal(2, SavedCount(id));
            Assert.True(Mgr.CheckUseItem(RivalName(), id), "the item does not wait for the rival");
            Assert.True(hud.m_useItem);
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() == null, 30), "the quick slot stayed open");
            // One item a turn: the button now opens nothing.
            MatchOpeningTests.Tap(host, hud.FindControl("btn_Item_Active")!);
            Assert.Null(UIMgr.Instance.PeekCurrentPopup());
            // Nothing acts on the thrower now.
            Assert.Equal(1f, Mgr.m_fInputReverse);
            Assert.False(Mgr.m_bItemLock);

            PlayToRivalsAiming(host);
            // The waiting list is already empty when the rival aims, so from here on the effect
            // can only be read from the state of the match, the screen or the ball.
            Assert.False(Mgr.UsingItem(RivalName()));
            switch (type)
            {
                case E_ITEM_ACTIVE_TYPE.BALL_SIZE_DOWN:
                    // The size is waited for, up to 120 frames, while the other effects must
                    // already be there. The comparison allows 0.001 around half size.
                    Assert.True(host.StepUntil(() => Mgr.ball is { } b && MathF.Abs(b.transform.localScale.X - 0.5f) < 1e-3f, 30 * 4), "the rival's ball did not shrink");
                    break;
                case E_ITEM_ACTIVE_TYPE.SIGHT_COVER:
                    // Minus one stands for no running effect; the same value is expected again
                    // after the rival's throw.
                    Assert.NotEqual(-1, Mgr.m_iEffectUniqueID);
                    Assert.True(EffectMgr.Instance.GetEffectObject(Mgr.m_iEffectUniqueID)!.activeSelf);
                    break;
                case E_ITEM_ACTIVE_TYPE.REVERSE: Assert.Equal(-1f, Mgr.m_fInputReverse); break;
                case E_ITEM_ACTIVE_TYPE.OBSTACLE:
                    Assert.NotEmpty(Mgr.lst_ItemObstacle);
                    Assert.All(Mgr.lst_ItemObstacle, o => Assert.False(o.m_bMove));
                    break;
                case E_ITEM_ACTIVE_TYPE.ITEM_LOCK: Assert.True(Mgr.m_bItemLock); break;
                case E_ITEM_ACTIVE_TYPE.JUDGEMENT_SPEED_UP: Assert.Equal(60f, hud.m_fJudgementRate); break;
            }
            // The rival's throw clears what the items left behind.
            Assert.True(host.StepUntil(() => Mgr.CurrentPhase == E_PHASE.READY, 30 * 40));
            Assert.Equal(-1, Mgr.m_iEffectUniqueID);
            Assert.Empty(Mgr.lst_ItemObstacle);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    /// <summary>
    /// Items for the user skip the waiting list, so their effects are checked in the same turn
    /// without any throw.
    /// </summary>
    [Fact]
    public void Items_on_the_user_act_at_once_size_shield_and_a_second_ball()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = Start(host, LEAGUE);
            var me = Mgr.GetCurrentUserInfo()!;
            int up = ItemOf(E_ITEM_ACTIVE_TYPE.BALL_SIZE_UP), shield = ItemOf(E_ITEM_ACTIVE_TYPE.SHIELD), twin = ItemOf(E_ITEM_ACTIVE_TYPE.BALL_DOUBLE);
            foreach (int id in new[] { up, shield, twin }) Stock(id, 1);
            hud.UpdateActiveItem();
            // The target follows from the item itself: the second ball belongs to the local
            // player, whereas the items in RivalAimed end up under the rival's name.
            Assert.Equal(LocalName(), Mgr.GetTarget(InventoryMgr.Instance.GetInventoryItem(twin)!));

            UseThroughQuickSlot(host, hud, up);
            Assert.Equal(1.5f, Mgr.ball!.transform.localScale.X, 3);
            // Growing the ball changes more than its scale: its height and the mass factor are set
            // too, and all three must agree for the larger ball.
            Assert.Equal(0.21f, Mgr.ball.transform.position.Y, 3);
            Assert.Equal(1.5f, Mgr.m_fMassOffset);
            Assert.Equal(0, InventoryMgr.Instance.GetItemCount(up));
            Assert.Equal(0, SavedCount(up));
            Assert.True(host.StepUntil(() => hud.FindPath("Center/UseItemMessage")!.gameObject.activeSelf, 5), "no item message");

            // The next turn allows another item: here straight from the screen, as the quick slot asks it.
            hud.m_useItem = false;
            hud.UseItem(shield);
            Assert.True(me.m_bShield);
            // The use flag is not cleared after the shield, so this step depends on UseItem itself
            // accepting a second item. The limit of one a turn is checked at the button, in the
            // test above.
            hud.UseItem(twin);
            Assert.NotNull(Mgr.itemBall);
            Assert.Equal("ItemBall", Mgr.itemBall!.gameObject.name);
            // The second ball is a separate object placed to the positive X side of the main one,
            // exactly one interval away.
            Assert.Equal(Mgr.GetAddballInterval(), Mgr.itemBall.transform.position.X - Mgr.ball.transform.position.X, 3);
            Assert.True(Mgr.m_bAddBall);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void A_shield_absorbs_the_first_waiting_item_and_the_second_acts()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            Start(host, LEAGUE);
            var me = Mgr.GetCurrentUserInfo()!;
            me.m_bShield = true;
            // Fills the waiting list by hand, so no stock is needed. The order matters: the shield
            // takes the first entry, the lock, and leaves the reverse to act.
            Mgr.m_dicUsingItem[me.m_sName] = new List<Item>
            {
                InventoryMgr.Instance.GetItemInfo(ItemOf(E_ITEM_ACTIVE_TYPE.ITEM_LOCK))!,
                InventoryMgr.Instance.GetItemInfo(ItemOf(E_ITEM_ACTIVE_TYPE.REVERSE))!,
            };
            // Returns the last item that took effect, so the absorbed lock must not be the result.
            var last = Mgr.ApplyTargetItem(me.m_sName);
            Assert.Equal(E_ITEM_ACTIVE_TYPE.REVERSE, last!.m_eActiveType);
            Assert.False(me.m_bShield);
            Assert.Equal(-1f, Mgr.m_fInputReverse);
            // Two more frames give a lock that starts late the chance to show itself before it is
            // ruled out.
            host.StepFrames(2);
            Assert.False(Mgr.m_bItemLock);
            Assert.False(Mgr.UsingItem(me.m_sName));
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    /// <summary>
    /// Calls UseItem directly, so the refusal is checked at the screen and not at the quick slot.
    /// Stock must stay at 1 and the turn's use must remain free.
    /// </summary>
    [Fact]
    public void In_stage_play_an_item_for_a_rival_or_a_shield_is_refused_and_nothing_is_spent()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = Start(host, STAGE);
            foreach (var type in new[] { E_ITEM_ACTIVE_TYPE.BALL_SIZE_DOWN, E_ITEM_ACTIVE_TYPE.SHIELD })
            {
                int id = ItemOf(type);
                Stock(id, 1);
                hud.UseItem(id);
                var dlg = Assert.IsType<UIPopup_OneButton>(UIMgr.Instance.PeekCurrentPopup());
                Assert.Equal(UIShared.Text(900000474), dlg.GetLabelTxt("txt_Desc")!.text);
                Assert.Equal(1, InventoryMgr.Instance.GetItemCount(id));
                Assert.False(hud.m_useItem);
                // Closes the notice so that the next round finds its own dialog on top and not the
                // one from this round.
                UIMgr.Instance.PopAllUIPopup();
            }
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void A_tile_without_stock_is_grey_and_tells_the_player_there_is_none()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = Start(host, STAGE);
            int up = ItemOf(E_ITEM_ACTIVE_TYPE.BALL_SIZE_UP);
            Stock(up, 1);
            hud.UpdateActiveItem();
            MatchOpeningTests.Tap(host, hud.FindControl("btn_Item_Active")!);
            var slot = Assert.IsType<UIPopup_Simple_ItemQuickslot>(UIMgr.Instance.PeekCurrentPopup());
            var ids = InventoryMgr.Instance.GetItemCategoryList(E_ITEM_CATEGORY.ACTIVE)!.Keys.ToList();
            Assert.Equal(ids.Count, slot.lst_QuickObject.Count);
            int max = Util.GetSystemValue(E_SYSTEM.ACTIVE_MAX_COUNT);
            for (int i = 0; i < ids.Count; i++)
            {
                var tile = slot.lst_QuickObject[i];
                bool mine = ids[i] == up;
                Assert.Equal(mine ? $"1/{max}" : $"0/{max}", tile.txt_ItemCount!.text);
                // W is the icon's alpha: full for the one stocked item, and 100/255, about 0.39,
                // for the tiles with no stock.
                Assert.Equal(mine ? 1f : 100f / 255f, tile.img_Icon!.color.W, 3);
            }
            int empty = ids.First(i => i != up);
            // The handler is called with an id that has no stock. Its notice opens above the quick
            // slot, so the topmost popup is now the dialog.
            slot.btn_ActiveItemEquip_onClick(empty);
            var dlg = Assert.IsType<UIPopup_OneButton>(UIMgr.Instance.PeekCurrentPopup());
            Assert.Equal(UIShared.Text(900000100), dlg.GetLabelTxt("txt_Desc")!.text);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void Using_an_item_already_waiting_for_its_target_shows_the_notice_for_a_second()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = Start(host, LEAGUE);
            int id = ItemOf(E_ITEM_ACTIVE_TYPE.REVERSE);
            Stock(id, 2);
            hud.UpdateActiveItem();
            // Puts the item in the rival's list without spending any, so the stock of 2 must be
            // unchanged after the refused second use.
            Mgr.AddUsingItem(RivalName(), id);
            MatchOpeningTests.Tap(host, hud.FindControl("btn_Item_Active")!);
            var slot = Assert.IsType<UIPopup_Simple_ItemQuickslot>(UIMgr.Instance.PeekCurrentPopup());
            hud.UseItem(id);
            // The refusal keeps the same quick slot on top and shows the notice inside it; no
            // dialog is opened.
            Assert.Same(slot, UIMgr.Instance.PeekCurrentPopup());
            Assert.True(slot.m_bOverlap);
            Assert.True(slot.FindControl("txt_UseItem")!.activeSelf);
            Assert.Equal(2, InventoryMgr.Instance.GetItemCount(id));
            // At 30 frames a second, 33 frames are 1.1 seconds, just past the second for which the
            // notice stays.
            host.StepFrames(33);
            Assert.False(slot.m_bOverlap);
            Assert.False(slot.FindControl("txt_UseItem")!.activeSelf);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void The_computer_uses_its_item_on_the_player_which_acts_in_the_players_next_turn()
    {
        // Collects the steps that put the changed table rows back. It is declared outside the try
        // so the finally block can run it, and stays null if the test fails before a row is
        // changed.
        Action? restore = null;
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            Start(host, LEAGUE);
            var rival = (UserInfo_AI)Mgr.GetUserInfo(false)!;
            int reverse = ItemOf(E_ITEM_ACTIVE_TYPE.REVERSE);
            // This rival always uses an item, and it is the reverse (the rows get their own numbers back after).
            foreach (int level in new[] { rival.m_iAILevel_Power, rival.m_iAILevel_Curve }.Distinct())
            {
                var row = KTableHelper.GetAIStatusTable(level)!;
                // Distinct matters for this copy. With equal levels the same row would be visited
                // twice, the second copy would hold the altered numbers, and restoring in order
                // would leave those in place.
                var (percent, ids) = (row.m_nItemPercent, row.m_nItemID);
                restore += () => { row.m_nItemPercent = percent; row.m_nItemID = ids; };
                // A value above 100 makes the chance certain, and three equal ids make the pick
                // the same whichever entry is chosen.
                row.m_nItemPercent = 101;
                row.m_nItemID = new[] { reverse, reverse, reverse };
            }
            PlayToRivalsAiming(host);
            Assert.True(host.StepUntil(() => Mgr.CheckUseItem(LocalName(), reverse), 30 * 3), "the computer used no item");
            Assert.Equal(LocalName(), Mgr.GetAITarget(InventoryMgr.Instance.GetItemInfo(reverse)!));
            Assert.True(host.StepUntil(() => Mgr.GetCurrentUserInfo()!.m_bIsLocal && Mgr.CurrentPhase == E_PHASE.INPUT, 30 * 40), "the turn did not come back");
            Assert.Equal(-1f, Mgr.m_fInputReverse);
            // The factor must reach the input object as well as the match manager, since both hold
            // their own value.
            Assert.Equal(-1f, Mgr.m_cInput!.m_fReverse);
            Assert.False(Mgr.UsingItem(LocalName()));
        }
        finally { restore?.Invoke(); BallCarouselTests.EndMatch(); }
    }
}
