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
        if (_notifications == null && !File.Exists(ScheduleFile())) return;
        foreach (var n in Notifications.TakeDue(DateTime.UtcNow)) ShowNotice(n);
    }

    private string? _scheduleFile, _scheduleRoot, _scheduleProfile;

    /// <summary>
    /// The profile's schedule file, worked out again only when the data root or the profile changes (it is looked
    /// for every second); looking makes no folder.
    /// </summary>
    private string ScheduleFile()
    {
        string root = UserDataPaths.Root, profile = UserDataPaths.Profile;
        if (_scheduleFile == null || root != _scheduleRoot || profile != _scheduleProfile)
        {
            _scheduleFile = Path.Combine(root, UserDataPaths.SafeName(profile), LocalNotificationService.FileName);
            _scheduleRoot = root;
            _scheduleProfile = profile;
        }
        return _scheduleFile;
    }

    private void ShowNotice(ScheduledNotification n)
    {
        ShownNotices.Add(n);
        if (UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is UIPopup_OneButton one)
            one.InitWindow(n.Title, n.Body, CommonData.Instance.GetLocalString(900000017), () => one.Close(400100015), false);
    }
}
