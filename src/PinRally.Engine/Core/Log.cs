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

    /// <summary>Raised for every line written, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>When false, nothing is printed to the console (benchmarks, noisy tests).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The last error line written, for the start-up failure screen.</summary>
    public static string? LastError { get; private set; }

    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (s_lock) { s_file?.Dispose(); s_file = null; }
    }

    public static void Info(string line) => Write(LogLevel.Log, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) LastError = line;
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };
        lock (s_lock)
        {
            if (ConsoleEnabled)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(prefix + line);
                else Console.WriteLine(prefix + line);
            }
            s_file?.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {prefix}{line}");
        }
        LineWritten?.Invoke(level, line);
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
