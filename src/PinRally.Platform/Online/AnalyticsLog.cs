using System.Text.Json.Nodes;
using PinRally.Engine.Core;

namespace PinRally.Platform.Online;

/// <summary>
/// The analytics service of this build: every event is appended as one JSON line (time, name, parameter name
/// and value) to a file in the data folder, on a worker thread so the frame never waits on the disk. The file is
/// rolled once it reaches <see cref="MaxBytes"/>: it becomes "NAME.1" (the one earlier file kept, replacing the
/// one before) and a new file is begun, so the events never fill the player's disk.
/// </summary>
public sealed class AnalyticsLog
{
    private readonly SerialWorker _worker = new("Analytics");

    public AnalyticsLog(string path) => FilePath = path;

    public static AnalyticsLog InProfile(string profileDir) => new(Path.Combine(profileDir, "analytics.jsonl"));

    public string FilePath { get; }

    /// <summary>The size at which the file is rolled.</summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    /// <summary>The earlier file kept beside the current one.</summary>
    public string EarlierFilePath => FilePath + ".1";

    public void Send(string name, string paramName, string paramValue)
    {
        string line = new JsonObject
        {
            ["time"] = DateTime.UtcNow.ToString("O"),
            ["name"] = name,
            ["param"] = paramName,
            ["value"] = paramValue,
        }.ToJsonString();
        _worker.Enqueue(() =>
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
                RollIfFull();
                File.AppendAllText(FilePath, line + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics - '{FilePath}' can't be written ({ex.GetType().Name})");
            }
        });
    }

    private void RollIfFull()
    {
        var info = new FileInfo(FilePath);
        if (!info.Exists || info.Length < MaxBytes) return;
        File.Move(FilePath, EarlierFilePath, overwrite: true);
        Log.Info($"Analytics - '{FilePath}' reached {info.Length} bytes; kept as '{EarlierFilePath}', a new file begun");
    }

    public bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);
}
