using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>The reward wheel: its weighted draw, one advert-paid spin per cool-down, the stop landing in the drawn slot, the win paid once.</summary>
public class RoulettePopupTests
{
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private static List<DailyWheelTable> Rows(params int[] weights) =>
        weights.Select(w => new DailyWheelTable { m_nPercent = w, m_nItemType = (int)E_ITEM_GROUP_TYPE.GOLD }).ToList();

    /// <summary>Slot 0 holds the range; weights of 0 or past 999999 never win and add nothing.</summary>
    [Theory]
    [InlineData(new[] { 1000000, 500000, 500000 }, 0, 1)]
    [InlineData(new[] { 1000000, 500000, 500000 }, 500000, 1)]
    [InlineData(new[] { 1000000, 500000, 500000 }, 500001, 2)]
    [InlineData(new[] { 1000000, 0, 1000000, 400000, 600000 }, 0, 3)]
    [InlineData(new[] { 1000000, 0, 1000000, 400000, 600000 }, 400001, 4)]
    [InlineData(new[] { 1000000, 100000, 100000 }, 999999, 0)]
    public void The_draw_walks_the_counted_weights_to_the_roll(int[] weights, int roll, int want)
    {
        var rows = Rows(weights);
        int range = -1;
        Assert.Equal(want, UIPopup_Roulette.GetRewardIndex(rows, r => { range = r; return roll; }));
        Assert.Equal(weights[0], range);
    }

