using System.Collections;
using System.Xml;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// One loaded table document. The document element may have any name; its children "file", "lastupdate",
/// "colums" and "data" are recognised by exact name (the later one counts when "file", "lastupdate" or "colums" repeats; a second "data" is a broken document) and every other
/// child is skipped. Lives only for one load: the container keeps the rows and drops the document.
/// </summary>
public sealed class KTableFile
{
    /// <summary>Asset path prefix of every table document.</summary>
    public const string PathPrefix = "Table/";

    private string? _fileName;
    private string? _lastUpdate;
    private TableNode? _dataNode;
    private TableNode? _columNode;
    private TableNode? _mainElement;
    private KTable? _dataTable;
    private KTable? _columTable;
    private KTable? _mainTable;
    private string? _path;
    private bool _missing;
    private string? _parseError;
    private string? _parseReason;

    public string? FileName => _fileName;
    public string? LastUpdate => _lastUpdate;
    public TableNode? DataNode => _dataNode;
    public TableNode? ColumnNode => _columNode;
    public KTable? DataTable => _dataTable;
    public KTable? ColumTable => _columTable;

    /// <summary>The game's text assets: "Table/ItemTable" is Assets/Table/ItemTable.xml beside the program.</summary>
    public static string? AssetSource(string path)
    {
        string? text = AssetRegistry.LoadText(path);
        // A document that is there but can't be read as text (bytes that are not UTF-8) is a broken table, not
        // a missing one: it stops start-up with its name rather than leaving the table empty.
        if (text == null && AssetRegistry.ResolveTextFile(path) is { } file) throw Unreadable(path, file);
        if (text == null && Directory.Exists(Path.Combine(AssetRegistry.AssetRoot, path + ".xml"))) throw FolderInPlace(path);
        return text;
    }

    /// <summary>A table's name from its asset path ("Table/ItemTable" is "ItemTable").</summary>
    public static string TableName(string path) => path.StartsWith(PathPrefix, StringComparison.Ordinal) ? path[PathPrefix.Length..] : path;

    /// <summary>The error of a table document that exists but can't be read as UTF-8 text, with the place of the first bad byte.</summary>
    public static TableFormatException Unreadable(string path, string? file = null)
    {
        string? place = file == null ? null : AssetRegistry.FirstNonUtf8Place(file);
        return new TableFormatException(E_TABLE_ERROR.FORMAT, null,
            "the document can't be read as UTF-8 text" + (place == null ? "" : $" ({place})")).At(TableName(path), null, 0, 0);
    }

    /// <summary>The error of a folder standing where a table document belongs.</summary>
    public static TableFormatException FolderInPlace(string path) =>
        new TableFormatException(E_TABLE_ERROR.FORMAT, null, "a folder stands where the document belongs").At(TableName(path), null, 0, 0);

    /// <summary>The document was not there at all (the source gave no text).</summary>
    internal bool Missing => _missing;

    /// <summary>What is wrong with a document that is there but did not load (its parse error, or its shape).</summary>
    internal string BrokenReason => _parseReason ?? _parseError ?? "the document element has no child nodes";

    /// <summary>The line of a second "data" element, which makes the document ambiguous (0: none).</summary>
    internal int SecondDataLine { get; private set; }

    /// <summary>Loads and parses "Table/" + <paramref name="strFileName"/> from the game's assets.</summary>
    public bool LoadXml(string strFileName) => LoadXml(strFileName, AssetSource);

    /// <summary>Loads and parses "Table/" + <paramref name="strFileName"/> through <paramref name="source"/> (asset path in, text or null out).</summary>
    public bool LoadXml(string strFileName, Func<string, string?> source)
    {
        Read(strFileName, source);
        return Finish();
    }

    /// <summary>Parses a table document from its text; false (with the parser's message logged) when it is not well-formed.</summary>
    public bool LoadXmlText(string text)
    {
        ReadText(text);
        return Finish();
    }

