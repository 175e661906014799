/*
 * Damages or blocks the cloud store's file and checks that the store stays usable and reports the
 * trouble. Each damage case is put in place before the store opens; the test then compares the
 * copy set aside with what was there, saves a value and reads it back. The last test blocks the
 * path after the store is open, so the failure comes at the flush instead.
 */
using System.Text;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Platform.Storage;

namespace PinRally.Tests.Platform;

/// <summary>A cloud store file that can't be read is kept aside as found, reported, and a fresh store is written.</summary>
public sealed class CloudStoreDamageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinrally-cloud-damage-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "cloud-store.json");

    public CloudStoreDamageTests()
    {
        Directory.CreateDirectory(_dir);
        // The fault record is static and outlives a test, so it is cleared before and after each
        // one.
        StorageFaults.Reset();
    }

    public void Dispose()
    {
        StorageFaults.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each case gets the path and makes the damage itself, because one of them is a folder and not
    /// bytes. 0xFF and 0xFE can't occur in valid UTF-8.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage() => new()
    {
        { "repeated key", p => File.WriteAllText(p, "{\"DATA_GOODS\":\"{}\",\"DATA_GOODS\":\"{}\"}") },
        { "bytes that are not UTF-8", p => File.WriteAllBytes(p, Encoding.UTF8.GetBytes("{\"DATA_PROFILE\":\"Ann").Concat(new byte[] { 0xFF, 0xFE }).Concat(Encoding.UTF8.GetBytes("\"}")).ToArray()) },
        { "a folder", p => Directory.CreateDirectory(p) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_cloud_store_is_kept_aside_and_a_fresh_one_saves(string @case, Action<string> damage)
    {
        damage(FilePath);
        // Null means a folder, which has no bytes to compare; below, only its existence is
        // checked.
        byte[]? before = File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null;
        using var logs = new LogCapture();
        var store = new FileCloudKeyValueStore(FilePath);
        Assert.Empty(store.Keys);
        Assert.NotNull(store.CorruptCopyPath);
        if (before != null) Assert.Equal(before, File.ReadAllBytes(store.CorruptCopyPath!));
        else Assert.True(Directory.Exists(store.CorruptCopyPath!), @case);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("can't be read"));

        store.SetString("DATA_LEVEL", "{\"m_iLevel\":3}");
        Assert.True(store.Flush());
        Assert.False(StorageFaults.AnyFailing);
        // A second store on the same path proves that the value reached the disk and not just
        // memory.
        Assert.Equal("{\"m_iLevel\":3}", new FileCloudKeyValueStore(FilePath).GetString("DATA_LEVEL"));
    }

    [Fact]
    public void A_cloud_store_that_cannot_be_written_reports_and_keeps_its_values()
    {
        var store = new FileCloudKeyValueStore(FilePath);
        store.SetString("DATA_LEVEL", "{}");
        // A folder at the file's path stops the write even for a user with full rights.
        Directory.CreateDirectory(FilePath);
        Assert.False(store.Flush());
        Assert.True(StorageFaults.IsFailing(StorageFaults.CloudStore));
        Assert.Equal("{}", store.GetString("DATA_LEVEL"));
        // This delete isn't recursive and throws if the folder has content, so the failed flush
        // must have left nothing inside.
        Directory.Delete(FilePath);
        Assert.True(store.Flush());
        Assert.False(StorageFaults.IsFailing(StorageFaults.CloudStore));
    }
}
