using System.Text;
using System.Xml;
using PinRally.Tests.content;

namespace PinRally.Tests.tables;

/// <summary>
/// The quick reader of plain table documents must build exactly the tree the framework's reader builds (kinds,
/// names, texts, lines, order), must read every shipped table itself, and must hand anything it is not sure of
/// to the framework's reader: a document it takes must be one the framework takes too.
/// </summary>
public class TableTextScannerTests
{
    /// <summary>Describes a tree node by node, as the table rules see it, for a whole-tree comparison.</summary>
    private static string Describe(TableNode root)
    {
        var sb = new StringBuilder();
        void Walk(TableNode node, int depth)
        {
            sb.Append(' ', depth * 2).Append(node.Kind).Append(" line ").Append(node.Line).Append(' ')
                .Append(node.Name).Append(" [").Append(node.Value ?? "null").Append("] children ").Append(node.HasChildNodes).Append('\n');
            for (TableNode? child = node.FirstChild; child != null; child = child.NextSibling) Walk(child, depth + 1);
        }
        Walk(root, 0);
        return sb.ToString();
    }

    /// <summary>The framework reader's tree, or its error message.</summary>
    private static string Framework(string xml)
    {
        try { return Describe(TableNode.ParseWithXmlReader(xml)); }
        catch (XmlException ex) { return "error: " + ex.Message; }
    }

