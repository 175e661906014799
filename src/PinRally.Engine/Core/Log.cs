using System.Collections.Concurrent;

namespace PinRally.Engine.Core;

/// <summary>Log levels the game writes at.</summary>
public enum LogLevel { Log, Warning, Error }

/// <summary>
/// The one logger. Lines go to the console, to the log file when one is opened, and to any listeners
/// (tests capture lines through <see cref="LineWritten"/>). Safe to call from worker threads.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private static string? s_filePath;
    private static FileMode s_fileMode = FileMode.Create;
    private static DateTime s_lastOpenAttempt;
    private static bool s_fileFaultNoted;
    /// <summary>How long a log file that failed is left alone before it is tried again.</summary>
    private static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(5);

    /// <summary>Raised for every line written, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>When false, nothing is printed to the console (benchmarks, noisy tests).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The last error line written, for the start-up failure screen.</summary>
    public static string? LastError { get; private set; }

    /// <summary>
    /// Opens the log file (a new one each run). The last run's file is kept beside it as "NAME.1" (the one before
    /// that goes), so the lines that led up to a crash are still there after the restart. False when it can't be
    /// made (a read-only or full disk): the lines still reach the console and the listeners, and the file is tried
    /// again later.
    /// </summary>
    public static bool OpenFile(string path)
    {
        lock (s_lock)
        {
            DropFile();
            s_fileFaultNoted = false;
            s_filePath = path;
            s_fileMode = FileMode.Create;
            KeepPrevious(path);
            return TryOpenFile();
        }
    }

    /// <summary>Where the run before this one left its lines.</summary>
    public static string PreviousPathOf(string path) => path + ".1";

    private static void KeepPrevious(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // An empty file (a run that wrote nothing) must not push out the last useful one.
            if (!info.Exists || info.Length == 0) return;
            File.Move(path, PreviousPathOf(path), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Keeping the old lines is a courtesy: a file that can't be moved is simply started afresh.
        }
    }

    public static void CloseFile()
    {
        lock (s_lock) { DropFile(); s_filePath = null; }
    }

    /// <summary>True while a log file is wanted but can't be written.</summary>
    public static bool FileFailing { get { lock (s_lock) return s_filePath != null && s_file == null; } }

    private static bool TryOpenFile()
    {
        s_lastOpenAttempt = DateTime.UtcNow;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(s_filePath!))!);
            s_file = new StreamWriter(new FileStream(s_filePath!, s_fileMode, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            // After a failure the lines written so far stay: later opens append.
            s_fileMode = FileMode.Append;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            s_file = null;
            NoteFileFault(ex);
            return false;
        }
    }

    private static void DropFile()
    {
        var f = s_file;
        s_file = null;
        if (f == null) return;
        // Disposing flushes what is buffered, which fails again on a full disk; those lines are lost, not the game.
        try { f.Dispose(); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    public static void Info(string line) => Write(LogLevel.Log, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>Writes one line. Never throws: a console or file that can't take it loses the line, not the game.</summary>
    public static void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) LastError = line;
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };
        lock (s_lock)
        {
            if (ConsoleEnabled)
            {
                try
                {
                    if (level == LogLevel.Error) Console.Error.WriteLine(prefix + line);
                    else Console.WriteLine(prefix + line);
                }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
            }
            WriteFileLine($"{DateTime.UtcNow:HH:mm:ss.fff} {prefix}{line}");
        }
        var listeners = LineWritten;
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<LogLevel, string>)d)(level, line); }
            catch (Exception) { /* a listener's fault is its own; the line has been written */ }
        }
    }

    private static void WriteFileLine(string text)
    {
        if (s_filePath == null) return;
        if (s_file == null)
        {
            if (DateTime.UtcNow - s_lastOpenAttempt < RetryInterval || !TryOpenFile()) return;
            s_fileFaultNoted = false;
        }
        try { s_file!.WriteLine(text); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            DropFile();
            s_lastOpenAttempt = DateTime.UtcNow;
            NoteFileFault(ex);
        }
    }

    /// <summary>Says once on the console (never in the failing file) that the log file stopped taking lines.</summary>
    private static void NoteFileFault(Exception ex)
    {
        if (s_fileFaultNoted) return;
        s_fileFaultNoted = true;
        if (!ConsoleEnabled) return;
        try { Console.Error.WriteLine($"[warning] Log - '{s_filePath}' can't be written ({ex.Message}); trying again later"); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}

/// <summary>Collects log lines while alive; for tests and tools.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Line)> _lines = new();
    public LogCapture() { Log.LineWritten += OnLine; }
    private void OnLine(LogLevel level, string line) => _lines.Enqueue((level, line));
    public IReadOnlyList<(LogLevel Level, string Line)> Lines => _lines.ToArray();
    public bool Contains(string text) => _lines.Any(l => l.Line.Contains(text, StringComparison.Ordinal));
    public void Dispose() => Log.LineWritten -= OnLine;
}
