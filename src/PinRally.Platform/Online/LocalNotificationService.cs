using System.Diagnostics;
using System.Text.Json;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally.Platform.Online;

/// <summary>
/// Local notifications on the desktop: the schedule is kept in a file of the profile (so it outlives the run),
/// and a notification that falls due while the game runs is handed to the desktop's notification command when
/// the system has one ("notify-send"), and to the game for its own on-screen notice.
/// </summary>
public sealed class LocalNotificationService
{
    private readonly object _lock = new();
    private readonly List<ScheduledNotification> _items = new();
    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    public LocalNotificationService(string path)
    {
        FilePath = path;
        Load();
    }

    /// <summary>The schedule file's name in a profile's folder.</summary>
    public const string FileName = "notifications.json";

    public static LocalNotificationService InProfile(string profileDir) => new(Path.Combine(profileDir, FileName));

    public string FilePath { get; }

    /// <summary>The desktop shows notifications of this program without asking; nothing to request.</summary>
    public bool Authorized => true;

    /// <summary>The desktop command that shows a notification; none when the system has no such service.</summary>
    public string? DesktopCommand { get; set; } = FindOnPath("notify-send");

    public IReadOnlyList<ScheduledNotification> Scheduled { get { lock (_lock) return _items.ToArray(); } }

    /// <summary>Schedules a notification (one per id: a new one replaces it); a due time already past is not scheduled.</summary>
    public bool Schedule(ScheduledNotification n, DateTime nowUtc)
    {
        if (n.DueUtc <= nowUtc) return false;
        lock (_lock)
        {
            _items.RemoveAll(i => i.Id == n.Id);
            _items.Add(n);
        }
        Save();
        return true;
    }

    public void CancelAll()
    {
        lock (_lock) _items.Clear();
        Save();
    }

    /// <summary>Takes the notifications due by now off the schedule and shows them on the desktop; returns them.</summary>
    public IReadOnlyList<ScheduledNotification> TakeDue(DateTime nowUtc)
    {
        List<ScheduledNotification> due;
        lock (_lock)
        {
            due = _items.Where(i => i.DueUtc <= nowUtc).ToList();
            if (due.Count == 0) return due;
            _items.RemoveAll(i => i.DueUtc <= nowUtc);
        }
        Save();
        foreach (var n in due) ShowOnDesktop(n);
        return due;
    }

    private void ShowOnDesktop(ScheduledNotification n)
    {
        string? command = DesktopCommand;
        if (command == null) return;
        try
        {
            var psi = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // Arguments go one by one, never through a shell.
            psi.ArgumentList.Add(n.Title);
            psi.ArgumentList.Add(n.Body);
            using var p = Process.Start(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Notification - desktop notice not shown ({ex.GetType().Name})");
        }
    }

    private static string? FindOnPath(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (string dir in path.Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    private void Load()
    {
        try
        {
            if (!File.Exists(FilePath)) return;
            var list = JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(FilePath));
            if (list != null) _items.AddRange(list.Where(i => i != null && i.Id != null));
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            Log.Warning($"Notification - '{FilePath}' can't be read ({ex.GetType().Name}); starting with no schedule");
        }
    }

    private void Save()
    {
        string json;
        lock (_lock) json = JsonSerializer.Serialize(_items, s_json);
        try { AtomicFile.WriteAllText(FilePath, json); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notification - '{FilePath}' can't be written ({ex.GetType().Name})");
        }
    }
}
