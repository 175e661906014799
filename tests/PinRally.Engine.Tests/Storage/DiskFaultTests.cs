using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally.Engine.Tests.Storage;

/// <summary>
/// Writes that fail (a full disk, a read-only folder, a folder in the way): nothing throws, the last good file
/// stays, the change stays pending, the fault is reported once, and the write lands once the disk is back.
/// </summary>
public class DiskFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinrally-disk-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public DiskFaultTests()
    {
        Directory.CreateDirectory(_dir);
        StorageFaults.Reset();
    }

    public void Dispose()
    {
        StorageFaults.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A disk whose writes can be made to fail the way a real one does.</summary>
    private sealed class FailingDisk
    {
        public Func<Exception>? Fault;
        public int Attempts;
        public void Write(string path, string text)
        {
            Attempts++;
            if (Fault != null) throw Fault();
            AtomicFile.WriteAllText(path, text);
        }
    }

    public static TheoryData<string, Func<Exception>> Faults() => new()
    {
        { "disk full", () => new IOException("No space left on device") },
        { "read-only folder", () => new UnauthorizedAccessException("Access to the path is denied.") },
        { "device error", () => new IOException("Input/output error") },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_write_keeps_the_last_good_file_and_is_tried_again(string @case, Func<Exception> fault)
    {
        var disk = new FailingDisk();
        var s = new FilePreferenceStore(FilePath, disk.Write) { RetryInterval = TimeSpan.FromHours(1) };
        s.SetInt("gold", 100);
        s.Save();
        string good = File.ReadAllText(FilePath);

        disk.Fault = fault;
        using var logs = new LogCapture();
        s.SetInt("gold", 150);
        s.Save(); // must not throw
        Assert.Equal(good, File.ReadAllText(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"), @case);
        Assert.True(s.IsDirty);
        Assert.NotNull(s.LastWriteError);
        Assert.True(StorageFaults.IsFailing(StorageFaults.Preferences));
        Assert.Equal(150, s.GetInt("gold"));

        // The end-of-frame save waits for the retry time instead of hammering the disk every frame.
        int attempts = disk.Attempts;
        for (int i = 0; i < 30; i++) Assert.False(s.SaveIfDue());
        Assert.Equal(attempts, disk.Attempts);
        s.Save();
        // Reported once per spell of failures, not once per attempt.
        Assert.Single(logs.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("can't be written"));
        Assert.Equal(1, StorageFaults.FailureCount);

        // The disk is back: the pending change lands at the next due save.
        disk.Fault = null;
        s.RetryInterval = TimeSpan.Zero;
        Assert.True(s.SaveIfDue());
        Assert.False(s.IsDirty);
        Assert.Null(s.LastWriteError);
        Assert.False(StorageFaults.AnyFailing);
        Assert.Equal(150, new FilePreferenceStore(FilePath).GetInt("gold"));
        Assert.Contains(logs.Lines, l => l.Line.Contains("saved again"));
    }

    [Fact]
    public void A_folder_put_where_the_store_is_written_fails_the_write_but_not_the_game()
    {
        // The real atomic write, against a real obstacle: the rename can't replace a folder.
        var s = new FilePreferenceStore(FilePath);
        Directory.CreateDirectory(FilePath);
        s.SetInt("gold", 5);
        Assert.False(s.TrySave());
        Assert.True(Directory.Exists(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.True(StorageFaults.IsFailing(StorageFaults.Preferences));
        Directory.Delete(FilePath);
        Assert.True(s.TrySave());
        Assert.Equal(5, new FilePreferenceStore(FilePath).GetInt("gold"));
    }

    [Fact]
    public void A_batch_of_changes_reaches_the_file_in_one_write()
    {
        var disk = new FailingDisk();
        var s = new FilePreferenceStore(FilePath, disk.Write);
        using (s.BeginBatch())
        {
            s.SetInt("league", 1);
            s.Save();
            using (s.BeginBatch())
            {
                s.SetInt("profile", 1);
                s.Save();
            }
            Assert.Equal(0, disk.Attempts);
            Assert.False(File.Exists(FilePath));
        }
        Assert.Equal(1, disk.Attempts);
        var r = new FilePreferenceStore(FilePath);
        Assert.Equal(1, r.GetInt("league"));
        Assert.Equal(1, r.GetInt("profile"));
    }

    [Fact]
    public void A_log_line_on_a_full_disk_never_throws()
    {
        // /dev/full takes the open and fails every write with "no space left", as a full disk does.
        using var logs = new LogCapture();
        try
        {
            Assert.True(Log.OpenFile("/dev/full"));
            for (int i = 0; i < 50; i++) Log.Info("a line for a full disk " + i);
            Log.Error("an error line for a full disk");
            Assert.True(Log.FileFailing);
            // Every line still reached the listeners.
            Assert.Equal(51, logs.Lines.Count(l => l.Line.Contains("for a full disk")));
        }
        finally
        {
            Log.CloseFile();
        }
        // A folder that can't hold the log: the open fails quietly and lines still go out.
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        Assert.False(Log.OpenFile(Path.Combine(blocked, "pinrally.log")));
        Log.Info("still logging");
        Log.CloseFile();
        Assert.Contains(logs.Lines, l => l.Line == "still logging");
    }

    [Fact]
    public void Opening_the_log_keeps_the_last_runs_lines_beside_the_new_file()
    {
        string path = Path.Combine(_dir, "logs", "pinrally.log");
        string previous = Log.PreviousPathOf(path);
        try
        {
            Log.OpenFile(path);
            Log.Info("first run line");
            Log.OpenFile(path);
            Log.Info("second run line");
            Log.CloseFile();
            Assert.Contains("first run line", File.ReadAllText(previous));
            Assert.DoesNotContain("second run line", File.ReadAllText(previous));
            Assert.Contains("second run line", File.ReadAllText(path));
            Assert.DoesNotContain("first run line", File.ReadAllText(path));
            // A run that wrote nothing does not push the last useful log out.
            File.WriteAllText(path, "");
            Log.OpenFile(path);
            Log.CloseFile();
            Assert.Contains("first run line", File.ReadAllText(previous));
        }
        finally { Log.CloseFile(); }
    }
}
