using System.Runtime.CompilerServices;
using System.Text;
using System.Xml;

namespace PinRally;

/// <summary>
/// One node of a parsed table document: a small tree of our own, built straight from the XML reader, with only
/// what the table rules look at (element names, child nodes of every kind in document order, text content and
/// the line each node starts on). White space between elements never forms a node.
/// </summary>
public sealed class TableNode
{
    /// <summary>How deep elements may nest in a table document.</summary>
    public const int MaxDepth = 32;

    public E_TABLE_NODE Kind { get; }
    /// <summary>The element's exact (qualified) name; "" for other nodes.</summary>
    public string Name { get; }
    /// <summary>The text of a text, comment or processing-instruction node; null for an element.</summary>
    public string? Value { get; }
    /// <summary>Line the node starts on, from 1.</summary>
    public int Line { get; }
    public TableNode? FirstChild { get; private set; }
    public TableNode? NextSibling { get; private set; }
    private TableNode? _lastChild;

    private TableNode(E_TABLE_NODE kind, string name, string? value, int line)
    {
        Kind = kind;
        Name = name;
        Value = value;
        Line = line;
    }

    public bool IsElement => Kind == E_TABLE_NODE.ELEMENT;
    public bool HasChildNodes => FirstChild != null;

    /// <summary>The child nodes in document order.</summary>
    public IEnumerable<TableNode> ChildNodes
    {
        get
        {
            for (TableNode? n = FirstChild; n != null; n = n.NextSibling) yield return n;
        }
    }

    /// <summary>The first child element named exactly <paramref name="name"/>, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public TableNode? Element(string name)
    {
        for (TableNode? n = FirstChild; n != null; n = n.NextSibling)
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
            if (FirstChild == null) return "";
            if (FirstChild.NextSibling == null && FirstChild.Kind == E_TABLE_NODE.TEXT) return FirstChild.Value ?? "";
            var sb = new StringBuilder();
            AppendText(sb);
            return sb.ToString();
        }
    }

    private void AppendText(StringBuilder sb)
    {
        for (TableNode? n = FirstChild; n != null; n = n.NextSibling)
        {
            if (n.Kind == E_TABLE_NODE.TEXT) sb.Append(n.Value);
            else if (n.Kind == E_TABLE_NODE.ELEMENT) n.AppendText(sb);
        }
    }

    private void Append(TableNode child)
    {
        if (_lastChild == null) FirstChild = child;
        else _lastChild.NextSibling = child;
        _lastChild = child;
    }

    /// <summary>
    /// Parses a document and returns its document element. Throws <see cref="XmlException"/> when the text is
    /// not well-formed; document type declarations are refused and nothing outside the text is ever fetched.
    /// </summary>
    // Start-up runs this once per table over every node: compiled fully at once rather than warmed up in tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static TableNode Parse(string text)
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
        var open = new Stack<TableNode>();
        TableNode? root = null;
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
                    var element = new TableNode(E_TABLE_NODE.ELEMENT, reader.Name, null, info.LineNumber);
                    if (open.Count == 0) root = element;
                    else open.Peek().Append(element);
                    if (!reader.IsEmptyElement) open.Push(element);
                    break;
                }
                case XmlNodeType.EndElement:
                    open.Pop();
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.SignificantWhitespace:
                    open.Peek().Append(new TableNode(E_TABLE_NODE.TEXT, "", reader.Value, info.LineNumber));
                    break;
                case XmlNodeType.Comment:
                    open.Peek().Append(new TableNode(E_TABLE_NODE.COMMENT, "", reader.Value, info.LineNumber));
                    break;
                case XmlNodeType.ProcessingInstruction:
                    open.Peek().Append(new TableNode(E_TABLE_NODE.OTHER, "", reader.Value, info.LineNumber));
                    break;
            }
        }
        return root ?? throw new XmlException("Root element is missing.");
    }
}
