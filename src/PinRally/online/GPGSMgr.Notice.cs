using PinRally.Engine.Storage;
using PinRally.Platform.Online;

namespace PinRally;

/// <summary>
/// Local notifications: scheduled by <see cref="Notification"/> on pause, kept in the profile's schedule file,
/// and, when one falls due while the game runs, shown on the desktop and as a notice in the game.
/// </summary>
public partial class GPGSMgr
{
    private LocalNotificationService? _notifications;
    private float _nextNoticeCheck;

    public LocalNotificationService Notifications
    {
        get => _notifications ??= LocalNotificationService.InProfile(UserDataPaths.ProfileDir);
        set => _notifications = value;
    }

    /// <summary>The notices shown in the game this run (title and body), newest last.</summary>
    public List<ScheduledNotification> ShownNotices { get; } = new();

    private void StepNotifications()
    {
        // Once a second is plenty for notices due minutes or hours ahead.
        if (Engine.Core.Time.realtimeSinceStartup < _nextNoticeCheck) return;
        _nextNoticeCheck = Engine.Core.Time.realtimeSinceStartup + 1f;
        if (_notifications == null && !File.Exists(Path.Combine(UserDataPaths.ProfileDir, "notifications.json"))) return;
        foreach (var n in Notifications.TakeDue(DateTime.UtcNow)) ShowNotice(n);
    }

    private void ShowNotice(ScheduledNotification n)
    {
        ShownNotices.Add(n);
        if (UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is UIPopup_OneButton one)
            one.InitWindow(n.Title, n.Body, CommonData.Instance.GetLocalString(900000017), () => one.Close(400100015), false);
    }
}
