/*
 * Checks mission progress and daily renewal, the attendance board, the daily goods and once-only
 * products. Each test builds its own EconomyWorld on the Standard tables, calls SaveUserData, and
 * moves the frozen clock with Advance to stay short of midnight or to cross it. Results are read
 * from the live records or through SaveUserData's getters. Where saving matters, a test also
 * compares the store writes, which are counted from the end of the world's construction.
 */
using PinRally;
using static PinRally.Tests.playerdata.economy.EconomyTables;

namespace PinRally.Tests.playerdata.economy;

public class DailyRulesTests
{
    private static Mission MissionRecord => EconomyWorld.Record<Mission>(E_USER_DATA.DATA_MISSION);
    private static Attendance AttendanceRecord => EconomyWorld.Record<Attendance>(E_USER_DATA.DATA_ATTENDANCE);

    /// <summary>
    /// Single throws when a type is missing or listed twice, so a read also checks that the daily
    /// list holds exactly one mission of that type.
    /// </summary>
    private static int Daily(int type) => MissionRecord.lst_Mission.Single(m => m.m_iType == type).m_iCurCount;
    private static int Skin(int type) => MissionRecord.lst_Skin.Single(m => m.m_iType == type).m_iCurCount;

    [Fact]
    public void Throws_and_plays_move_the_missions_of_their_kind_in_both_lists()
    {
        using var w = new EconomyWorld(Standard(), new DateTime(2026, 4, 1, 10, 0, 0, DateTimeKind.Utc));
        SaveUserData.RenewalMission();
        Assert.Equal(new[] { 1, 2, 3, 4 }, MissionRecord.lst_Mission.Select(m => m.m_iType));
        Assert.Equal(new[] { 1 }, MissionRecord.lst_Skin.Select(m => m.m_iType));

        // Pins add up in the COUNT mission of both lists: 3 + 10 + 4 = 17. The spare, the strike
        // and the used item move types 2, 3 and 4 by one each, whatever number of pins came with
        // them.
        SaveUserData.UpdateMissionData(E_PIN_STATE.SPARE, 3);
        SaveUserData.UpdateMissionData(E_PIN_STATE.STRIKE, 10);
        SaveUserData.UpdateMissionData(E_PIN_STATE.NORMAL, 4);
        SaveUserData.UpdateMissionData(E_MISSION_COMPLETE_TYPE.USE_ITEM);

        Assert.Equal(17, Daily(1));
        Assert.Equal(1, Daily(2));
        Assert.Equal(1, Daily(3));
        Assert.Equal(1, Daily(4));
        Assert.Equal(17, Skin(1));
        // The renewal above falls under this count too: one renewal and four updates make four
        // writes in total.
        Assert.Equal(4, w.Writes(E_USER_DATA.DATA_MISSION));

        // A skin mission at its second level counts spares instead.
        MissionRecord.lst_Skin[0].m_iCurLevel = 2;
        // Table row 6 makes level 2 of skin type 1 a SPARE_COUNT mission. Only the level was
        // changed, so the count goes on from 17 and gains one for the spare, while the daily pin
        // mission gains both pins: 17 + 2 = 19.
        SaveUserData.UpdateMissionData(E_PIN_STATE.SPARE, 2);
        Assert.Equal(18, Skin(1));
        Assert.Equal(19, Daily(1));
    }

    [Fact]
    public void Daily_missions_and_their_box_renew_at_the_first_lobby_of_a_new_utc_day()
    {
        using var w = new EconomyWorld(Standard(), new DateTime(2026, 4, 5, 23, 0, 0, DateTimeKind.Utc));
        var box = EconomyWorld.Record<Box>(E_USER_DATA.DATA_BOX);
        SaveUserData.RenewalMission();
        SaveUserData.UpdateMissionData(E_PIN_STATE.NORMAL, 6);
        MissionRecord.lst_Mission[0].isGet = true;
        box.m_iMissionBoxCount = 3;
        box.m_iMissionBoxLevel = 2;
        // Set so that the check after midnight can tell the two boxes apart: the mission box goes
        // back to level 1 and count 0, while this count must stay at 2.
        box.m_iSkinBoxCount = 2;

        w.Advance(TimeSpan.FromMinutes(59));                  // 23:59, same day
        SaveUserData.RenewalMission();
        Assert.Equal(6, Daily(1));
        Assert.True(MissionRecord.lst_Mission[0].isGet);

        w.Advance(TimeSpan.FromMinutes(2));                   // 00:01 the next day
        SaveUserData.RenewalMission();
        Assert.Equal(0, Daily(1));
        Assert.False(MissionRecord.lst_Mission[0].isGet);
        Assert.Equal((1, 0), (box.m_iMissionBoxLevel, box.m_iMissionBoxCount));
        Assert.Equal(6, Skin(1));                             // skin missions are not daily
        Assert.Equal(2, box.m_iSkinBoxCount);
        // The stamp holds the moment the renewal ran, 00:01, and not the start of the day.
        Assert.Equal(w.Now.Ticks, MissionRecord.m_lMisstionTime);

        // A player back a month later on the same day number still gets the daily renewal.
        SaveUserData.UpdateMissionData(E_PIN_STATE.NORMAL, 4);
        w.Advance(TimeSpan.FromDays(30));
        // The month has 30 days, so the clock lands on the same day number again. This guards the
        // premise: with different day numbers, the check below would pass even for a rule that
        // compared nothing else.
        Assert.Equal(w.Now.AddDays(-30).Day, w.Now.Day);
        SaveUserData.RenewalMission();
        Assert.Equal(0, Daily(1));
    }