    public static TheoryData<string> ShippedTables()
    {
        var data = new TheoryData<string>();
        foreach (string name in KDataTableMgr.TableNames) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedTables))]
    public void Every_shipped_table_is_read_quickly_into_the_framework_readers_tree(string table)
    {
        string xml = File.ReadAllText(Path.Combine(ContentTables.TableFolder, table + ".xml"));
        TableNode? quick = TableTextScanner.TryScan(xml);
        Assert.NotNull(quick);
        Assert.Equal(Framework(xml), Describe(quick));
    }

    // Plain documents the quick reader takes itself.
    public static TheoryData<string> PlainDocuments => new()
    {
        "<t/>",
        "<t></t>",
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<t>\n  <data>\n    <row><index>1</index></row>\n  </data>\n</t>\n",
        "<?xml version=\"1.0\"?><t><data><row><a>x</a></row></data></t>",
        "\n\n  <t>\n<a\n>\n text over\n two lines </a\n>\t</t  >\n ",
        "<t><a >1</a><b/><c /><d\t>2</d></t>",
        "<t><Name>a<b>c</b>d</Name><e>  </e><f> x </f></t>",
        "<t><a><b><c><d><e>deep</e></d></c></b></a></t>",
        "<t><value1>1</value1><value_2>2</value_2><my.value-3>3</my.value-3><_x>4</_x></t>",
        "<t><s>caf\u00e9 \u4e2d\u6587 \ud83c\udfb3 \u007f\u0085\u00a0 \ue000\ufffd</s></t>",
        "<t><s>\u00a0</s><u>\u3000</u></t>",
        "<t><a>1</a><a>2</a><b>3</b></t>",
        "<t>text<a/>more<b>x</b>end</t>",
        "<t><d>\"quoted\" 'single' = ; / ? ! ] [ ]]</d></t>",
        "<t><data><row><index> 12 </index><Ratio>-0.5</Ratio></row><row><index>13</index></row></data></t>",
    };

    [Theory]
    [MemberData(nameof(PlainDocuments))]
    public void A_plain_document_is_read_quickly_into_the_same_tree(string xml)
    {
        TableNode? quick = TableTextScanner.TryScan(xml);
        Assert.NotNull(quick);
        Assert.Equal(Framework(xml), Describe(quick));
    }

    // What the quick reader leaves to the framework: some of it well-formed, some broken.
    public static TheoryData<string> OtherDocuments => new()
    {
        "",
        "   ",
        "<t><a x=\"1\">2</a></t>",
        "<t><a>&amp;</a></t>",
        "<t><a>&#65;</a></t>",
        "<t><!-- note --><a>1</a></t>",
        "<t><a><![CDATA[<b>]]></a></t>",
        "<t><?pi data?></t>",
        "<!DOCTYPE t [<!ENTITY x \"5\">]><t>&x;</t>",
        "<t>\r\n<a>1</a>\r\n</t>",
        "<t><a>1\r2</a></t>",
        "<t><x:a xmlns:x=\"urn:x\">1</x:a></t>",
        "<t><x:a>1</x:a></t>",
        "<t><\u00e9>1</\u00e9></t>",
        "<t><xmlthing>1</xmlthing></t>",
        "<t><a>1</b></t>",
        "<t><a>1</a>",
        "<t><a>1</ab></t>",
        "<t></t><u/>",
        "<t/>tail",
        "lead<t/>",
        "<t><a>x > y</a></t>",
        "<t><a>]]></a></t>",
        "<t><a>\u0001</a></t>",
        "<t><a>\uffff</a></t>",
        "<t><a>1</a><",
        "<t><1a>1</1a></t>",
        "<t><a/ ></t>",
        "<t></ t>",
        "\ufeff<t/>",
        " <?xml version=\"1.0\"?><t/>",
        "<?xml version=\"1.1\"?><t/>",
        "<?xml version='1.0'?><t/>",
        "<t>" + string.Concat(Enumerable.Repeat("<a>", 40)) + string.Concat(Enumerable.Repeat("</a>", 40)) + "</t>",
    };

    [Theory]
    [MemberData(nameof(OtherDocuments))]
    public void Anything_else_goes_to_the_framework_reader(string xml)
    {
        Assert.Null(TableTextScanner.TryScan(xml));
        string expected = Framework(xml);
        string actual;
        try { actual = Describe(TableNode.Parse(xml)); }
        catch (XmlException ex) { actual = "error: " + ex.Message; }
        Assert.Equal(expected, actual);
    }

    // Built here rather than passed as test data: a lone surrogate does not survive the test runner's own copy.
    [Fact]
    public void A_lone_surrogate_goes_to_the_framework_reader()
    {
        foreach (string text in new[] { "\ud83c", "\udfb3x", "x\ud83c", "\ud83c\ud83c" })
        {
            string xml = "<t><a>" + text + "</a></t>";
            Assert.Null(TableTextScanner.TryScan(xml));
            Assert.Throws<XmlException>(() => TableNode.Parse(xml));
        }
    }

    [Fact]
    public void Nesting_as_deep_as_allowed_is_read_quickly_and_one_deeper_is_refused()
    {
        string Nest(int depth) => string.Concat(Enumerable.Repeat("<a>", depth)) + "1" + string.Concat(Enumerable.Repeat("</a>", depth));
        TableNode? deepest = TableTextScanner.TryScan(Nest(TableNode.MaxDepth));
        Assert.NotNull(deepest);
        Assert.Equal(Framework(Nest(TableNode.MaxDepth)), Describe(deepest));
        Assert.Null(TableTextScanner.TryScan(Nest(TableNode.MaxDepth + 1)));
        Assert.Throws<XmlException>(() => TableNode.Parse(Nest(TableNode.MaxDepth + 1)));
    }

    [Fact]
    public void Repeated_child_names_are_told_apart_from_unique_ones()
    {
        TableNode root = TableTextScanner.TryScan("<t><r><a>1</a><b>2</b></r><r><a>1</a><b>2</b><a>3</a></r><r/></t>")!;
        TableNode first = root.FirstChild!, second = first.NextSibling!;
        Assert.True(first.ChildNamesUnique);
        Assert.False(second.ChildNamesUnique);
        // The framework reader's trees never claim it: their rows are always searched from the start.
        Assert.False(TableNode.ParseWithXmlReader("<t><r><a>1</a></r></t>").FirstChild!.ChildNamesUnique);
    }

    // Random edits of a small document, with the characters that matter to XML: whatever the quick reader
    // takes, the framework reader takes into the same tree.
    [Fact]
    public void Mangled_documents_are_never_taken_wrongly()
    {
        const string seed = "<?xml version=\"1.0\"?>\n<t>\n <data>\n  <row><index>1</index><v><value>2</value></v><n> a b </n></row>\n </data>\n</t>\n";
        string[] pieces = ["<", ">", "/", "</", "/>", "&", ";", " ", "\n", "\r", "\t", "a", "x", "1", "-", ".", ":", "=", "\"", "!", "?", "]]>", "<a>", "</a>", "<b/>", "\u00e9", "\ud83c", "\u0001", "xml"];
        var random = new Random(1234);
        int taken = 0;
        for (int n = 0; n < 10000; n++)
        {
            var sb = new StringBuilder(seed);
            for (int edits = random.Next(1, 3); edits > 0; edits--)
            {
                int at = random.Next(sb.Length + 1);
                switch (random.Next(3))
                {
                    case 0: sb.Insert(at, pieces[random.Next(pieces.Length)]); break;
                    case 1: if (at < sb.Length) sb.Remove(at, Math.Min(random.Next(1, 4), sb.Length - at)); break;
                    default: if (at < sb.Length) { sb.Remove(at, 1); sb.Insert(at, pieces[random.Next(pieces.Length)]); } break;
                }
            }
            string xml = sb.ToString();
            TableNode? quick = TableTextScanner.TryScan(xml);
            if (quick == null) continue;
            taken++;
            Assert.Equal(Framework(xml), Describe(quick));
        }
        // The edits leave a good share of the documents plain, so the comparison above really ran.
        Assert.True(taken > 500, $"only {taken} documents were plain");
    }
}
