/*
 * Writes byte sequences to files in a temporary folder and checks what AssetRegistry returns and
 * logs for them. The read tests call ReadTextFile on a full path, while the grouping test points
 * the static AssetRoot at the folder and goes through LoadText. xUnit builds a new instance for
 * each case, so the constructor and Dispose give each case its own folder. A LogCapture must be
 * open before the call under test, because the assertions read the log as well as the result.
 */
using System.Text;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;

namespace PinRally.Engine.Tests.Assets;

/// <summary>
/// Text assets are read as strict UTF-8, the way the framework's own text reader reads a file (a byte-order
/// mark dropped, another byte-order mark naming the encoding); bytes that are not UTF-8 give an error line and no text.
/// </summary>
public sealed class AssetTextTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases apart, so leftover or concurrent runs can't supply each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pinrally-assettext-" + Guid.NewGuid().ToString("N"));

    public AssetTextTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Deletion must be recursive, since the tests leave files and nested group folders behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, true);

    private string Write(byte[] bytes)
    {
        string file = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".xml");
        File.WriteAllBytes(file, bytes);
        return file;
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Each row is a label and the raw bytes of a file. The marks are written as explicit bytes
    /// because GetBytes emits none, so a row without them tests unmarked text.
    /// </summary>
    public static TheoryData<string, byte[]> Readable() => new()
    {
        { "empty", [] },
        { "plain", Utf8("<t><a>1</a></t>") },
        { "letters beyond ASCII", Utf8("<t>caf\u00e9 \u4e2d \ud83c\udfb3</t>") },
        { "UTF-8 mark", [0xEF, 0xBB, 0xBF, .. Utf8("<t/>")] },
        { "only the UTF-8 mark", [0xEF, 0xBB, 0xBF] },
        { "UTF-16 little-endian mark", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("<t>\u00e9</t>")] },
        { "UTF-16 big-endian mark", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes("<t/>")] },
        { "long", Utf8(string.Concat(Enumerable.Repeat("<row><index>600100001</index><n>caf\u00e9</n></row>\n", 5000))) },
    };

    /// <summary>
    /// The expected text comes from File.ReadAllText on the same file with a throwing UTF-8
    /// decoder, so the two readers are compared directly. For EF BB BF followed by &lt;t/&gt;, both
    /// must return just &lt;t/&gt;.
    /// </summary>
    [Theory]
    [MemberData(nameof(Readable))]
    public void A_text_file_reads_as_the_framework_reader_reads_it(string name, byte[] bytes)
    {
        string file = Write(bytes);
        using var log = new LogCapture();
        string? text = AssetRegistry.ReadTextFile(file, "Table/Probe");
        Assert.Equal(File.ReadAllText(file, new UTF8Encoding(false, true)), text);
        Assert.Empty(log.Lines);
        Assert.NotNull(name);
    }

    /// <summary>
    /// The number is how many valid bytes come before the bad pair: none, a few, or enough to put
    /// it far into the file, so an error found late must still discard the text already decoded.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(70000)]
    public void Bytes_that_are_not_UTF8_give_an_error_line_and_no_text(int at)
    {
        var bytes = new List<byte>(Utf8(new string('a', at)));
        // C3 opens a two-byte sequence and needs a continuation byte from 80 to BF; 28 is outside
        // that range, so strict decoding must fail here.
        bytes.AddRange([0xC3, 0x28]);
        bytes.AddRange(Utf8("</t>"));
        string file = Write(bytes.ToArray());
        using var log = new LogCapture();
        Assert.Null(AssetRegistry.ReadTextFile(file, "Table/Probe"));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("AssetRegistry - 'Table/Probe' is not UTF-8 text", line.Line);
    }

    [Fact]
    public void A_file_that_cannot_be_read_gives_an_error_line_and_no_text()
    {
        using var log = new LogCapture();
        Assert.Null(AssetRegistry.ReadTextFile(Path.Combine(_folder, "absent.xml"), "Table/Absent"));
        // Single without a filter demands exactly one log line of any level.
        Assert.StartsWith("AssetRegistry - can't read 'Table/Absent'", Assert.Single(log.Lines).Line);
    }

    [Fact]
    public void A_folder_may_sort_its_files_into_groups_and_a_name_in_two_groups_is_refused()
    {
        void Put(string relative, string text)
        {
            string file = Path.Combine(_folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        // Card sits in one group, Tile in the folder and a group, Twice in two groups, and Far two
        // levels down, so each lookup rule has its own file.
        Put("Popup/Stages/Card.xml", "<stages/>");
        Put("Popup/Shop/Tile.xml", "<shop/>");
        Put("Popup/Tile.xml", "<direct/>");
        Put("Popup/Gear/Twice.xml", "<gear/>");
        Put("Popup/Shop/Twice.xml", "<shop/>");
        Put("Popup/Stages/Deeper/Far.xml", "<far/>");
        // AssetRoot is static and outlives this test, so the finally block puts it back even when
        // an assertion fails.
        string before = AssetRegistry.AssetRoot;
        AssetRegistry.AssetRoot = _folder;
        try
        {
            using var log = new LogCapture();
            Assert.Equal("<stages/>", AssetRegistry.LoadText("Popup/Card"));
            Assert.Equal("<stages/>", AssetRegistry.LoadText("Popup/Stages/Card"));
            Assert.Equal("<direct/>", AssetRegistry.LoadText("Popup/Tile"));   // a file of the folder itself comes first
            Assert.Null(AssetRegistry.LoadText("Popup/Far"));                  // one level down, no deeper
            Assert.Null(AssetRegistry.LoadText("Popup/Absent"));
            Assert.Null(AssetRegistry.LoadText("Popup/../../Card"));
            // Plain misses are silent; this check has to come before the Twice lookup, which does
            // log.
            Assert.Empty(log.Lines);
            Assert.Null(AssetRegistry.LoadText("Popup/Twice"));
            var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Line;
            Assert.Contains("'Popup/Twice' is in two groups of its folder", line);
        }
        finally { AssetRegistry.AssetRoot = before; }
    }
}
