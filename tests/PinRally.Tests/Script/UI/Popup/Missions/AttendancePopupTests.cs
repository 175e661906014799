/*
 * Plays the attendance book through the lobby's own buttons with the clock frozen at a fixed noon.
 * Lobby builds the rig and clears its pop-ups, Book opens the book, and Amount reads the balance
 * that a day's row pays into. The tests claim a day plainly, doubled after an advert, and after an
 * advert that never came, comparing the saved record and the balance before and after. The clock
 * and the advert switch are static, so each test restores what it changed in its finally block.
 */
using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>The attendance book: one day a UTC day, in order, paid once, doubled by an advert.</summary>
public class AttendancePopupTests
{
    /// <summary>
    /// Midday keeps a claim well away from the UTC day change, and one day earlier is plainly the
    /// previous UTC day.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private static Attendance Record => SaveUserData.GetUserData<Attendance>(E_USER_DATA.DATA_ATTENDANCE)!;

    /// <summary>
    /// The clock is frozen before the rig is built, so the lobby starts on the fixed day. The
    /// caller disposes the rig and gives the system clock back.
    /// </summary>
    private static LobbyRig Lobby()
    {
        GameClock.Freeze(Noon);
        var rig = new LobbyRig();
        rig.Frames(20);
        rig.Mgr.PopAllUIPopup();
        rig.Frames(2);
        return rig;
    }

    private static UIPopup_Daily_Reward Book(LobbyRig rig)
    {
        rig.Tap(rig.Lobby!, "btn_Attend");
        rig.Frames(10);
        return Assert.IsType<UIPopup_Daily_Reward>(rig.Mgr.PeekCurrentPopup());
    }

    /// <summary>
    /// A row names its item by type and id, so the same helper works whatever kind of reward the
    /// day holds.
    /// </summary>
    private static int Amount(DailyRewardTable row) => RewardList.GetCurrentCount((E_ITEM_GROUP_TYPE)row.m_nItemType, row.m_nReward);

    [Fact]
    public void A_day_is_taken_once_in_order_and_the_next_waits_for_the_utc_midnight()
    {
        try
        {
            using var rig = Lobby();
            var book = Book(rig);
            var day1 = book.FindTable(1)!;
            Assert.True(book.FindControl("img_D_Select_01")!.activeSelf);
            Assert.False(book.FindControl("img_D_Select_02")!.activeSelf);
            // A later day opens nothing.
            rig.Tap(book, "btn_D_Reward_Slot_02");
            Assert.Same(book, rig.Mgr.PeekCurrentPopup());
            // Read after the refused tap on day 2 and before the claim, so the difference below is
            // day 1's payment alone.
            int before = Amount(day1);
            rig.Tap(book, "btn_D_Reward_Slot_01");
            var choice = Assert.IsType<UIPopup_TwoButton_Icon>(rig.Mgr.PeekCurrentPopup());
            rig.Tap(choice, "btn_Left");
            rig.Frames(5);
            Assert.True(book.m_bLock);
            // While the claim runs the book cannot be closed.
            rig.Mgr.PopUIPopup(false);
            rig.Frames(1);
            rig.Tap(book, "btn_Close");
            Assert.Contains(book, rig.Mgr._stackPopup);
            // Four seconds let the claim finish, pay and close the book. The frozen clock does not
            // move meanwhile, which is why the saved time can be compared with Noon to the tick.
            rig.Seconds(4f);
            Assert.Equal(1, Record.m_iCount);
            Assert.Equal(Noon.Ticks, Record.m_lLastAttendTime);
            Assert.Equal(before + day1.m_nCount, Amount(day1));
            Assert.DoesNotContain(book, rig.Mgr._stackPopup);

            // The same UTC day: day 2 refuses and day 1 is no longer pressable.
            rig.Mgr.PopAllUIPopup();
            book = Book(rig);
            Assert.True(book.FindControl("img_D_Complete_01")!.activeSelf);
            // Neither tap may open a choice: day 2 is next in order but its UTC day has not come,
            // and day 1 is already taken.
            rig.Tap(book, "btn_D_Reward_Slot_02");
            rig.Tap(book, "btn_D_Reward_Slot_01");
            Assert.Same(book, rig.Mgr.PeekCurrentPopup());
            Assert.Equal(1, Record.m_iCount);
            // The countdown runs to the next claim instead of saying a day can be taken.
            Assert.NotEqual(UIShared.Text(900000621), book.GetLabelTxt("txt_Roulette_info")!.text);
        }
        finally { GameClock.UseSystemClock(); }
    }