    /// <summary>Seeded draws covering gold, stamina, gems, an active item, a box and ball pieces, the same way on every run.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(17)]
    public void A_paid_spin_stops_in_its_drawn_slot_pays_once_and_the_wheel_then_cools_down(int seed)
    {
        var random = GameRandom.Source;
        try
        {
            using var rig = LobbyAtNoon(seed);
            Assert.True(SaveUserData.GetRouletPossible());
            var wheel = OpenWheel(rig);
            // Stop before the advert has paid does nothing.
            wheel.btn_Stop_onClick();
            Assert.False(wheel.m_bStop);
            rig.Tap(wheel, "btn_Choice");
            var ad = Assert.IsType<StructAD>(Assert.Single(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW)).P1);
            Assert.Equal(E_AD_REWARD_TYPE.FREE_ROULET, ad.m_iRewardType);

            wheel.RewardAD();
            wheel.RewardAD();
            Assert.False(SaveUserData.GetRouletPossible());
            rig.Seconds(1.5f);
            Assert.True(wheel.m_bSpining);
            rig.Tap(wheel, "btn_Close");
            rig.Mgr.PopUIPopup(false);
            rig.Frames(20);
            Assert.Same(wheel, rig.Mgr.PeekCurrentPopup());

            var row = wheel.Rows()[wheel.DrawnIndex];
            var kind = (E_ITEM_GROUP_TYPE)row.m_nItemType;
            // A kind not owned yet counts as none.
            int before = Math.Max(0, RewardList.GetCurrentCount(kind, row.m_nReward));
            int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
            var parts = wheel.FindControl("img_Roulette_parts")!.transform;
            rig.Tap(wheel, "btn_Roulette_spin");
            Assert.True(wheel.m_bStop);
            int frames = 0;
            while (!wheel.m_uArrowEffect!.activeSelf && frames++ < 600) rig.Frames(1);
            Assert.True(wheel.m_uArrowEffect.activeSelf, "the wheel stopped");
            // Settled at minus the stop point, within one creeping frame.
            float angle = parts.localEulerAngles.Z;
            float want = ((-wheel.StopPoint) % 360f + 360f) % 360f;
            float off = MathF.Abs(((angle - want) % 360f + 540f) % 360f - 180f);
            Assert.True(off <= UIPopup_Roulette.MIN_SPEED * 3f / 30f + 0.5f, $"angle {angle}, want {want}");
            Assert.InRange(wheel.StopPoint - (wheel.DrawnIndex - 1) * UIPopup_Roulette.SLICE, -UIPopup_Roulette.JITTER, UIPopup_Roulette.JITTER);

            rig.Seconds(5f);
            Assert.DoesNotContain(wheel, rig.Mgr._stackPopup);
            if (wheel.DrawnIndex > 0 && kind != E_ITEM_GROUP_TYPE.BOX)
                Assert.Equal(before + row.m_nCount, RewardList.GetCurrentCount(kind, row.m_nReward));
            if (kind == E_ITEM_GROUP_TYPE.BOX)
                Assert.Equal(gold + new ProbabilityItemBox(row.m_nReward).m_iMaxGold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
            Assert.Equal(wheel.DrawnIndex > 0, wheel.Granted != null);

            // Cooling down: the advert button is replaced by the time left and asks for nothing.
            rig.Mgr.PopAllUIPopup();
            var again = OpenWheel(rig);
            Assert.False(again.FindControl("btn_Choice")!.activeSelf);
            Assert.True(again.FindControl("btn_Disable")!.activeSelf);
            again.btn_Choice_onClick();
            Assert.Single(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW));
            GameClock.Freeze(Noon.AddMinutes(Util.GetSystemValue(E_SYSTEM.ROULET_COOL_TIME) + 1));
            Assert.True(SaveUserData.GetRouletPossible());
        }
        finally { GameClock.UseSystemClock(); GameRandom.Source = random; }
    }

    /// <summary>The run ends while the wheel turns (a kill: nothing after the advert's payment runs): the next lobby entry pays the drawn slot, once.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void A_spin_cut_off_by_the_end_of_the_run_pays_its_prize_once_on_the_next_lobby_entry(int seed)
    {
        var random = GameRandom.Source;
        try
        {
            using var rig = LobbyAtNoon(seed);
            var wheel = OpenWheel(rig);
            wheel.RewardAD();
            rig.Seconds(1f);
            Assert.True(wheel.m_bSpining);
            Assert.True(wheel.DrawnIndex > 0, "the seed draws a prize");
            var row = wheel.Rows()[wheel.DrawnIndex];
            var kind = (E_ITEM_GROUP_TYPE)row.m_nItemType;
            int Held() => kind == E_ITEM_GROUP_TYPE.BOX ? SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD) : Math.Max(0, RewardList.GetCurrentCount(kind, row.m_nReward));
            int prize = kind == E_ITEM_GROUP_TYPE.BOX ? new ProbabilityItemBox(row.m_nReward).m_iMaxGold : row.m_nCount;

            // The restart: only what was saved comes back, and the lobby is entered again.
            SaveUserData.dic_SaveUserData = new Dictionary<E_USER_DATA, Data?>();
            CommonData.Instance.CreateAndLoadUserData();
            Assert.False(SaveUserData.GetRouletPossible());
            Assert.True(SaveUserData.HasRouletPrize());
            int before = Held();
            EnterLobbyAgain(rig);
            Assert.Equal(before + prize, Held());
            Assert.IsType<UIPopup_Reward_Direction>(rig.Mgr.PeekCurrentPopup());

            // Paid once: neither the old spin finishing nor later lobby entries pay it again.
            rig.Mgr.PopAllUIPopup();
            EnterLobbyAgain(rig);
            SaveUserData.dic_SaveUserData = new Dictionary<E_USER_DATA, Data?>();
            CommonData.Instance.CreateAndLoadUserData();
            Assert.Equal(before + prize, Held());
            Assert.False(SaveUserData.HasRouletPrize());
        }
        finally { GameClock.UseSystemClock(); GameRandom.Source = random; }
    }

    private static void EnterLobbyAgain(LobbyRig rig)
    {
        Assert.True(SceneMgr.Instance.SetScene(SceneID.INTRO, true));
        rig.Frames(5);
        Assert.True(SceneMgr.Instance.SetScene(SceneID.LOBBY, true));
        rig.Seconds(8f);
    }

    /// <summary>The lobby at a fixed noon with the draws seeded, every entry pop-up put away.</summary>
    private static LobbyRig LobbyAtNoon(int seed)
    {
        GameClock.Freeze(Noon);
        GameRandom.Seed(seed);
        var rig = new LobbyRig();
        rig.Frames(20);
        rig.Mgr.PopAllUIPopup();
        rig.Frames(2);
        return rig;
    }

    private static UIPopup_Roulette OpenWheel(LobbyRig rig)
    {
        rig.Tap(rig.Lobby!, "btn_Roulette");
        rig.Frames(10);
        return Assert.IsType<UIPopup_Roulette>(rig.Mgr.PeekCurrentPopup());
    }
}
