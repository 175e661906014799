namespace PinRally;

/// <summary>
/// One string per distinct element name of a document, each with a small number: a table repeats the same
/// few dozen names in every row, so the rows share them instead of each holding copies.
/// </summary>
internal sealed class TableNameTable
{
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    private readonly List<string> _names = new();
    // The last name seen in each slot, by length and end letters: nearly every tag hits it.
    private readonly int[] _recent = new int[128];

    public TableNameTable()
    {
        _lookup = _ids.GetAlternateLookup<ReadOnlySpan<char>>();
        Array.Fill(_recent, -1);
    }

    public int Atom(ReadOnlySpan<char> span, out string name)
    {
        int slot = (span.Length * 7 + span[0] * 31 + span[^1]) & (_recent.Length - 1);
        int id = _recent[slot];
        if (id >= 0 && span.SequenceEqual(_names[id]))
        {
            name = _names[id];
            return id;
        }
        if (!_lookup.TryGetValue(span, out id))
        {
            id = _names.Count;
            string added = span.ToString();
            _names.Add(added);
            _ids.Add(added, id);
        }
        _recent[slot] = id;
        name = _names[id];
        return id;
    }
}
