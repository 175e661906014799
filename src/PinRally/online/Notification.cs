/*
 * Schedules the device notifications for full stamina and for an opened box, working from saved
 * user data. LocalNoti_All is the whole path: it checks the notice option, cancels what is
 * scheduled, then runs StaminaFull and BoxOpen, which each compute a due time and pass it to
 * Local_Notification. Saved times are UTC ticks; they travel as local time and are turned back to
 * UTC before being compared with the moment fixed in the constructor.
 */
using PinRally.Engine.Core;
using PinRally.Platform.Online;

namespace PinRally;

/// <summary>
/// The two local notifications scheduled when the game goes to the background: stamina fully recovered and a
/// league box finished opening. A new one is made on each pause.
/// </summary>
public class Notification
{
    public const string TITLE = "PinRally";

    private readonly LocalNotificationService _service;
    private readonly DateTime _nowUtc;

    public Notification() : this(GPGSMgr.Instance.Notifications, DateTime.UtcNow) { }

    public Notification(LocalNotificationService service, DateTime nowUtc)
    {
        _service = service;
        _nowUtc = nowUtc;
    }

    public void LocalNoti_All()
    {
        var option = SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION);
        if (option == null || !option.m_bNotice) return;
        // Clearing comes first, so due times from an earlier pause don't linger beside the new
        // ones.
        Clear_Notification();
        SetNotification();
    }

    public void Clear_Notification()
    {
        if (_service.Authorized) _service.CancelAll();
    }

    public void SetNotification()
    {
        if (!_service.Authorized) return;
        StaminaFull();
        BoxOpen();
    }

    public void StaminaFull()
    {
        int max = CommonData.Instance.MAX_STAMINA;
        var stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA);
        if (stamina == null || stamina.m_iStamina >= max) return;
        // Recovery time for each missing point times the points missing: a value of 300 with 3
        // missing gives 900 seconds after m_lLastTime. The cast applies before the multiplication,
        // which therefore runs in 64 bits.
        long seconds = (long)Util.GetSystemValue(E_SYSTEM.STAMINA_RECOVERY) * (max - stamina.m_iStamina);
        var due = new DateTime(stamina.m_lLastTime, DateTimeKind.Utc).AddSeconds(seconds);
        Local_Notification(TITLE, "Stamina Full Recovery", ConvertUtcToLocalTime(due));
    }

    public void BoxOpen()
    {
        foreach (var box in SaveUserData.GetProbabilityItems())
        {
            // Only a box whose opening has started and is not complete qualifies; the first one
            // found ends the search.
            if (box == null || !box.m_bOpen || box.m_bCompleteOpen || box.m_lOpenStartTime <= 0) continue;
            var due = new DateTime(box.m_lOpenStartTime, DateTimeKind.Utc).AddMinutes(box.m_iOpneTime);
            Local_Notification(TITLE, "Item Box Open Complete", ConvertUtcToLocalTime(due));
            return;
        }
    }

    /// <summary>Schedules one notification, named by its body; one whose time has passed is not scheduled.</summary>
    public void Local_Notification(string title, string body, DateTime alertTimeLocal)
    {
        var dueUtc = alertTimeLocal.ToUniversalTime();
        if (!_service.Schedule(new ScheduledNotification(body, title, body, dueUtc), _nowUtc))
            Log.Info($"Notification - '{body}' is due already; not scheduled");
    }

    /// <summary>
    /// SpecifyKind relabels the value without shifting it, so ToLocalTime always converts from UTC:
    /// 10:00 becomes 19:00 at UTC+9.
    /// </summary>
    public static DateTime ConvertUtcToLocalTime(DateTime time) =>
        DateTime.SpecifyKind(time, DateTimeKind.Utc).ToLocalTime();
}
