namespace PinRally;

/// <summary>
/// A table document that breaks the format. It is never caught on the way out of start-up: a broken table
/// stops the game before any table is registered. The message names the table, the row (its index when it
/// has one, else its position and line) and the column, so whoever edits the content finds the fault at once.
/// Number errors keep the platform's <see cref="FormatException"/> or <see cref="OverflowException"/> as the
/// inner exception.
/// </summary>
public sealed class TableFormatException : InvalidOperationException
{
    public E_TABLE_ERROR Kind { get; }
    /// <summary>The table's name; null while the error is still on its way up from a column reader.</summary>
    public string? TableName { get; }
    /// <summary>The row's "index" value when it was read before the fault.</summary>
    public int? RowIndex { get; }
    /// <summary>The row's position among the children of "data", from 1; 0 when not known.</summary>
    public int RowPosition { get; }
    /// <summary>The row's line in the document; 0 when not known.</summary>
    public int Line { get; }
    /// <summary>The column being read, or null for a fault in the row itself.</summary>
    public string? Column { get; }
    /// <summary>What is wrong, without the place.</summary>
    public string Reason { get; }

    public TableFormatException(E_TABLE_ERROR kind, string? column, string reason, Exception? inner = null)
        : this(kind, null, null, 0, 0, column, reason, inner) { }

    private TableFormatException(E_TABLE_ERROR kind, string? table, int? rowIndex, int rowPosition, int line,
        string? column, string reason, Exception? inner)
        : base(Compose(table, rowIndex, rowPosition, line, column, reason), inner)
    {
        Kind = kind;
        TableName = table;
        RowIndex = rowIndex;
        RowPosition = rowPosition;
        Line = line;
        Column = column;
        Reason = reason;
    }

    /// <summary>The same fault placed in its table and row.</summary>
    public TableFormatException At(string table, int? rowIndex, int rowPosition, int line) =>
        new(Kind, table, rowIndex, rowPosition, line, Column, Reason, InnerException);

    private static string Compose(string? table, int? rowIndex, int rowPosition, int line, string? column, string reason)
    {
        var parts = new List<string>(3);
        if (table != null) parts.Add($"table \"{table}\"");
        if (rowIndex.HasValue || rowPosition > 0)
        {
            string where = line > 0 ? $"position {rowPosition}, line {line}" : $"position {rowPosition}";
            if (rowIndex.HasValue) parts.Add(rowPosition > 0 ? $"row {rowIndex.Value} ({where})" : $"row {rowIndex.Value}");
            else parts.Add($"row at {where}");
        }
        if (column != null) parts.Add($"column \"{column}\"");
        return parts.Count == 0 ? reason : string.Join(", ", parts) + ": " + reason;
    }
}
