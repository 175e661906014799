using System.Text.Json.Nodes;
using PinRally.Engine.Core;

namespace PinRally.Platform.Online;

/// <summary>
/// The analytics service of this build: every event is appended as one JSON line (time, name, parameter name
/// and value) to a file in the data folder, on a worker thread so the frame never waits on the disk.
/// </summary>
public sealed class AnalyticsLog
{
    private readonly SerialWorker _worker = new("Analytics");

    public AnalyticsLog(string path) => FilePath = path;

    public static AnalyticsLog InProfile(string profileDir) => new(Path.Combine(profileDir, "analytics.jsonl"));

    public string FilePath { get; }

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
                File.AppendAllText(FilePath, line + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics - '{FilePath}' can't be written ({ex.GetType().Name})");
            }
        });
    }

    public bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);
}