    [Fact]
    public void Attendance_takes_one_day_per_utc_day_over_a_seven_day_board_even_with_days_missed()
    {
        using var w = new EconomyWorld(Standard(), new DateTime(2026, 6, 10, 20, 0, 0, DateTimeKind.Utc));
        Assert.True(SaveUserData.ShowAttendBook());
        for (int day = 1; day <= 7; day++)
        {
            Assert.True(SaveUserData.AttendPossible(day), $"day {day}");
            // Refused here because day + 1 is not next in turn. After SetAttend it is next, but
            // still refused until the date changes. In the last round day + 1 is 8, which is past
            // the end of the board.
            Assert.False(SaveUserData.AttendPossible(day + 1));
            SaveUserData.SetAttend();
            Assert.False(SaveUserData.AttendPossible(day + 1));   // one day per UTC day
            Assert.True(SaveUserData.AttendRemainTime() > TimeSpan.Zero);
            // Day 3 is taken after two days away: the board only waits, it doesn't reset.
            w.Advance(TimeSpan.FromDays(day == 2 ? 3 : 1));
        }
        Assert.Equal(7, SaveUserData.GetAttendCount());
        Assert.True(SaveUserData.CompleteAttendance());
        Assert.Equal(7, w.Writes(E_USER_DATA.DATA_ATTENDANCE));

        // Back to the evening of day 7: the finished board waits for midnight.
        w.Advance(TimeSpan.FromDays(-1));
        // The loop ended one day after day 7 was taken, so the step back returns to 20:00 on that
        // date. The clock can run backwards because EconomyWorld does not call KeepForward.
        SaveUserData.UpdateAttend();
        Assert.Equal(7, SaveUserData.GetAttendCount());
        Assert.All(Enumerable.Range(1, 7), d => Assert.False(SaveUserData.AttendPossible(d)));

        // 20:00 plus four hours is exactly 00:00, so the first moment of the new date is enough
        // for UpdateAttend to clear the count and leave the board index at 2.
        w.Advance(TimeSpan.FromHours(4));                      // past midnight
        SaveUserData.UpdateAttend();
        Assert.Equal((0, 2), (SaveUserData.GetAttendCount(), AttendanceRecord.m_iIndex));
        Assert.True(SaveUserData.AttendPossible(1));
    }

    [Fact]
    public void The_attendance_book_opens_once_a_calendar_day()
    {
        using var w = new EconomyWorld(Standard(), new DateTime(2026, 6, 10, 8, 0, 0, DateTimeKind.Utc));
        Assert.True(SaveUserData.ShowAttendBook());
        SaveUserData.UpdateDay();
        SaveUserData.UpdateDay();
        Assert.False(SaveUserData.ShowAttendBook());
        // Two UpdateDay calls on one date give a single profile write.
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_PROFILE));
        w.Advance(TimeSpan.FromDays(30));                      // same day number a month on: a new calendar day
        Assert.True(SaveUserData.ShowAttendBook());
    }

    [Fact]
    public void The_daily_goods_are_redrawn_on_a_new_day_and_the_advert_redraw_waits_its_minutes()
    {
        using var w = new EconomyWorld(Standard(), new DateTime(2026, 8, 3, 18, 0, 0, DateTimeKind.Utc));
        var shop = EconomyWorld.Record<Shop>(E_USER_DATA.DATA_SHOP);
        Assert.True(SaveUserData.ResetShopDailyItem());        // nothing drawn yet

        shop.lst_DailyItem = new List<DailyItem> { new() { m_iItemID = 7001, m_iBuyCount = 2 }, new() { m_iItemID = 7002 } };
        // List and time are set on the record by hand, so the goods count as drawn today without a
        // store write.
        shop.m_lLastUpdateTime = w.Now.Ticks;
        Assert.False(SaveUserData.ResetShopDailyItem());
        Assert.Equal(2, SaveUserData.GetDailyItemCount(7001));
        Assert.Equal(0, SaveUserData.GetDailyItemCount(7999));

        Assert.Equal(TimeSpan.Zero, SaveUserData.GetDailyItemReflashTime());
        SaveUserData.SaveDailyItemReflashTime();
        // The wait comes from SHOP_DAILYITEM_TIME, 60 minutes in the tables. Saving its start is
        // the one shop write of this test.
        Assert.Equal(TimeSpan.FromMinutes(60), SaveUserData.GetDailyItemReflashTime());
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_SHOP));
        w.Advance(TimeSpan.FromMinutes(60));
        Assert.True(SaveUserData.GetDailyItemReflashTime() <= TimeSpan.Zero);

        // 18:00 plus the hour above plus these five is exactly midnight, where a redraw is due
        // again.
        w.Advance(TimeSpan.FromHours(5));                      // past midnight
        Assert.True(SaveUserData.ResetShopDailyItem());
    }

    [Fact]
    public void Once_only_products_are_remembered()
    {
        using var w = new EconomyWorld(Standard(), new DateTime(2026, 8, 3, 18, 0, 0, DateTimeKind.Utc));
        Assert.False(SaveUserData.IsBuyLimited(9001));
        SaveUserData.BuyLimited(9001);
        Assert.True(SaveUserData.IsBuyLimited(9001));
        // BuyLimited changes the record in memory without a store write, whereas BuyLimited_Jewel
        // below writes once.
        Assert.Equal(0, w.Writes(E_USER_DATA.DATA_SHOP));
        // The two kinds of purchase are remembered apart: 9001 is already used up as a limited
        // product but still open as a jewel one.
        Assert.False(SaveUserData.IsBuyLimited_Jewel(9001));
        SaveUserData.BuyLimited_Jewel(9001);
        Assert.True(SaveUserData.IsBuyLimited_Jewel(9001));
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_SHOP));
    }
}
