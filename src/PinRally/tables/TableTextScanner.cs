using System.Runtime.CompilerServices;

namespace PinRally;

/// <summary>
/// The quick reader of table documents in their plain form, the form the content generator writes: an optional
/// XML declaration, then elements with plain names and no attributes, holding elements and plain text. It
/// builds the same tree as the framework's reader, but only for text it is certain the framework reads as
/// well-formed; at the first sign of anything else (an attribute, an entity, a comment, CDATA, a carriage
/// return, a name outside plain ASCII, a mismatched tag, text beside the document element) it gives up with
/// null and the framework's reader takes the whole document again, with its own tree or its own error.
/// </summary>
/// <remarks>
/// One scanner reads one document. Its steps are small methods: the loop over the tags and the one over the
/// characters are compiled fully before the first table is read, and every table waits for that, so they stay
/// small; the other steps start in the runtime's quick tier.
/// </remarks>
internal sealed class TableTextScanner
{
    private static readonly string[] s_declarations =
    [
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>",
        "<?xml version=\"1.0\"?>",
    ];

    private readonly string _text;
    private int _at;
    private int _line = 1;
    private readonly TableNameTable _names = new();
    // The open elements, each with its last child so far and its serial number.
    private readonly TableNode[] _open = new TableNode[TableNode.MaxDepth];
    private readonly TableNode?[] _last = new TableNode?[TableNode.MaxDepth];
    private readonly int[] _serials = new int[TableNode.MaxDepth];
    // Per name, the serial of the element whose child last had it: a repeat within one element shows as a match.
    private int[] _seenIn = new int[64];
    private int _serial;
    private int _depth;
    private TableNode? _root;

    private TableTextScanner(string text) => _text = text;

    /// <summary>The document element of a plain table document, or null when the text is not plain.</summary>
    public static TableNode? TryScan(string text) => new TableTextScanner(text).Scan();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private TableNode? Scan()
    {
        string text = _text;
        foreach (string declaration in s_declarations)
            if (text.AsSpan().StartsWith(declaration))
            {
                _at = declaration.Length;
                break;
            }
        while (true)
        {
            // Character data up to the next tag; white space alone forms no node.
            int start = _at, startLine = _line;
            int end = ScanText(text, start, ref _line, out bool blank);
            if (end < 0) return null;
            _at = end;
            if (!blank && !AddText(start, end - start, startLine)) return null;
            if (end >= text.Length) break;
            // A tag: _at is at '<'.
            if (++_at >= text.Length) return null;
            if (!(text[_at] == '/' ? ReadEndTag() : ReadStartTag())) return null;
        }
        return _depth == 0 ? _root : null;
    }

    /// <summary>
    /// The end of the character data from <paramref name="i"/> (the next '&lt;' or the end of the text), counting
    /// lines; -1 when it holds anything but plain characters.
    /// </summary>
    // The one loop over every character of every document: compiled fully at once rather than warmed up in tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int ScanText(string text, int i, ref int line, out bool blank)
    {
        blank = true;
        int n = text.Length;
        for (; i < n; i++)
        {
            char c = text[i];
            if (c == '<') break;
            if (c == '\n') line++;
            else if (c != ' ' && c != '\t')
            {
                blank = false;
                if (c < ' ' || c == '&' || c == '>') return -1;
                if (c >= '\uD800')
                {
                    if (c >= '\uDC00' && c <= '\uDFFF' || c > '\uFFFD') return -1;
                    if (c <= '\uDBFF')
                    {
                        // A surrogate pair is one character; a lone half is not XML.
                        if (i + 1 >= n || !char.IsLowSurrogate(text[i + 1])) return -1;
                        i++;
                    }
                }
            }
        }
        return i;
    }

    /// <summary>Adds a run of text to the open element; false outside the document element.</summary>
    private bool AddText(int start, int length, int line)
    {
        if (_depth == 0) return false;
        TableNode parent = _open[_depth - 1];
        // A cell's one text stays in the cell itself; only mixed content becomes child nodes.
        if (_last[_depth - 1] == null && !parent.HasInlineText)
        {
            parent.SetInlineText(_text, start, length, line);
            return true;
        }
        if (parent.HasInlineText) _last[_depth - 1] = parent.SpillText();
        var node = TableNode.NewText(E_TABLE_NODE.TEXT, _text, start, length, line);
        parent.Append(_last[_depth - 1], node);
        _last[_depth - 1] = node;
        return true;
    }

    /// <summary>Reads "/name>" closing the open element.</summary>
    private bool ReadEndTag()
    {
        if (_depth == 0) return false;
        string text = _text, name = _open[_depth - 1].Name;
        int i = _at + 1;
        if (text.Length - i < name.Length || !text.AsSpan(i, name.Length).SequenceEqual(name)) return false;
        i = SkipSpace(i + name.Length);
        if (i >= text.Length || text[i] != '>') return false;
        _at = i + 1;
        _depth--;
        return true;
    }

    /// <summary>Reads "name>" or "name/>" after a '&lt;' and adds the element.</summary>
    private bool ReadStartTag()
    {
        string text = _text;
        int i = _at, nameStart = i;
        if (!IsNameStart(text[i]) || _depth == 0 && _root != null) return false;
        for (i++; i < text.Length && IsNameChar(text[i]); i++) { }
        if (i - nameStart >= 3 && IsXml(text, nameStart)) return false;
        int tagLine = _line;
        int id = _names.Atom(text.AsSpan(nameStart, i - nameStart), out string name);
        i = SkipSpace(i);
        if (i >= text.Length) return false;
        bool empty = text[i] == '/';
        if (empty) i++;
        if (i >= text.Length || text[i] != '>') return false;
        _at = i + 1;
        if (_depth >= TableNode.MaxDepth) return false;
        AddElement(TableNode.NewElement(name, tagLine), id, empty);
        return true;
    }

    private void AddElement(TableNode element, int id, bool empty)
    {
        if (_depth == 0) _root = element;
        else
        {
            int d = _depth - 1;
            TableNode parent = _open[d];
            if (parent.HasInlineText) _last[d] = parent.SpillText();
            parent.Append(_last[d], element);
            _last[d] = element;
            if (id >= _seenIn.Length) Array.Resize(ref _seenIn, Math.Max(_seenIn.Length * 2, id + 1));
            if (_seenIn[id] == _serials[d]) parent.ChildNamesUnique = false;
            _seenIn[id] = _serials[d];
        }
        if (empty) return;
        element.ChildNamesUnique = true;
        _open[_depth] = element;
        _last[_depth] = null;
        _serials[_depth] = ++_serial;
        _depth++;
    }

    private int SkipSpace(int i)
    {
        for (; i < _text.Length; i++)
        {
            char c = _text[i];
            if (c == '\n') _line++;
            else if (c != ' ' && c != '\t') break;
        }
        return i;
    }

    /// <summary>Whether a name starts with "xml" in any case: such names are the standard's own, left to the framework.</summary>
    private static bool IsXml(string text, int at) =>
        (text[at] | 0x20) == 'x' && (text[at + 1] | 0x20) == 'm' && (text[at + 2] | 0x20) == 'l';

    private static bool IsNameStart(char c) => char.IsAsciiLetter(c) || c == '_';

    private static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.';
}
