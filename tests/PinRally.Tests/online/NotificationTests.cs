/*
 * Checks which local notices Notification derives from saved player data, and how
 * LocalNotificationService stores and hands them out. The tests on Notification write stamina, box
 * or option data, run LocalNoti_All through Make, and read the result from _service.Scheduled.
 * Both sides work from the fixed _now, so due times can be compared exactly. xUnit builds a new
 * instance for each test, which gives each its own world and schedule.
 */
using PinRally.Platform.Online;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

public class NotificationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world is in place when the
    /// constructor prepares data and asks for DataDir.
    /// </summary>
    private readonly GameTestWorld _w = new();
    private readonly LocalNotificationService _service;
    private readonly DateTime _now = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    public NotificationTests()
    {
        LobbyRig.PrepareData();
        _service = new LocalNotificationService(Path.Combine(_w.DataDir, "notifications.json")) { DesktopCommand = null };
        // Notices start switched on, because with the option off LocalNoti_All would schedule
        // nothing.
        SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION)!.m_bNotice = true;
    }

    public void Dispose() => _w.Dispose();

    private Notification Make() => new(_service, _now);

    [Fact]
    public void One_point_short_schedules_the_stamina_notice_one_recovery_after_the_last_point()
    {
        var stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!;
        stamina.m_iStamina = CommonData.Instance.MAX_STAMINA - 1;
        // One point is missing and the last one came 10 s ago, so the wait left is one recovery
        // less 10 s: a recovery of 600 s would make the notice due 590 s after _now.
        stamina.m_lLastTime = _now.AddSeconds(-10).Ticks;
        Make().LocalNoti_All();
        var n = Assert.Single(_service.Scheduled);
        Assert.Equal(("PinRally", "Stamina Full Recovery"), (n.Title, n.Body));
        Assert.Equal(_now.AddSeconds(-10 + Util.GetSystemValue(E_SYSTEM.STAMINA_RECOVERY)), n.DueUtc);
    }

    [Fact]
    public void Full_stamina_or_notices_off_schedule_nothing()
    {
        SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!.m_iStamina = CommonData.Instance.MAX_STAMINA;
        Make().LocalNoti_All();
        Assert.Empty(_service.Scheduled);

        // A notice placed beforehand shows that with the option off the call neither adds to the
        // schedule nor clears it.
        _service.Schedule(new ScheduledNotification("x", "t", "b", _now.AddHours(1)), _now);
        SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION)!.m_bNotice = false;
        Make().LocalNoti_All();
        Assert.Single(_service.Scheduled);
    }

    [Fact]
    public void Only_the_first_opening_box_gets_a_notice_and_a_time_already_past_is_not_scheduled()
    {
        // Full stamina keeps the stamina notice out, so the single entry found below must be the
        // box's.
        SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!.m_iStamina = CommonData.Instance.MAX_STAMINA;
        int boxId = KDataTableMgr.Instance.FindEx<KProbabilityBoxTable>()!.Rows.First().m_nindex;
        var slots = SaveUserData.GetUserData<Box>(E_USER_DATA.DATA_BOX)!.lst_ProbabilityItems;
        slots[0] = new LeagueBox { m_iItemBoxID = boxId, m_iOpneTime = 30, m_bOpen = true, m_lOpenStartTime = _now.AddMinutes(-5).Ticks };
        slots[1] = new LeagueBox { m_iItemBoxID = boxId, m_iOpneTime = 30, m_bOpen = true, m_lOpenStartTime = _now.Ticks };
        // The opening time is read back through the game's own accessor, not assumed to be the 30
        // set above. At 30 minutes, with five already gone, the notice is due 25 minutes after
        // _now.
        int minutes = SaveUserData.GetProbabilityItems()[0]!.m_iOpneTime;
        Make().LocalNoti_All();
        var n = Assert.Single(_service.Scheduled);
        Assert.Equal("Item Box Open Complete", n.Body);
        Assert.Equal(_now.AddMinutes(minutes - 5), n.DueUtc);

        // Opened long enough ago to be finished by now: its time has passed, nothing is scheduled.
        slots[0]!.m_lOpenStartTime = _now.AddMinutes(-minutes - 1).Ticks;
        // The second run also removes the notice left by the first. Slot 1 still has its full time
        // ahead, yet gets no notice, because the finished box in slot 0 remains the first opening
        // one.
        Make().LocalNoti_All();
        Assert.Empty(_service.Scheduled);
    }

    [Fact]
    public void The_schedule_survives_a_restart_and_a_due_notice_is_taken_once()
    {
        _service.Schedule(new ScheduledNotification("a", "PinRally", "Stamina Full Recovery", _now.AddMinutes(1)), _now);
        // A second service on the same file stands for the restart: it can know the notice only
        // from what Schedule wrote to disk.
        var reopened = new LocalNotificationService(_service.FilePath) { DesktopCommand = null };
        Assert.Empty(reopened.TakeDue(_now));
        // The notice is due at one minute, so it is absent at zero, returned at two, and gone at
        // three because taking it removed it.
        Assert.Single(reopened.TakeDue(_now.AddMinutes(2)));
        Assert.Empty(reopened.TakeDue(_now.AddMinutes(3)));
    }
}