    [Fact]
    public void A_doubled_day_pays_twice_its_count_after_the_advert_and_a_failed_advert_keeps_it_claimable()
    {
        try
        {
            using var rig = Lobby();
            // The record is set by hand to one day taken, the last on the previous UTC day, which
            // makes day 2 the one due now.
            Record.m_iCount = 1;
            Record.m_lLastAttendTime = Noon.AddDays(-1).Ticks;
            var book = Book(rig);
            var day2 = book.FindTable(2)!;
            int before = Amount(day2);

            rig.Tap(book, "btn_D_Reward_Slot_02");
            rig.Tap(rig.Mgr.PeekCurrentPopup()!, "btn_Right");
            rig.Seconds(1.5f);
            // Assert.Single also proves that the press asked for one advert, not several. The
            // value it carries is kept, as it is handed back to DoubleReward further down.
            var ad = Assert.IsType<StructAD>(Assert.Single(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW)).P1);
            Assert.Equal(E_AD_REWARD_TYPE.ATTEND_BONUS, ad.m_iRewardType);
            Assert.Equal(2, ad.m_iRewardValue);
            Assert.True(book.m_bLock);
            // Calling ADFail directly plays the part of an advert that failed: the lock must open
            // and the count stay at 1, so day 2 can be pressed again.
            book.ADFail();
            Assert.False(book.m_bLock);
            Assert.Equal(1, Record.m_iCount);

            rig.Tap(book, "btn_D_Reward_Slot_02");
            rig.Tap(rig.Mgr.PeekCurrentPopup()!, "btn_Right");
            // The reward is delivered twice in a row and only the first may count. With a day
            // worth 10 the balance must rise by 20, not 40, and the record must go from 1 to 2,
            // not 3.
            book.DoubleReward(ad.m_iRewardValue);
            book.DoubleReward(ad.m_iRewardValue);
            rig.Seconds(4f);
            Assert.Equal(2, Record.m_iCount);
            Assert.Equal(before + 2 * day2.m_nCount, Amount(day2));
        }
        finally { GameClock.UseSystemClock(); }
    }

    [Fact]
    public void With_no_advert_to_give_the_doubling_leaves_the_book_free_to_claim_or_close()
    {
        // Kept so that finally can put it back; the switch is static and would otherwise stay off
        // for later tests.
        bool ads = GPGSMgr.AdvertsAvailable;
        GameClock.Freeze(Noon);
        try
        {
            GPGSMgr.AdvertsAvailable = false;
            // This rig runs a real LobbyScene for the lobby and none for other scenes. The test
            // never calls ADFail here, so the lock has to open by itself on the way to the notice.
            using var rig = new LobbyRig(realScene: id => id == SceneID.LOBBY ? new LobbyScene() : null);
            rig.Frames(20);
            rig.Mgr.PopAllUIPopup();
            rig.Frames(2);
            var book = Book(rig);
            var day1 = book.FindTable(1)!;
            int before = Amount(day1);
            rig.Tap(book, "btn_D_Reward_Slot_01");
            rig.Tap(Assert.IsType<UIPopup_TwoButton_Icon>(rig.Mgr.PeekCurrentPopup()), "btn_Right");
            Assert.True(book.m_bLock);
            // The advert is asked for, none comes, the no-video notice is shown and closed.
            rig.Seconds(6f);
            var notice = Assert.IsType<UIPopup_OneButton>(rig.Mgr.PeekCurrentPopup());
            Assert.False(book.m_bLock);
            rig.Tap(notice, "btn_Select");
            rig.Seconds(1f);
            Assert.Same(book, rig.Mgr.PeekCurrentPopup());

            // The day is still there to take, plainly.
            rig.Tap(book, "btn_D_Reward_Slot_01");
            rig.Tap(Assert.IsType<UIPopup_TwoButton_Icon>(rig.Mgr.PeekCurrentPopup()), "btn_Left");
            rig.Seconds(4f);
            Assert.Equal(1, Record.m_iCount);
            Assert.Equal(before + day1.m_nCount, Amount(day1));
            Assert.DoesNotContain(book, rig.Mgr._stackPopup);

            // And a book with nothing to claim closes at once.
            rig.Mgr.PopAllUIPopup();
            book = Book(rig);
            // Day 1 has just been taken and no claim is running, so unlike the locked book in the
            // first test this one must obey its close button.
            rig.Tap(book, "btn_Close");
            rig.Seconds(1f);
            Assert.DoesNotContain(book, rig.Mgr._stackPopup);
        }
        finally { GPGSMgr.AdvertsAvailable = ads; GameClock.UseSystemClock(); }
    }
}
