namespace PinRally;

/// <summary>The contract of every row class: fill the record from one row, and give its row ID.</summary>
public interface IContainer<T>
{
    /// <summary>
    /// Reads the row's columns in the table's fixed order; the first bad column throws. Start-up may read a
    /// table on a worker thread, so this touches nothing but the record itself.
    /// </summary>
    void DoField(T row);

    /// <summary>The record's row ID (its "index" column).</summary>
    int getidx();
}
