using System.Collections;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// The rows of one table keyed by row ID, in document order. The first row of a repeated row ID wins; the
/// later one is still read (and must be valid) and then dropped. Read-only once start-up has loaded it.
/// </summary>
public class ContainerBase<T> : CargoBase, IEnumerable<KeyValuePair<int, T>>
    where T : class, IContainer<KDataRow>, new()
{
    // Rows by row ID, and the same rows with their IDs in document order. (Plain collections the runtime ships
    // ready-compiled: start-up compiles nothing for them.)
    protected readonly Dictionary<int, T> _dicItem = new();
    private readonly List<int> _ids = new();
    private readonly List<T> _rows = new();
    private IReadOnlyList<T>? _rowsView;
    protected readonly List<LoadFile> _loadFiles = new();

    public override int Count => _rows.Count;
    public override IReadOnlyList<LoadFile> LoadFiles => _loadFiles;

    /// <summary>The rows in document order.</summary>
    public IEnumerable<T> Rows => _rowsView ??= _rows.AsReadOnly();

    public override bool Load(string fileName) => Load(fileName, KTableFile.AssetSource);

    public override bool Load(string fileName, Func<string, string?> source) => Commit(Prepare(fileName, source));

    /// <summary>Loads a table document given as text (content tools and tests); <paramref name="fileName"/> names it in records and errors.</summary>
    public bool LoadText(string xml, string? fileName = null)
    {
        string name = fileName ?? SourceFileName;
        return Commit(Prepare(name, path => xml));
    }

    /// <summary>The row with that row ID, or null.</summary>
    public T? Find(int index) => _dicItem.TryGetValue(index, out T? row) ? row : null;

    /// <summary>Loads a container from the document named by its <see cref="CargoBase.SourceFileName"/>.</summary>
    public static bool LoadContainer(ContainerBase<T>? container) =>
        container != null && container.Load(container.SourceFileName);

    /// <summary>The (row ID, row) pairs in the order the rows were added.</summary>
    public IEnumerator<KeyValuePair<int, T>> GetEnumrator() => GetEnumerator();

    public IEnumerator<KeyValuePair<int, T>> GetEnumerator()
    {
        for (int i = 0; i < _rows.Count; i++) yield return new KeyValuePair<int, T>(_ids[i], _rows[i]);
    }
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal override PreparedLoad Prepare(string fileName, Func<string, string?> source)
    {
        var file = new KTableFile();
        file.Read(fileName, source);
        var prepared = new Prepared { Name = fileName };
        if (!(prepared.Loaded = file.Complete()))
        {
            prepared.FailureLine = file.FailureLine;
            // A missing document leaves its table empty; one that is there but broken stops start-up.
            if (!file.Missing) prepared.Error = Broken(fileName, file.BrokenReason);
            return prepared;
        }
        try
        {
            if (file.DataNode == null || file.DataTable == null)
            {
                prepared.Error = Broken(fileName, "no \"data\" element");
                return prepared;
            }
            if (file.SecondDataLine > 0)
            {
                // Which of two row lists is the table's is anyone's guess: whoever edits the content decides.
                prepared.FailureLine = $"table \"{fileName}\": a second \"data\" element at line {file.SecondDataLine}";
                prepared.Error = Broken(fileName, $"a second \"data\" element at line {file.SecondDataLine}; a table has one");
                return prepared;
            }
            prepared.HasData = true;
            int position = 0;
            for (TableNode? node = file.DataNode.FirstChild; node != null; node = node.NextSibling)
            {
                position++;
                KDataRow? row = null;
                var record = new T();
                try
                {
                    KDataRow.TakeNotes();
                    row = file.DataTable.Fetch(node);
                    record.DoField(row!);
                    if (KDataRow.TakeNotes() is { } notes)
                        foreach (string note in notes)
                            prepared.Notes.Add($"table \"{fileName}\", row {row!.RowIndex?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"} (position {position}, line {node.Line}), {note}");
                }
                catch (TableFormatException ex) when (ex.TableName == null)
                {
                    prepared.Error = ex.At(fileName, row?.RowIndex, position, node.Line);
                    return prepared;
                }
                finally
                {
                    row?.Release();
                }
                prepared.Rows.Add(record);
                prepared.Lines.Add(node.Line);
            }
            prepared.Record = new LoadFile(fileName, file.FileName, file.LastUpdate);
            return prepared;
        }
        finally
        {
            // Only the row records outlive the load.
            file.UnloadXml();
        }
    }

    internal override bool Commit(PreparedLoad load)
    {
        var prepared = (Prepared)load;
        if (!prepared.Loaded)
        {
            if (prepared.FailureLine != null) Log.Error(prepared.FailureLine);
            Log.Error("ContainerBase Load xml file error!!");
            if (prepared.Error != null) throw prepared.Error;
            return false;
        }
        if (!prepared.HasData)
        {
            Log.Error(prepared.FailureLine ?? "no Data");
            if (prepared.Error != null) throw prepared.Error;
            return false;
        }
        foreach (string note in prepared.Notes) Log.Warning(note);
        // The first row of a row ID wins; a later one with the same ID was read, checked and is dropped here,
        // with a word to whoever edits the content, who most likely meant a new row.
        _dicItem.EnsureCapacity(_dicItem.Count + prepared.Rows.Count);
        for (int i = 0; i < prepared.Rows.Count; i++)
        {
            T record = prepared.Rows[i];
            int id = record.getidx();
            if (_dicItem.TryAdd(id, record))
            {
                _ids.Add(id);
                _rows.Add(record);
            }
            else
                Log.Warning($"table \"{prepared.Name}\", row {record.getidx()} (position {i + 1}, line {prepared.Lines[i]}): " +
                            "a second row with this index is dropped; the first one is kept");
        }
        if (prepared.Error != null) throw prepared.Error;
        _loadFiles.Add(prepared.Record);
        return true;
    }

    private static TableFormatException Broken(string table, string reason) =>
        new TableFormatException(E_TABLE_ERROR.FORMAT, null, reason).At(table, null, 0, 0);

    /// <summary>Only the row records and the lines to write; the document itself is already dropped.</summary>
    private sealed class Prepared : PreparedLoad
    {
        public readonly List<T> Rows = new();
        public readonly List<int> Lines = new();
        /// <summary>Lines for whoever edits the content about cells that load but look wrong.</summary>
        public readonly List<string> Notes = new();
        public string Name = "";
        public string? FailureLine;
        public bool Loaded;
        public bool HasData;
        public TableFormatException? Error;
        public LoadFile Record;
    }
}