    /// <summary>
    /// The first half of a load: fetches and parses the document without logging or touching anything shared,
    /// so the manager may run it ahead on a worker thread. <see cref="Finish"/> then completes the load.
    /// </summary>
    internal void Read(string strFileName, Func<string, string?> source)
    {
        _path = PathPrefix + strFileName;
        string? text = source(_path);
        if (text == null) _missing = true;
        else ReadText(text);
    }

    /// <summary>The second half of a load, on the main thread: writes the failure line; true when loaded.</summary>
    internal bool Finish()
    {
        bool loaded = Complete();
        if (!loaded && FailureLine != null) Log.Error(FailureLine);
        return loaded;
    }

    /// <summary>
    /// Completes a read without logging: true when the document is loaded; otherwise false, with the line to
    /// log (if any) kept in <see cref="FailureLine"/> for the thread that reports failures in order.
    /// </summary>
    internal bool Complete()
    {
        if (_missing)
        {
            FailureLine = "Xml File Load Fail - " + _path;
            return false;
        }
        if (_parseError != null)
        {
            FailureLine = _parseError;
            return false;
        }
        if (!SetMetaData())
        {
            UnloadXml();
            return false;
        }
        return true;
    }

    /// <summary>The line a failed read has to log, once <see cref="Complete"/> has run.</summary>
    internal string? FailureLine { get; private set; }

    /// <summary>
    /// The same load as a step routine, from an already loaded bundle of text assets keyed by table name alone.
    /// Nothing in the game starts it; it is kept for content tools that stream tables.
    /// </summary>
    public IEnumerator LoadXmlAsync(IReadOnlyDictionary<string, string> bundle, string strFileName)
    {
        if (!bundle.TryGetValue(strFileName, out string? text))
        {
            Log.Error("Xml File Load Fail - " + PathPrefix + strFileName);
            yield break;
        }
        ReadText(text);
        if (_parseError != null)
        {
            Log.Error(_parseError);
            yield break;
        }
        if (!SetMetaData())
        {
            UnloadXml();
            yield return null;
        }
    }

    /// <summary>Puts a wrapper over the document element; true when the document element has child nodes.</summary>
    public bool SetMetaData()
    {
        _mainTable = new KTable();
        return _mainTable.Init(_mainElement);
    }

    /// <summary>Drops the wrappers and the "data" and "colums" elements.</summary>
    public void UnloadXml()
    {
        _mainTable?.Release();
        _dataTable?.Release();
        _columTable?.Release();
        _mainTable = _dataTable = _columTable = null;
        _dataNode = _columNode = null;
        _mainElement = null;
    }

    private void ReadText(string text)
    {
        try
        {
            _mainElement = TableNode.Parse(text);
        }
        catch (XmlException ex)
        {
            // The parser says what and where (line and column); the document's path says which of the tables.
            string what = System.Text.RegularExpressions.Regex.Replace(ex.Message, @" Line \d+, position \d+\.$", "");
            _parseReason = ex.LineNumber > 0 ? $"line {ex.LineNumber}, column {ex.LinePosition}: {what}" : what;
            _parseError = $"{_path ?? "table document"}: {_parseReason}";
            return;
        }
        for (TableNode? child = _mainElement.FirstChild; child != null; child = child.NextSibling)
        {
            if (!child.IsElement) continue;
            switch (child.Name)
            {
                case "file":
                    _fileName = child.InnerText;
                    break;
                case "lastupdate":
                    _lastUpdate = child.InnerText;
                    break;
                case "colums":
                    _columNode = child;
                    _columTable = new KTable();
                    _columTable.Init(child);
                    break;
                case "data":
                    if (_dataNode != null && SecondDataLine == 0) SecondDataLine = child.Line;
                    _dataNode = child;
                    _dataTable = new KTable();
                    _dataTable.Init(child);
                    break;
            }
        }
    }
}
