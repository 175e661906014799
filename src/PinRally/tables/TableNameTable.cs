namespace PinRally;

/// <summary>
/// One string per distinct element name of a document, each with a small number: a table repeats the same
/// few dozen names in every row, so the rows share them instead of each holding copies.
/// </summary>
internal sealed class TableNameTable
{
    private readonly List<string> _names = new();
    // The number + 1 of the last name seen in each slot, by length and three of its letters (0: none yet):
    // nearly every tag hits it, and a miss looks through the few dozen names of the document.
    private readonly int[] _recent = new int[1024];

    public int Atom(ReadOnlySpan<char> span, out string name)
    {
        int slot = (span.Length * 131 + span[0] * 31 + span[span.Length / 2] * 7 + span[^1]) & (_recent.Length - 1);
        int id = _recent[slot] - 1;
        if (id < 0 || !span.SequenceEqual(_names[id]))
        {
            id = Find(span);
            if (id < 0)
            {
                id = _names.Count;
                _names.Add(span.ToString());
            }
            _recent[slot] = id + 1;
        }
        name = _names[id];
        return id;
    }

    private int Find(ReadOnlySpan<char> span)
    {
        for (int i = 0; i < _names.Count; i++)
            if (span.SequenceEqual(_names[i])) return i;
        return -1;
    }
}
