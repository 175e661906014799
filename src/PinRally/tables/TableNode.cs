using System.Text;
using System.Xml;

namespace PinRally;

/// <summary>
/// One node of a parsed table document: a small tree of our own with only what the table rules look at (element
/// names, child nodes of every kind in document order, text content and the line each node starts on). White
/// space between elements never forms a node. A text node keeps its place in the document's text and only
/// becomes a string when asked: most cells are numbers, read straight from the document.
/// </summary>
public sealed class TableNode
{
    /// <summary>How deep elements may nest in a table document.</summary>
    public const int MaxDepth = 32;

    // The node's text as a place in the document: a text node's value, or the one text an element holds.
    private string? _source;
    private int _start;
    private int _length;
    // An element holding nothing but one run of text keeps it itself, with the line it starts on, and makes it
    // a child node only if something walks its children: a table is tens of thousands of such cells.
    private int _textLine;
    private bool _inlineText;
    private TableNode? _firstChild;

    public E_TABLE_NODE Kind { get; }
    /// <summary>The element's exact (qualified) name; "" for other nodes.</summary>
    public string Name { get; }
    /// <summary>Line the node starts on, from 1.</summary>
    public int Line { get; }
    public TableNode? FirstChild => _firstChild ?? (_inlineText ? SpillText() : null);
    public TableNode? NextSibling { get; private set; }

    /// <summary>
    /// True when no two child elements share a name, as checked while the document was read; a column can then
    /// be looked for from where the last one was found, since the first match is the only one.
    /// </summary>
    internal bool ChildNamesUnique { get; set; }

    private TableNode(E_TABLE_NODE kind, string name, string? source, int start, int length, int line)
    {
        Kind = kind;
        Name = name;
        _source = source;
        _start = start;
        _length = length;
        Line = line;
    }

    /// <summary>An element named <paramref name="name"/>, with no children yet.</summary>
    internal static TableNode NewElement(string name, int line) => new(E_TABLE_NODE.ELEMENT, name, null, 0, 0, line);

    /// <summary>A text, comment or processing-instruction node over part of the document's text.</summary>
    internal static TableNode NewText(E_TABLE_NODE kind, string source, int start, int length, int line) =>
        new(kind, "", source, start, length, line);

    /// <summary>A text, comment or processing-instruction node holding <paramref name="value"/>.</summary>
    internal static TableNode NewText(E_TABLE_NODE kind, string value, int line) => new(kind, "", value, 0, value.Length, line);

    public bool IsElement => Kind == E_TABLE_NODE.ELEMENT;
    public bool HasChildNodes => _firstChild != null || _inlineText;

    /// <summary>The text of a text, comment or processing-instruction node; null for an element.</summary>
    public string? Value =>
        Kind == E_TABLE_NODE.ELEMENT || _source == null ? null
        : _start == 0 && _length == _source.Length ? _source : _source.Substring(_start, _length);

    /// <summary>The node's text without making a string of it: a text node's value, or an element's one text.</summary>
    internal ReadOnlySpan<char> ValueSpan => _source.AsSpan(_start, _length);

    /// <summary>True while this element holds its one text itself rather than as a child node.</summary>
    internal bool HasInlineText => _inlineText;

    /// <summary>Gives an element with no children yet its one run of text, kept in place.</summary>
    internal void SetInlineText(string source, int start, int length, int line)
    {
        _source = source;
        _start = start;
        _length = length;
        _textLine = line;
        _inlineText = true;
    }

    /// <summary>Turns an element's own text into its first child node (someone walks its children, or more follow); returns it.</summary>
    internal TableNode SpillText()
    {
        var text = NewText(E_TABLE_NODE.TEXT, _source!, _start, _length, _textLine);
        _inlineText = false;
        _source = null;
        _firstChild = text;
        return text;
    }

    /// <summary>The child nodes in document order.</summary>
    public IEnumerable<TableNode> ChildNodes
    {
        get
        {
            for (TableNode? n = FirstChild; n != null; n = n.NextSibling) yield return n;
        }
    }

    /// <summary>Links <paramref name="child"/> after <paramref name="last"/>, this node's last child so far (null for none).</summary>
    internal void Append(TableNode? last, TableNode child)
    {
        if (last == null) _firstChild = child;
        else last.NextSibling = child;
    }

    /// <summary>The first child element named exactly <paramref name="name"/>, or null.</summary>
    public TableNode? Element(string name)
    {
        for (TableNode? n = FirstChild; n != null; n = n.NextSibling)
            if (n.Kind == E_TABLE_NODE.ELEMENT && string.Equals(n.Name, name, StringComparison.Ordinal)) return n;
        return null;
    }

