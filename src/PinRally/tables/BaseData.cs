namespace PinRally;

/// <summary>
/// Base of the wrappers over the elements of a table document, with the text column readers. A column is the
/// first child element of the row with exactly the column's name; its text is the element's whole text, trimmed.
/// </summary>
public class BaseData
{
    protected TableNode? _mainNode;
    // The column found last: the next one asked for is nearly always the next child.
    private TableNode? _lastColumn;

    /// <summary>The element this wrapper reads.</summary>
    public TableNode? MainNode => _mainNode;

    /// <summary>Keeps the element; true when it has child nodes.</summary>
    public virtual bool Init(TableNode? node)
    {
        if (node == null) return false;
        _mainNode = node;
        _lastColumn = null;
        return node.HasChildNodes;
    }

    /// <summary>Lets go of the element (the document is discarded after each load).</summary>
    public virtual void Release()
    {
        _mainNode = null;
        _lastColumn = null;
    }

    /// <summary>The trimmed text of the named column.</summary>
    public void _GetData(out string strDest, string name) => strDest = ColumnText(name).ToString();

    /// <summary>The trimmed text of the named column, read in place in the document.</summary>
    protected ReadOnlySpan<char> ColumnText(string name) => Column(name).TrimmedText();

    /// <summary>Fills <paramref name="strDest"/> with exactly <paramref name="arraySize"/> "value" entries of the named column.</summary>
    public void _GetArrayData(string[] strDest, int arraySize, string name)
    {
        int i = 0;
        for (TableNode? n = ArrayColumn(arraySize, name); n != null; n = n.NextSibling, i++)
            strDest[i] = n.TrimmedText().ToString();
    }

    /// <summary>
    /// The first entry of an array column of exactly <paramref name="arraySize"/> entries, each checked to be
    /// a "value" element before any is read, so a misplaced entry is reported ahead of a bad number.
    /// </summary>
    protected TableNode ArrayColumn(int arraySize, string name)
    {
        TableNode column = Column(name);
        TableNode first = column.FirstChild
            ?? throw new TableFormatException(E_TABLE_ERROR.FORMAT, name, $"no \"value\" entries, expected exactly {arraySize}");
        int count = 0;
        for (TableNode? n = first; n != null; n = n.NextSibling) count++;
        if (count != arraySize)
            throw new TableFormatException(E_TABLE_ERROR.FORMAT, name, $"{count} entries, expected exactly {arraySize}");
        int i = 0;
        for (TableNode? n = first; n != null; n = n.NextSibling, i++) Entry(n, name, i);
        return first;
    }

    /// <summary>A text column of at most <paramref name="destSize"/> UTF-16 code units; empty text is allowed.</summary>
    public void GetStringData(out string strDest, int destSize, string name)
    {
        ReadOnlySpan<char> text = ColumnText(name);
        if (text.Length > destSize)
            throw new TableFormatException(E_TABLE_ERROR.FORMAT, name, $"text of {text.Length} characters, longer than its limit of {destSize}");
        strDest = text.ToString();
    }

    /// <summary>
    /// A text array column: 1 to <paramref name="arraySize"/> "value" entries, each at most
    /// <paramref name="destSize"/> long; entries after the last one given stay null.
    /// </summary>
    public void GetArrayStringData(out string?[] strDest, int destSize, int arraySize, string name)
    {
        TableNode column = Column(name);
        if (!column.HasChildNodes)
            throw new TableFormatException(E_TABLE_ERROR.FORMAT, name, $"no \"value\" entries, expected 1 to {arraySize}");
        strDest = new string?[arraySize];
        int i = 0;
        for (TableNode? n = column.FirstChild; n != null; n = n.NextSibling, i++)
        {
            if (i >= arraySize)
                throw new TableFormatException(E_TABLE_ERROR.FORMAT, name, $"more than {arraySize} entries");
            ReadOnlySpan<char> text = Entry(n, name, i).TrimmedText();
            if (text.Length > destSize)
                throw new TableFormatException(E_TABLE_ERROR.FORMAT, name, $"entry {i + 1} has {text.Length} characters, longer than its limit of {destSize}");
            strDest[i] = text.ToString();
        }
    }

    /// <summary>The first child element named exactly <paramref name="name"/>, or a format error.</summary>
    protected TableNode Column(string name)
    {
        TableNode row = _mainNode ?? throw new TableFormatException(E_TABLE_ERROR.FORMAT, name, "the row is not loaded");
        TableNode? column = row.ChildNamesUnique ? row.ElementAfter(_lastColumn, name) : row.Element(name);
        _lastColumn = column ?? throw new TableFormatException(E_TABLE_ERROR.FORMAT, name, "missing");
        return column;
    }

    /// <summary>An array entry: an element whose name contains "value".</summary>
    private static TableNode Entry(TableNode node, string column, int i)
    {
        if (node.IsElement && node.Name.Contains("value", StringComparison.Ordinal)) return node;
        string what = node.Kind switch
        {
            E_TABLE_NODE.ELEMENT => $"an element named \"{node.Name}\"",
            E_TABLE_NODE.COMMENT => "a comment",
            E_TABLE_NODE.TEXT => "text",
            _ => "a processing instruction",
        };
        throw new TableFormatException(E_TABLE_ERROR.FORMAT, column, $"entry {i + 1} is {what}, expected an element whose name contains \"value\"");
    }
}
