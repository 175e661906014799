/*
 * Opens preference stores on damaged files, and on folders that stand where a file belongs, then
 * checks what is kept, what is logged and what is moved or copied aside. Damage is handled while a
 * store is being constructed, so the tests prepare the disk first, start capturing the log and
 * then create the store. The theory runs one sequence over the rows of Damage: load, compare,
 * save, load again. The other tests cover folders in the way and a repeated start.
 */
using System.Text;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally.Engine.Tests.Storage;

/// <summary>
/// A damaged store file: every entry that reads is kept, only the bad ones are left out, the file as found is
/// kept aside byte for byte before anything rewrites it, and the damage is reported.
/// </summary>
public class PreferenceStoreDamageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinrally-damage-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreDamageTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Name and Gold are two well-formed entries: "t" gives the kind and "v" the value, written as
    /// text even for a number. The damaged files are built around them, so both must come through
    /// in each case.
    /// </summary>
    private const string Name = "\"name\":{\"t\":\"s\",\"v\":\"Ann\"}";
    private const string Gold = "\"gold\":{\"t\":\"i\",\"v\":\"250\"}";

    /// <summary>
    /// A key can be in both lists: in the "repeated key" row the first gold, 250, is kept and the
    /// later 999999 is set aside. The "cut off" and "junk after entries" rows set no key aside,
    /// although the cut-off entry's name was readable.
    /// </summary>
    public static TheoryData<string, byte[], string[], string[]> Damage()
    {
        static byte[] B(string s) => Encoding.UTF8.GetBytes(s);
        var badUtf8 = new List<byte>(B("{" + Name + "," + Gold + ",\"tag\":{\"t\":\"s\",\"v\":\"a"));
        // In UTF-8, 0xC3 must be followed by a continuation byte, which 0x28 is not, and 0xFF
        // can't occur at all. They sit inside the string value, so the JSON around them stays
        // whole and "tag" is kept.
        badUtf8.AddRange(new byte[] { 0xC3, 0x28, 0xFF });
        // Closes the string, the entry and the root object, so the bad bytes are the file's single
        // fault.
        badUtf8.AddRange(B("\"}}"));
        return new TheoryData<string, byte[], string[], string[]>
        {
            // case, file bytes, keys kept, keys set aside
            { "repeated key", B("{" + Name + "," + Gold + ",\"gold\":{\"t\":\"i\",\"v\":\"999999\"}}"), new[] { "name", "gold" }, new[] { "gold" } },
            { "entry not an object", B("{" + Name + ",\"level\":5," + Gold + "}"), new[] { "name", "gold" }, new[] { "level" } },
            { "unknown kind", B("{" + Name + ",\"level\":{\"t\":\"q\",\"v\":\"5\"}," + Gold + "}"), new[] { "name", "gold" }, new[] { "level" } },
            { "number that is not one", B("{" + Name + ",\"level\":{\"t\":\"i\",\"v\":\"five\"}," + Gold + "}"), new[] { "name", "gold" }, new[] { "level" } },
            { "value missing", B("{" + Name + ",\"level\":{\"t\":\"i\"}," + Gold + "}"), new[] { "name", "gold" }, new[] { "level" } },
            { "cut off", B("{" + Name + "," + Gold + ",\"level\":{\"t\":\"i\",\"v"), new[] { "name", "gold" }, Array.Empty<string>() },
            { "junk after entries", B("{" + Name + "," + Gold + ", ]]] }"), new[] { "name", "gold" }, Array.Empty<string>() },
            { "bytes that are not UTF-8", badUtf8.ToArray(), new[] { "name", "gold", "tag" }, Array.Empty<string>() },
        };
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void Entries_that_read_are_kept_and_the_file_is_copied_aside(string @case, byte[] bytes, string[] kept, string[] aside)
    {
        File.WriteAllBytes(FilePath, bytes);
        // Must come before the store, which logs the damage while it loads.
        using var logs = new LogCapture();
        var s = new FilePreferenceStore(FilePath);

        Assert.Equal("Ann", s.GetString("name"));
        Assert.Equal(250, s.GetInt("gold"));
        // Both sides are sorted, so the order of the keys isn't tested here; the order of
        // SetAsideKeys is, in the next check.
        Assert.Equal(kept.OrderBy(k => k), s.Keys.OrderBy(k => k));
        Assert.Equal(aside, s.SetAsideKeys);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("partly unreadable"));
        foreach (string key in aside) Assert.Contains(logs.Lines, l => l.Line.Contains($"'{key}'"));

        // The file as found is kept byte for byte before the store writes over it.
        Assert.NotNull(s.CorruptCopyPath);
        // Compared before and after Save: the copy must exist once loading is done, and saving
        // must not touch it.
        Assert.Equal(bytes, File.ReadAllBytes(s.CorruptCopyPath!));
        // Dropping or repairing entries counts as a pending change, so the cleaned store gets
        // written without any value being set.
        Assert.True(s.IsDirty, @case);
        s.Save();
        Assert.Equal(bytes, File.ReadAllBytes(s.CorruptCopyPath!));

        // The rewritten store reads clean with what was kept.
        using var again = new LogCapture();
        // Loading the rewritten file into a new store shows that the damage is gone from disk and
        // not just from memory.
        var r = new FilePreferenceStore(FilePath);
        Assert.Equal(kept.OrderBy(k => k), r.Keys.OrderBy(k => k));
        Assert.Equal(250, r.GetInt("gold"));
        Assert.DoesNotContain(again.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_folder_where_the_store_belongs_is_moved_aside_and_saves_land()
    {
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "kept");
        using var logs = new LogCapture();
        var s = new FilePreferenceStore(FilePath);
        Assert.Empty(s.Keys);
        Assert.NotNull(s.CorruptCopyPath);
        // Here CorruptCopyPath is a folder, moved with its contents, which frees the path for the
        // file that Save writes.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(s.CorruptCopyPath!, "inside.txt")));
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("it is a folder"));
        s.SetInt("gold", 3);
        s.Save();
        Assert.Equal(3, new FilePreferenceStore(FilePath).GetInt("gold"));
    }

    [Fact]
    public void Two_damaged_starts_keep_two_copies()
    {
        // The bare 7 isn't an entry object, which makes the file damaged while the name stays
        // readable.
        byte[] bytes = Encoding.UTF8.GetBytes("{" + Name + ",\"level\":7}");
        File.WriteAllBytes(FilePath, bytes);
        // Neither store is saved, so the damaged bytes are still in place for the second start.
        // That works because a damaged file is copied aside and not moved.
        string first = new FilePreferenceStore(FilePath).CorruptCopyPath!;
        // Killed before the cleaned store was written: the next start finds the same damage.
        string second = new FilePreferenceStore(FilePath).CorruptCopyPath!;
        // With equal names the second start would write over the first copy.
        Assert.NotEqual(first, second);
        Assert.Equal(bytes, File.ReadAllBytes(first));
        Assert.Equal(bytes, File.ReadAllBytes(second));
    }

    [Fact]
    public void A_folder_in_place_of_the_temporary_file_is_moved_aside_and_every_save_lands()
    {
        // The store file itself is good; the obstacle is at the temporary path that a save writes
        // first.
        File.WriteAllText(FilePath, "{" + Name + "}");
        string tmp = FilePath + ".tmp";
        Directory.CreateDirectory(tmp);
        File.WriteAllText(Path.Combine(tmp, "keep.txt"), "mine");
        var lines = new List<string>();
        // The lock keeps the list whole if lines arrive from more than one thread.
        void OnLine(LogLevel level, string line) { lock (lines) lines.Add(line); }
        Log.LineWritten += OnLine;
        try
        {
            var store = new FilePreferenceStore(FilePath);
            store.SetInt("gold", 250);
            Assert.True(store.TrySave());
            Assert.Null(store.LastWriteError);
            Assert.Equal(250, new FilePreferenceStore(FilePath).GetInt("gold"));
            Assert.False(Directory.Exists(tmp));
            // Single fails unless exactly one folder matches, and returns its path for the checks
            // below.
            string aside = Assert.Single(Directory.GetDirectories(_dir, "prefs.json.tmp.corrupt-*"));
            Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "keep.txt")));
            // Two stores and a save have run by now, yet the move is logged once.
            Assert.Single(lines, l => l.Contains("moved aside as '" + aside + "'"));

            // A folder made there while the game runs is moved aside by the next write too.
            Directory.CreateDirectory(tmp);
            store.SetInt("gold", 300);
            // The store is already open, so this move must happen in the write itself and can't
            // rely on the check at start.
            Assert.True(store.TrySave());
            Assert.Equal(300, new FilePreferenceStore(FilePath).GetInt("gold"));
            // The first folder set aside is still there, so each move needs a name of its own.
            Assert.Equal(2, Directory.GetDirectories(_dir, "prefs.json.tmp.corrupt-*").Length);
        }
        finally
        {
            // LineWritten is static, so a handler left on it would go on collecting lines from
            // later tests.
            Log.LineWritten -= OnLine;
        }
    }
}
