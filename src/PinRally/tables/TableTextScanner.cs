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
internal static class TableTextScanner
{
    private static readonly string[] s_declarations =
    [
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>",
        "<?xml version=\"1.0\"?>",
    ];

    /// <summary>The document element of a plain table document, or null when the text is not plain.</summary>
    // Start-up runs this over every character of 41 documents: compiled fully at once rather than warmed up in tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static TableNode? TryScan(string text)
    {
        int i = 0, n = text.Length, line = 1;
        foreach (string declaration in s_declarations)
            if (text.StartsWith(declaration, StringComparison.Ordinal))
            {
                i = declaration.Length;
                break;
            }

        var names = new TableNameTable();
        var open = new TableNode[TableNode.MaxDepth];
        var last = new TableNode?[TableNode.MaxDepth];
        // Per element, the serial of the element whose child last had each name: a repeat shows as a match.
        var serials = new int[TableNode.MaxDepth];
        int[] seenIn = new int[64];
        int serial = 0;
        int depth = 0;
        TableNode? root = null;

        while (true)
        {
            // Character data up to the next tag; white space alone forms no node.
            int start = i, startLine = line;
            bool blank = true;
            while (i < n)
            {
                char c = text[i];
                if (c == '<') break;
                if (c == '\n') line++;
                else if (c != ' ' && c != '\t')
                {
                    blank = false;
                    if (c < ' ' || c == '&' || c == '>') return null;
                    if (c >= '\uD800')
                    {
                        if (c >= '\uDC00' && c <= '\uDFFF' || c > '\uFFFD') return null;
                        if (c <= '\uDBFF')
                        {
                            // A surrogate pair is one character; a lone half is not XML.
                            if (i + 1 >= n || !char.IsLowSurrogate(text[i + 1])) return null;
                            i++;
                        }
                    }
                }
                i++;
            }
            if (!blank)
            {
                if (depth == 0) return null;
                TableNode parent = open[depth - 1];
                if (last[depth - 1] == null && !parent.HasInlineText) parent.SetInlineText(text, start, i - start, startLine);
                else
                {
                    if (parent.HasInlineText) last[depth - 1] = parent.SpillText();
                    var node = TableNode.NewText(E_TABLE_NODE.TEXT, text, start, i - start, startLine);
                    parent.Append(last[depth - 1], node);
                    last[depth - 1] = node;
                }
            }
            if (i >= n) break;

            // A tag: i is at '<'.
            if (++i >= n) return null;
            if (text[i] == '/')
            {
                if (depth == 0) return null;
                TableNode element = open[depth - 1];
                string name = element.Name;
                i++;
                if (n - i < name.Length || !text.AsSpan(i, name.Length).SequenceEqual(name)) return null;
                i += name.Length;
                i = SkipSpace(text, i, ref line);
                if (i >= n || text[i] != '>') return null;
                i++;
                depth--;
            }
            else
            {
                int nameStart = i;
                if (!IsNameStart(text[i]) || depth == 0 && root != null) return null;
                i++;
                while (i < n && IsNameChar(text[i])) i++;
                if (i - nameStart >= 3 && text.AsSpan(nameStart, 3).Equals("xml", StringComparison.OrdinalIgnoreCase)) return null;
                int tagLine = line;
                int id = names.Atom(text.AsSpan(nameStart, i - nameStart), out string name);
                i = SkipSpace(text, i, ref line);
                if (i >= n) return null;
                bool empty = false;
                if (text[i] == '/')
                {
                    if (++i >= n || text[i] != '>') return null;
                    empty = true;
                }
                else if (text[i] != '>') return null;
                i++;

                if (depth >= TableNode.MaxDepth) return null;
                var element = TableNode.NewElement(name, tagLine);
                if (depth == 0) root = element;
                else
                {
                    TableNode parent = open[depth - 1];
                    if (parent.HasInlineText) last[depth - 1] = parent.SpillText();
                    parent.Append(last[depth - 1], element);
                    last[depth - 1] = element;
                    if (id >= seenIn.Length) Array.Resize(ref seenIn, Math.Max(seenIn.Length * 2, id + 1));
                    if (seenIn[id] == serials[depth - 1]) parent.ChildNamesUnique = false;
                    seenIn[id] = serials[depth - 1];
                }
                if (!empty)
                {
                    element.ChildNamesUnique = true;
                    open[depth] = element;
                    last[depth] = null;
                    serials[depth] = ++serial;
                    depth++;
                }
            }
        }
        return depth == 0 ? root : null;
    }

    private static int SkipSpace(string text, int i, ref int line)
    {
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') line++;
            else if (c != ' ' && c != '\t') break;
        }
        return i;
    }

    private static bool IsNameStart(char c) => char.IsAsciiLetter(c) || c == '_';

    private static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.';
}
