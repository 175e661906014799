/*
 * Checks that a preference store gives back what was saved and copes with a file that is missing,
 * torn or unreadable. A second FilePreferenceStore on the same path plays the part of a restart,
 * since it can know no more than what Save put on disk. Each test works in its own temporary
 * folder, made in the constructor and deleted in Dispose.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally.Engine.Tests.Storage;

public class FilePreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinrally-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public FilePreferenceStoreTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A folder that can't be deleted because of an IOException is left behind rather than failing
    /// a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Values_survive_a_restart_and_keep_their_kind()
    {
        var s = new FilePreferenceStore(FilePath);
        Assert.False(s.HasKey("a"));
        s.SetInt("a", -42);
        s.SetFloat("f", 0.1f);
        // The accent and the quotes test both the text encoding and the JSON escaping.
        s.SetString("t", "héllo \"world\"");
        s.SetInt("gone", 1);
        s.DeleteKey("gone");
        s.Save();

        var r = new FilePreferenceStore(FilePath);
        Assert.Equal(-42, r.GetInt("a"));
        Assert.Equal(0.1f, r.GetFloat("f"));
        Assert.Equal("héllo \"world\"", r.GetString("t"));
        Assert.False(r.HasKey("gone"));
        // Reading a key as another kind gives the default, as the device store does.
        Assert.Equal(7, r.GetInt("t", 7));
        Assert.Equal("", r.GetString("a"));
    }

    [Fact]
    public void A_torn_write_never_replaces_the_store()
    {
        var s = new FilePreferenceStore(FilePath);
        s.SetInt("coins", 100);
        s.Save();
        // A crash in the middle of the next write leaves only a partial temporary file behind.
        File.WriteAllText(FilePath + ".tmp", "{\"coins\":{\"t\":\"i\",\"v\":\"99");
        // Opening the store reads the main file, so the value is 100 and not the torn 99, and
        // clears the leftover temporary file.
        var r = new FilePreferenceStore(FilePath);
        Assert.Equal(100, r.GetInt("coins"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        r.SetInt("coins", 5);
        r.Save();
        Assert.Equal(5, new FilePreferenceStore(FilePath).GetInt("coins"));
    }

    /// <summary>
    /// Text that isn't JSON, a root that isn't an object, an unknown kind and an entry that isn't
    /// an object: none holds an entry that can be read.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\":{\"t\":\"q\",\"v\":\"1\"}}")]
    [InlineData("{\"k\":5}")]
    public void A_corrupt_store_is_kept_aside_and_reads_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        // The capture must start before the store is made, because the file is read and the error
        // logged in the constructor.
        using var logs = new LogCapture();
        var s = new FilePreferenceStore(FilePath);
        Assert.False(s.HasKey("k"));
        Assert.NotNull(s.CorruptCopyPath);
        Assert.Equal(content, File.ReadAllText(s.CorruptCopyPath!));
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("can't be read"));
        // The next save writes a fresh store; the kept copy is untouched.
        s.SetInt("k", 1);
        s.Save();
        Assert.Equal(content, File.ReadAllText(s.CorruptCopyPath!));
        Assert.Equal(1, new FilePreferenceStore(FilePath).GetInt("k"));
    }

    [Fact]
    public void A_missing_file_reads_as_empty_without_errors()
    {
        using var logs = new LogCapture();
        // The folder "nested" doesn't exist yet; opening the store accepts that, and the file must
        // be there after the save.
        var s = new FilePreferenceStore(Path.Combine(_dir, "nested", "prefs.json"));
        Assert.False(s.HasKey("x"));
        Assert.Null(s.CorruptCopyPath);
        Assert.DoesNotContain(logs.Lines, l => l.Level == LogLevel.Error);
        s.SetString("x", "y");
        s.Save();
        Assert.True(File.Exists(Path.Combine(_dir, "nested", "prefs.json")));
    }
}
