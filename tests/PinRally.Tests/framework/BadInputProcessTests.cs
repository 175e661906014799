/*
 * Starts the game as a separate process through the rig and judges it from outside, by its exit
 * code, its two output streams and the files it leaves. A test first prepares the ground (a stray
 * folder, an edited table, an altered save, a full disk), then calls Run, then reads the results.
 * Tests with several runs rely on the rig's data folder and environment carrying over from one Run
 * to the next. The theory tables pair a label with the damage to do and the text or check
 * expected, while small helpers edit table files and unpack saved records.
 */
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

/// <summary>
/// Bad input met by the real program, each case in a fresh data folder: options it can't honour are refused with
/// exit code 2 and the allowed form, a folder where a save's temporary file goes is moved aside and the save lands,
/// a clock set back between runs neither counts a day twice nor loses the later time, and damaged content stops
/// start-up (exit code 1) naming the table and, where there is one, the line and column.
/// </summary>
public sealed class BadInputProcessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so no
    /// case sees another's folders or environment.
    /// </summary>
    private readonly GameProcessRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The first string is a label for the failure message; the second is the name under test. The
    /// last name holds a letter that char.IsLetter accepts, so a check built on Unicode letters
    /// instead of a-z would let it through.
    /// </summary>
    public static TheoryData<string, string> BadProfileNames() => new()
    {
        { "punctuation only", "!!!" },
        { "300 characters", new string('p', 300) },
        { "a path", "../other" },
        { "empty", "" },
        { "a letter outside a-z", "spieler\u00e4" },
    };

    [Theory]
    [MemberData(nameof(BadProfileNames))]
    public void A_profile_name_the_data_folder_cant_hold_is_refused(string @case, string name)
    {
        // Five frames keep the run short should the name be accepted by mistake; a refusal ends it
        // before any frame counts.
        var (code, _, err) = _rig.Run(false, "--profile", name, "--frames", "5");
        Assert.True(code == 2, $"{@case}: exit {code}");
        Assert.Contains("can't name a profile folder; use 1 to 64 letters (a-z, A-Z), digits, '-' or '_'", err);
        // Nothing was started: no profile folder, not even the default one.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_rig.Data));
    }

    [Fact]
    public void A_profile_name_of_the_allowed_form_is_its_own_folder()
    {
        // 7 + 50 + 2 = 59 characters, inside the limit of 64, with upper and lower case, a digit,
        // '-' and '_' all present.
        string name = "Bowler_" + new string('x', 50) + "-7";
        var (code, _, err) = _rig.Run(false, "--profile", name, "--frames", "5");
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(_rig.Data, name, "prefs.json")));
        // The named run must leave the rig's usual profile folder unmade, which shows that the two
        // profiles don't mix.
        Assert.False(Directory.Exists(_rig.Profile));
    }

    [Fact]
    public void A_folder_named_like_the_saves_temporary_file_is_moved_aside_and_the_save_lands()
    {
        string tmp = Path.Combine(_rig.Profile, "prefs.json.tmp");
        // The folder holds a file, so it can't pass for an empty leftover, and the note's text
        // later proves that the contents were moved and not lost.
        Directory.CreateDirectory(tmp);
        File.WriteAllText(Path.Combine(tmp, "note.txt"), "mine");

        var (code, stdout, err) = _rig.Run(false, "--stage", "502001002", "--auto", "--seed", "1");
        Assert.True(code == 0, err);
        Assert.Contains("result ", stdout);
        Assert.False(Directory.Exists(tmp));
        // Exactly one entry may carry the prefix. What follows "corrupt-" varies and is left
        // unchecked; the path found here is then looked for in the log.
        string aside = Assert.Single(_rig.DataEntries("prefs.json.tmp.corrupt-"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "note.txt")));
        // A stored record in prefs.json proves that the save itself went through after the folder
        // was moved.
        Assert.Contains("DATA_SINGLE", File.ReadAllText(Path.Combine(_rig.Profile, "prefs.json")));
        string log = _rig.ProfileLog();
        Assert.Contains("moved aside as '" + aside + "'", log);
        Assert.DoesNotContain("can't be written", log);
    }

    /// <summary>
    /// Reads the profile's event file, one JSON object to a line, and counts those named
    /// "DailyLogin". No file yet counts as 0; a line that isn't JSON, or has no name, throws and
    /// fails the test.
    /// </summary>
    private int DailyLogins()
    {
        string file = Path.Combine(_rig.Profile, "analytics.jsonl");
        return File.Exists(file) ? File.ReadLines(file).Count(l => JsonNode.Parse(l)!["name"]!.GetValue<string>() == "DailyLogin") : 0;
    }

    /// <summary>
    /// Runs the program once with its clock set to the given UTC time. The variable stays in the
    /// rig's environment until the next call replaces it, and the saved state of earlier starts
    /// stays in the data folder, so the order of calls is the scenario.
    /// </summary>
    private void StartAt(string utc)
    {
        _rig.Environment["PINRALLY_CLOCK"] = utc;
        var (code, _, err) = _rig.Run(false, "--frames", "60");
        Assert.True(code == 0, err);
    }

    [Fact]
    public void A_clock_set_back_a_day_counts_no_day_twice_and_keeps_the_later_time()
    {
        StartAt("2026-06-10T12:00:00Z");
        StartAt("2026-06-11T12:00:00Z");
        Assert.Equal(1, DailyLogins());

        // The latest time seen is noon on the 11th, so noon on the 10th is exactly 24 h 0 min
        // behind it.
        StartAt("2026-06-10T12:00:00Z");
        Assert.Contains("GameClock - the system clock (2026-06-10 12:00:00Z) is 24 h 0 min behind", _rig.ProfileLog());
        // Five minutes past the latest time seen, on a day already passed: the count must stay at
        // 1 and the clock must no longer be called behind. Had the set-back start overwritten the
        // later time, the 11th would look like a new day here.
        StartAt("2026-06-11T12:05:00Z");
        Assert.Equal(1, DailyLogins());
        Assert.DoesNotContain("behind the latest time", _rig.ProfileLog());

        // A day not seen before raises the count to 2, so the set-back hasn't stopped later days
        // from counting.
        StartAt("2026-06-12T12:00:00Z");
        Assert.Equal(2, DailyLogins());
    }

    /// <summary>
    /// Rewrites a whole file through a function. A change that matches nothing leaves the text as
    /// it was, and the test then fails because the expected message is missing.
    /// </summary>
    private static void Edit(string file, Func<string, string> change) => File.WriteAllText(file, change(File.ReadAllText(file)));

    /// <summary>
    /// Inserts text in front of the first indented data element; without one, IndexOf gives -1 and
    /// the slice throws. The place matters to the nesting case: with the root at depth 1, the 32nd
    /// "&lt;a&gt;" is the first past 32. The 31 before it take 93 characters, so its "&lt;" is at
    /// column 94 and its name at 95, the column expected.
    /// </summary>
    private static string BeforeData(string xml, string insert)
    {
        int at = xml.IndexOf("  <data>", StringComparison.Ordinal);
        return xml[..at] + insert + xml[at..];
    }

    /// <summary>
    /// Each row holds a label, an action that damages the table folder it is given, and a part of
    /// the error text expected. The expected lines and columns depend on the layout of the real
    /// table documents, so a change to their leading lines can mean updating them here.
    /// </summary>
    public static TheoryData<string, Action<string>, string> DamagedTables() => new()
    {
        { "the table folder missing", t => Directory.Delete(t, true), "the table folder '" },
        { "a folder in place of a document", t => { File.Delete(Path.Combine(t, "StageTable.xml")); Directory.CreateDirectory(Path.Combine(t, "StageTable.xml")); },
            "table \"StageTable\": a folder stands where the document belongs" },
        { "data with no rows", t => Edit(Path.Combine(t, "ItemTable.xml"), x => Regex.Replace(x, "<data>.*</data>", "<data></data>", RegexOptions.Singleline)),
            "table \"ItemTable\": the \"data\" element holds no rows" },
        { "a second data element", t => Edit(Path.Combine(t, "SoundTable.xml"), x => x.Replace("</Table>", "  <data></data>\n</Table>")),
            "table \"SoundTable\": a second \"data\" element at line " },
        { "bytes that are not UTF-8", t =>
            {
                string file = Path.Combine(t, "ShopTable.xml");
                var lines = File.ReadAllLines(file);
                // Index 11 is the 12th line. Four spaces and five characters come before the
                // inserted one, so it stands at column 4 + 5 + 1 = 10, as the message must say.
                lines[11] = "    " + lines[11].TrimStart()[..5] + "\uFFFF" + lines[11].TrimStart()[5..];
                byte[] bytes = Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n");
                // The stand-in letter becomes one byte that no UTF-8 text holds.
                string text = Encoding.UTF8.GetString(bytes);
                // Turns a character position into a byte offset by measuring the text in front of
                // it, since earlier characters may take more than one byte.
                int at = Encoding.UTF8.GetByteCount(text[..text.IndexOf('\uFFFF')]);
                // U+FFFF takes three bytes in UTF-8, hence the jump of 3 past it; the single byte
                // 0xFF goes in its place.
                File.WriteAllBytes(file, bytes[..at].Append((byte)0xFF).Concat(bytes[(at + 3)..]).ToArray());
            }, "table \"ShopTable\": the document can't be read as UTF-8 text (line 12, column 10)" },
        { "nesting too deep", t => Edit(Path.Combine(t, "WorldTable.xml"), x => BeforeData(x, string.Concat(Enumerable.Repeat("<a>", 40)) + string.Concat(Enumerable.Repeat("</a>", 40)) + "\n")),
            "table \"WorldTable\": line 21, column 95: elements nested more than 32 deep" },
    };

    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void Damaged_content_stops_start_up_naming_the_table(string @case, Action<string> damage, string expected)
    {
        // The damage has to be done before Run, because the tables are read at start-up.
        damage(_rig.TableFolder);
        var (code, _, err) = _rig.Run(false, "--frames", "30");
        Assert.True(code == 1, $"{@case}: exit {code}\n{err}");
        Assert.Contains(expected, err);
        Assert.Contains("PinRally could not start: ", err);
    }

    [Fact]
    public void A_text_a_screen_names_that_the_text_table_lacks_is_named_at_load()
    {
        // Without the Singleline option '.' stops at a line end, so just this one row goes. The
        // pattern needs the row on one line, indented by four spaces and ended by a bare "\n".
        Edit(Path.Combine(_rig.TableFolder, "LocalStringTable.xml"), x => Regex.Replace(x, @"    <row><index>900000150</index>.*</row>\n", ""));
        var (code, _, err) = _rig.Run(false, "--frames", "150");
        // Unlike a damaged table, a missing text doesn't stop the program: it runs to the end with
        // exit code 0 and reports the gap in the log, once over all 150 frames.
        Assert.True(code == 0, err);
        string log = _rig.ProfileLog();
        Assert.Single(Regex.Matches(log, "text 900000150 is not a row of LocalStringTable; it shows blank"));
    }

    private JsonObject Prefs() => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(_rig.Profile, "prefs.json")))!;

    /// <summary>
    /// A record is JSON stored as a string in the "v" field of its key, so it is parsed a second
    /// time. The result is detached from prefs: a changed record must be put back as a string, or
    /// the change is lost.
    /// </summary>
    private JsonObject Record(JsonObject prefs, string key) => (JsonObject)JsonNode.Parse(prefs[key]!["v"]!.GetValue<string>())!;

    /// <summary>
    /// Each row gives a label, the record's key, the damage to the parsed record, and the check on
    /// it after a repair. The checks set bounds (a name of at most 16 characters, fewer than 10
    /// entries, a list no longer empty) and not exact values.
    /// </summary>
    public static TheoryData<string, string, Action<JsonObject>, Action<JsonObject>> RepairedValues() => new()
    {
        { "a 10 MB name", "DATA_PROFILE", r => r["m_sName"] = new string('n', 10 * 1024 * 1024),
            r => Assert.True(r["m_sName"]!.GetValue<string>().Length <= 16) },
        { "a 100,000-entry list", "DATA_BOX", r => r["lst_ProbabilityItems"] = new JsonArray(Enumerable.Range(0, 100_000).Select(_ => (JsonNode?)new JsonObject()).ToArray()),
            r => Assert.True(r["lst_ProbabilityItems"]!.AsArray().Count < 10) },
        { "empty lists", "DATA_PVP", r => { r["lst_LeagueStage"] = new JsonArray(); r["lst_LeagueStagePoint"] = new JsonArray(); r["lst_LeagueTrophy"] = new JsonArray(); },
            r => Assert.NotEmpty(r["lst_LeagueTrophy"]!.AsArray()) },
    };

    [Theory]
    [MemberData(nameof(RepairedValues))]
    public void A_stored_value_put_right_at_load_keeps_the_stored_copy_aside(string @case, string key, Action<JsonObject> damage, Action<JsonObject> repaired)
    {
        string[] play = ["--stage", "502001002", "--auto", "--seed", "1"];
        // The first run is there to write prefs.json, so that there is a real record to damage.
        Assert.Equal(0, _rig.Run(false, play).Code);
        var prefs = Prefs();
        var record = Record(prefs, key);
        damage(record);
        // Kept as the exact string, because the copy put aside must match it character for
        // character and not merely as equal JSON.
        string stored = record.ToJsonString();
        prefs[key]!["v"] = stored;
        File.WriteAllText(Path.Combine(_rig.Profile, "prefs.json"), prefs.ToJsonString());

        var (code, _, err) = _rig.Run(false, play);
        Assert.True(code == 0, $"{@case}: {err}");
        // Reads prefs.json afresh, so it judges what the second run saved and not the object
        // damaged above.
        repaired(Record(Prefs(), key));
        string kept = Assert.Single(_rig.DataEntries(key + ".repaired-"));
        Assert.Equal(stored, File.ReadAllText(kept));
        Assert.Contains($"stored {key} was put right at load", _rig.ProfileLog());

        // A second start finds the repaired record: nothing more is kept.
        Assert.Equal(0, _rig.Run(false, play).Code);
        Assert.Single(_rig.DataEntries(key + ".repaired-"));
    }

    [SmallDiskFact]
    public void A_first_run_on_a_full_disk_says_so_once_and_makes_the_database_when_there_is_room()
    {
        // Declared first, so disposed last: the database connection opened further down is closed
        // before the disk goes away.
        using var disk = SmallDisk.Mount(1024);
        _rig.Data = Path.Combine(disk.Folder, "data");
        // The data folder is made while there is still room; after Fill even that could fail.
        Directory.CreateDirectory(_rig.Data);
        disk.Fill();
        string[] play = ["--stage", "502001002", "--auto", "--seed", "1"];

        // The log file can't be written either: what the run says is on its outputs.
        var (code, stdout, err) = _rig.Run(false, play);
        Assert.True(code == 0, err);
        Assert.Contains("result ", stdout);
        // The two streams are joined because the test cares that a message is given once, not on
        // which stream.
        string said = stdout + err;
        Assert.DoesNotContain("no such table", said);
        Assert.Single(Regex.Matches(said, "RealtimeDatabase - .* can't be written \\(SQLite Error 13: 'database or disk is full'"));
        Assert.Single(Regex.Matches(said, "progress can't be saved"));

        // The data folder is kept as the failed run left it, so the second run must build the
        // database from whatever is there.
        disk.Free();
        (code, stdout, err) = _rig.Run(false, play);
        Assert.True(code == 0, err);
        Assert.DoesNotContain("no such table", stdout + err);
        Assert.DoesNotContain("can't be written", stdout + err);
        // Read-only mode keeps this check from creating the file itself: if the program made no
        // database, Open throws.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(_rig.Data, "realtime.db") + ";Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'nodes';";
        // SQLite returns count(*) as a 64-bit integer, so the cast is to long; a cast to int would
        // throw.
        Assert.Equal(1L, (long)cmd.ExecuteScalar()!);
        // Pooling would hold realtime.db open after db is disposed. Clearing the pools lets the
        // file go before the disk is released.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
