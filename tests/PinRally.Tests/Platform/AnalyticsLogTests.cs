/*
 * Writes numbered events to an analytics log in a temporary folder and reads the files back to see
 * what rolling keeps. Each test sets a small MaxBytes, sends events, and waits for the log to go
 * idle before touching the files, because Send does not promise that the line is on disk. Every
 * instance has its own folder, so no file carries over between tests.
 */
using System.Text.Json.Nodes;
using PinRally.Platform.Online;

namespace PinRally.Tests.Platform;

/// <summary>The analytics file rolls at its size: the file before is kept as "NAME.1", one earlier file and no more.</summary>
public sealed class AnalyticsLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinrally-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsLogTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still in use must not turn a finished test into a failure, so the folder is then
        // left behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static List<string> Values(string file) =>
        File.ReadLines(file).Select(l => JsonNode.Parse(l)!["value"]!.GetValue<string>()).ToList();

    [Fact]
    public void The_file_rolls_at_its_size_keeping_one_earlier_file()
    {
        var log = new AnalyticsLog(Path.Combine(_dir, "analytics.jsonl")) { MaxBytes = 1000 };
        for (int i = 0; i < 100; i++) log.Send("Stage", "clear", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(log.WaitIdle(TimeSpan.FromSeconds(10)));

        // The average line length, used as the allowance for the one line that may carry a file
        // past the limit before it rolls.
        long line = new FileInfo(log.FilePath).Length / File.ReadLines(log.FilePath).Count();
        Assert.True(new FileInfo(log.FilePath).Length < 1000 + line);
        Assert.True(new FileInfo(log.EarlierFilePath).Length >= 1000);
        // GetFiles promises no order, hence the sort.
        Assert.Equal(new[] { "analytics.jsonl", "analytics.jsonl.1" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        // The newest events are in the file, the ones just before them in the earlier one, in order.
        var kept = Values(log.EarlierFilePath).Concat(Values(log.FilePath)).Select(int.Parse).ToList();
        Assert.Equal(99, kept[^1]);
        // An unbroken run of numbers across both files shows that no event was lost or swapped at
        // the last roll.
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
    }

    [Fact]
    public void A_file_already_too_big_is_rolled_at_the_next_event()
    {
        string file = Path.Combine(_dir, "analytics.jsonl");
        File.WriteAllText(file, new string('x', 5000) + "\n");
        var log = new AnalyticsLog(file) { MaxBytes = 1000 };
        log.Send("DailyLogin", "", "");
        Assert.True(log.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Single(File.ReadLines(file));
        // The 5000 letters and their line break, moved over whole.
        Assert.Equal(5001, new FileInfo(log.EarlierFilePath).Length);
    }
}