    /// <summary>
    /// The first child element named exactly <paramref name="name"/>, looked for from the child after
    /// <paramref name="after"/> round to it again. Rows list their columns in the order the row classes read
    /// them, so the next column is nearly always the next child. Only for an element whose child names are unique.
    /// </summary>
    internal TableNode? ElementAfter(TableNode? after, string name)
    {
        for (TableNode? n = after?.NextSibling; n != null; n = n.NextSibling)
            if (n.Kind == E_TABLE_NODE.ELEMENT && string.Equals(n.Name, name, StringComparison.Ordinal)) return n;
        for (TableNode? n = FirstChild; n != null && n != after?.NextSibling; n = n.NextSibling)
            if (n.Kind == E_TABLE_NODE.ELEMENT && string.Equals(n.Name, name, StringComparison.Ordinal)) return n;
        return null;
    }

    /// <summary>The text of all text nodes inside this node, in document order (comments are not text).</summary>
    public string InnerText
    {
        get
        {
            if (Kind == E_TABLE_NODE.TEXT) return Value ?? "";
            if (Kind != E_TABLE_NODE.ELEMENT) return "";
            // Almost every column is one text node: no copy then.
            if (_inlineText) return ValueSpan.ToString();
            if (FirstChild == null) return "";
            if (FirstChild.NextSibling == null && FirstChild.Kind == E_TABLE_NODE.TEXT) return FirstChild.Value ?? "";
            var sb = new StringBuilder();
            AppendText(sb);
            return sb.ToString();
        }
    }

    /// <summary><see cref="InnerText"/> with white space trimmed, as a span of the document where it can be one.</summary>
    // Every cell passes here once: the common case is kept small.
    internal ReadOnlySpan<char> TrimmedText()
    {
        if (_inlineText)
        {
            // Nearly every cell starts and ends on a printable ASCII letter, never white space.
            ReadOnlySpan<char> text = ValueSpan;
            return text.Length > 0 && IsPrintableAscii(text[0]) && IsPrintableAscii(text[^1]) ? text : text.Trim();
        }
        return SlowTrimmedText();
    }

    private static bool IsPrintableAscii(char c) => c > ' ' && c < '\u007f';

    private ReadOnlySpan<char> SlowTrimmedText()
    {
        if (Kind == E_TABLE_NODE.ELEMENT)
        {
            TableNode? first = _firstChild;
            if (first == null) return default;
            if (first.NextSibling == null && first.Kind == E_TABLE_NODE.TEXT) return first.ValueSpan.Trim();
        }
        else if (Kind == E_TABLE_NODE.TEXT) return ValueSpan.Trim();
        return InnerText.AsSpan().Trim();
    }

    private void AppendText(StringBuilder sb)
    {
        for (TableNode? n = FirstChild; n != null; n = n.NextSibling)
        {
            if (n.Kind == E_TABLE_NODE.TEXT) sb.Append(n.ValueSpan);
            else if (n.Kind == E_TABLE_NODE.ELEMENT) n.AppendText(sb);
        }
    }

    /// <summary>
    /// Parses a document and returns its document element. Throws <see cref="XmlException"/> when the text is
    /// not well-formed; document type declarations are refused and nothing outside the text is ever fetched.
    /// </summary>
    /// <remarks>
    /// The shipped tables are plain XML (elements, text, no attributes, entities or comments): those are read by
    /// the game's own quick scanner. Anything else, including every broken document, goes to the framework's
    /// reader, which builds the same tree or gives its own error.
    /// </remarks>
    public static TableNode Parse(string text) => TableTextScanner.TryScan(text) ?? ParseWithXmlReader(text);

    /// <summary>Parses a document with the framework's XML reader: any well-formed XML, and its exact errors.</summary>
    internal static TableNode ParseWithXmlReader(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreWhitespace = true,
            IgnoreComments = false,
            IgnoreProcessingInstructions = false,
        };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var info = (IXmlLineInfo)reader;
        var open = new Stack<(TableNode Node, TableNode? Last)>();
        TableNode? root = null;

        void Add(TableNode node)
        {
            var (parent, last) = open.Pop();
            parent.Append(last, node);
            open.Push((parent, node));
        }

        while (reader.Read())
        {
            // Nodes before and after the document element (declaration, comments) are not part of the table.
            if (open.Count == 0 && reader.NodeType != XmlNodeType.Element) continue;
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                {
                    // A table is five levels deep; a document far deeper is broken, and a reader walking its text
                    // would run out of stack.
                    if (open.Count >= MaxDepth)
                        throw new XmlException($"elements nested more than {MaxDepth} deep", null, info.LineNumber, info.LinePosition);
                    var element = NewElement(reader.Name, info.LineNumber);
                    if (open.Count == 0) root = element;
                    else Add(element);
                    if (!reader.IsEmptyElement) open.Push((element, null));
                    break;
                }
                case XmlNodeType.EndElement:
                    open.Pop();
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.SignificantWhitespace:
                    Add(NewText(E_TABLE_NODE.TEXT, reader.Value, info.LineNumber));
                    break;
                case XmlNodeType.Comment:
                    Add(NewText(E_TABLE_NODE.COMMENT, reader.Value, info.LineNumber));
                    break;
                case XmlNodeType.ProcessingInstruction:
                    Add(NewText(E_TABLE_NODE.OTHER, reader.Value, info.LineNumber));
                    break;
            }
        }
        return root ?? throw new XmlException("Root element is missing.");
    }
}
