using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>The league-box slots with their box pop-up, and the free box: what they pay, once, and what they refuse.</summary>
public class BoxPopupTests
{
    private const int TimedBox = 603000101;
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private static int Sys(E_SYSTEM k) => Util.GetSystemValue(k);
    private static Box Record => SaveUserData.GetUserData<Box>(E_USER_DATA.DATA_BOX)!;
    private static int Gems => SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL);
    private static int Gold => SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);

    /// <summary>The saved slot as a fresh load would read it.</summary>
    private static LeagueBox Saved(int slot) => Record.lst_ProbabilityItems[slot];

    private static LobbyRig Lobby(int boxes, bool freeOpensLeft = false)
    {
        GameClock.Freeze(Noon);
        var rig = new LobbyRig(beforeScreen: () =>
        {
            for (int i = 0; i < boxes; i++) Assert.True(SaveUserData.AddProbabilityItem(new ProbabilityItemBox(TimedBox)));
            Record.m_iBoxFreeOpenCount = freeOpensLeft ? 0 : Sys(E_SYSTEM.FIRST_USER_BOX_FREE_COUNT);
            SaveUserData.AddJewel(500, true);
        });
        rig.Frames(20);
        rig.Mgr.PopAllUIPopup();
        rig.Frames(2);
        return rig;
    }

    private static UIPopup_Box_Open TapSlot(LobbyRig rig, int slot)
    {
        rig.Tap(rig.Lobby!, string.Format("btn_BoxSlot_0{0}", slot + 1));
        return Assert.IsType<UIPopup_Box_Open>(rig.Mgr.PeekCurrentPopup());
    }

    [Fact]
    public void A_box_is_started_finished_for_gems_and_paid_once_from_its_slot()
    {
        try
        {
            using var rig = Lobby(2);
            var p = TapSlot(rig, 0);
            Assert.True(p.m_bOpenPossible);
            rig.Tap(p, "btn_Open");
            rig.Frames(10);
            Assert.True(Saved(0).m_bOpen);
            Assert.False(Saved(0).m_bCompleteOpen);
            Assert.Equal(Noon.Ticks, Saved(0).m_lOpenStartTime);

            // A second box may not start while the first runs: its open button finishes it at its full price.
            var other = TapSlot(rig, 1);
            Assert.False(other.m_bOpenPossible);
            rig.Mgr.PopAllUIPopup();
            rig.Frames(2);

            // An hour later the first one is finished now for the minutes left over the discount rate.
            GameClock.Freeze(Noon.AddMinutes(60));
            var box = new ProbabilityItemBox(TimedBox);
            int left = box.m_iOpneTime - 60;
            int price = (int)Math.Ceiling(left / (double)Sys(E_SYSTEM.OPEN_TIME_DISCOUNT));
            int gems = Gems;
            p = TapSlot(rig, 0);
            rig.Tap(p, "btn_Open");
            rig.Frames(10);
            Assert.Equal(gems - price, Gems);
            Assert.True(Saved(0).m_bCompleteOpen);

            // Touching the ready slot grants the contents and the gold, and empties the saved slot.
            int gold = Gold;
            rig.Tap(rig.Lobby!, "btn_BoxSlot_01");
            Assert.Equal(0, Saved(0).m_iItemBoxID);
            Assert.Equal(gold + box.m_iMaxGold, Gold);
            rig.Mgr.PopAllUIPopup();
            rig.Tap(rig.Lobby!, "btn_BoxSlot_01");
            Assert.Equal(gold + box.m_iMaxGold, Gold);
            Assert.Null(rig.Mgr.PeekCurrentPopup());
        }
        finally { GameClock.UseSystemClock(); }
    }

    [Fact]
    public void A_box_still_timing_pays_nothing_and_too_few_gems_change_nothing()
    {
        try
        {
            using var rig = Lobby(1);
            rig.Tap(TapSlot(rig, 0), "btn_Open");
            rig.Frames(10);
            int gold = Gold;
            // Still timing: the slot opens the pop-up again instead of paying.
            var p = TapSlot(rig, 0);
            Assert.Equal(gold, Gold);
            Assert.Equal(TimedBox, Saved(0).m_iItemBoxID);
            SaveUserData.AddJewel(-Gems, true);
            rig.Tap(p, "btn_Open");
            rig.Frames(5);
            Assert.False(Saved(0).m_bCompleteOpen);
            Assert.False(p.m_bBuyPress);
            Assert.Equal(0, Gems);
        }
        finally { GameClock.UseSystemClock(); }
    }

    public static TheoryData<int, int> Remaining => new() { { 61, 0 }, { 240, 2 }, { 1, 0 }, { 0, 0 }, { -5, 1 } };

    /// <summary>Time left and price: start + time - now - skips x advert minutes; the price is the minutes over the rate, rounded up, or the box's own price once the time is up.</summary>
    [Theory]
    [MemberData(nameof(Remaining))]
    public void The_remaining_time_and_open_now_price_follow_the_clock_and_the_adverts(int minutesLeftBeforeSkips, int skips)
    {
        try
        {
            using var rig = Lobby(0);
            var box = new ProbabilityItemBox(TimedBox) { m_bOpen = true, m_iSkipCount = skips };
            int perAd = Sys(E_SYSTEM.BOX_OPEN_AD);
            box.m_lOpenStartTime = Noon.AddMinutes(minutesLeftBeforeSkips - box.m_iOpneTime).Ticks;
            var view = new UI_ProbabilityBox(box, null, 1);
            double left = minutesLeftBeforeSkips - skips * perAd;
            Assert.Equal(left, view.GetRemainTime().TotalMinutes, 6);
            int want = left > 0 ? (int)Math.Ceiling(left / Sys(E_SYSTEM.OPEN_TIME_DISCOUNT)) : box.m_iOpenGold;
            Assert.Equal(want, view.GetOpenGold());
        }
        finally { GameClock.UseSystemClock(); }
    }

    [Fact]
    public void An_advert_skip_takes_time_off_once_per_cool_down_and_a_free_open_is_ready_at_once()
    {
        try
        {
            using var rig = Lobby(2, freeOpensLeft: true);
            rig.Tap(TapSlot(rig, 0), "btn_Open");
            rig.Frames(10);
            Assert.True(Saved(0).m_bCompleteOpen);
            Assert.Equal(Noon.Ticks, Saved(0).m_lOpenStartTime);
            Assert.Equal(1, Record.m_iBoxFreeOpenCount);

            Record.m_iBoxFreeOpenCount = Sys(E_SYSTEM.FIRST_USER_BOX_FREE_COUNT);
            var p = TapSlot(rig, 1);
            rig.Tap(p, "btn_Open");
            rig.Frames(10);
            p = TapSlot(rig, 1);
            Assert.True(p.FindControl("btn_AD")!.activeSelf);
            rig.Tap(p, "btn_AD");
            Assert.Single(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW));
            p.SkipTime();
            rig.Frames(20);
            Assert.Equal(1, Saved(1).m_iSkipCount);
            // During the cool-down the advert button asks for nothing.
            p = TapSlot(rig, 1);
            rig.Tap(p, "btn_AD");
            Assert.Single(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW));
            rig.Mgr.PopAllUIPopup();
            GameClock.Freeze(Noon.AddMinutes(Sys(E_SYSTEM.BOX_OPEN_AD_COOL) + 1));
            p = TapSlot(rig, 1);
            rig.Tap(p, "btn_AD");
            Assert.Equal(2, rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW).Count);
        }
        finally { GameClock.UseSystemClock(); }
    }

    [Fact]
    public void The_free_box_pays_its_gold_once_per_period_and_its_four_advert_steps_in_order()
    {
        try
        {
            using var rig = Lobby(0);
            var p = Assert.IsType<UIPopup_FreeBox>(rig.Mgr.AddUIPopup("UIPopup_FreeBox"));
            p.InitWindow();
            rig.Frames(15);
            int gold = Gold;
            rig.Tap(p, "btn_Free");
            rig.Tap(p, "btn_Free");
            Assert.Equal(gold + Sys(E_SYSTEM.FREE_GOLD), Gold);
            Assert.Equal(Noon.Ticks, Record.m_fFreeBoxOpenTime);
            GameClock.Freeze(Noon.AddSeconds(Sys(E_SYSTEM.FREE_BOX_OPEN_TIME) + 1));
            rig.Frames(2);
            rig.Tap(p, "btn_Free");
            Assert.Equal(gold + 2 * Sys(E_SYSTEM.FREE_GOLD), Gold);

            // Only the next step asks for an advert and says so; the later grey ones say they come later.
            Assert.Equal(UIShared.Text(900000122), p.GetLabelTxt("txt_Step_01_btn_Name")!.text);
            foreach (int later in new[] { 2, 3, 4 })
            {
                Assert.Equal(UIShared.Text(900000812), p.GetLabelTxt($"txt_Step_0{later}_btn_Name")!.text);
                Assert.NotEqual(UIShared.Text(900000122), p.GetLabelTxt($"txt_Step_0{later}_btn_Name")!.text);
            }
            rig.Tap(p, "btn_Step_02");
            Assert.Empty(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW));
            rig.Tap(p, "btn_Step_01");
            var ad = Assert.IsType<StructAD>(Assert.Single(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW)).P1);
            Assert.Equal(E_AD_REWARD_TYPE.FREE_GOLD, ad.m_iRewardType);
            gold = Gold;
            int gems = Gems;
            var taken = new List<int>();
            for (int step = 1; step <= 5; step++)
            {
                var popup = (UIPopup_FreeBox)rig.Mgr.AddUIPopup("UIPopup_FreeBox")!;
                popup.InitWindow();
                popup.ADReward(step - 1);
                rig.Mgr.PopAllUIPopup();
                taken.Add(Record.m_iDailyBonus);
            }
            Assert.Equal(new[] { 1, 2, 3, 4, 5 }, taken);
            Assert.Equal(gold + Sys(E_SYSTEM.AD_GOLD_MULTIPLE), Gold);
            Assert.Equal(gems + Sys(E_SYSTEM.FREE_DAILY_JEWEL_COUNT), Gems);
            // After the UTC midnight following the last advert the steps start again.
            GameClock.Freeze(Noon.AddDays(1));
            ((UIPopup_FreeBox)rig.Mgr.AddUIPopup("UIPopup_FreeBox")!).InitWindow();
            Assert.Equal(0, Record.m_iDailyBonus);
        }
        finally { GameClock.UseSystemClock(); }
    }

    /// <summary>The free box's wait and the slots' countdowns read in hours and minutes with their units, in each language.</summary>
    [Theory]
    [InlineData(LANGUAGE.ENGLISH, "3h 59m", "1h 1m", "Free box: ")]
    [InlineData(LANGUAGE.GERMAN, "3 h 59 min", "1 h 1 min", "Gratisbox: ")]
    public void The_box_timers_write_hours_and_minutes_with_their_units(LANGUAGE language, string freeWait, string slotWait, string freeLabel)
    {
        var c = CommonData.Instance;
        try
        {
            using var rig = Lobby(1);
            c.CURR_LANGUAGE = language;
            var p = Assert.IsType<UIPopup_FreeBox>(rig.Mgr.AddUIPopup("UIPopup_FreeBox"));
            p.InitWindow();
            rig.Frames(15);
            rig.Tap(p, "btn_Free");
            Assert.Equal(4 * 3600, Sys(E_SYSTEM.FREE_BOX_OPEN_TIME));
            // A minute and a half later: 3 h 58.5 min left reads as the minute it is in, and it moves with the clock.
            GameClock.Freeze(Noon.AddSeconds(90));
            rig.Frames(2);
            Assert.Equal(freeWait, p.GetLabelTxt("txt_FreeTime")!.text);
            GameClock.Freeze(Noon.AddSeconds(150));
            rig.Frames(2);
            Assert.NotEqual(freeWait, p.GetLabelTxt("txt_FreeTime")!.text);
            var period = p.GetLabelTxt("txt_Free_Time")!;
            if (period.gameObject.activeSelf) Assert.StartsWith(freeLabel, period.text);
            rig.Mgr.PopAllUIPopup();

            // A league box started in the first slot, with 61 minutes to go.
            rig.Frames(2);
            rig.Tap(TapSlot(rig, 0), "btn_Open");
            rig.Frames(10);
            Assert.True(Saved(0).m_bOpen);
            GameClock.Freeze(GameClock.FromTicks(Saved(0).m_lOpenStartTime).AddMinutes(Saved(0).m_iOpneTime - 61));
            rig.Frames(40);
            Assert.Equal(slotWait, rig.Lobby!.GetLabelTxt("txt_BoxSlot_01_Time")!.text);
        }
        finally
        {
            c.CURR_LANGUAGE = LANGUAGE.ENGLISH;
            GameClock.UseSystemClock();
        }
    }
}
