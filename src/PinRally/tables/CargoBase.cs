namespace PinRally;

/// <summary>Base of every table container: loads one table document and keeps its rows.</summary>
public abstract class CargoBase
{
    /// <summary>The record of one successful load.</summary>
    public readonly record struct LoadFile(string _sourceFileName, string? _fileName, string? _lastUpdate);

    /// <summary>Loads the table document "Table/" + <paramref name="fileName"/> from the game's assets.</summary>
    public abstract bool Load(string fileName);

    /// <summary>Loads the table document through a text source (asset path in, text or null out).</summary>
    public abstract bool Load(string fileName, Func<string, string?> source);

    /// <summary>
    /// The thread-free half of a load: reads the document and its rows into a prepared load, touching nothing
    /// of this container, so the manager may run it ahead on a worker thread.
    /// </summary>
    internal abstract PreparedLoad Prepare(string fileName, Func<string, string?> source);

    /// <summary>The main-thread half: writes the failure lines, adds the rows, rethrows a format error.</summary>
    internal abstract bool Commit(PreparedLoad prepared);

    /// <summary>A table document read into row records, waiting to be added to its container.</summary>
    internal abstract class PreparedLoad
    {
    }

    /// <summary>The table's name, which is also the name of its document; "" for an unnamed container.</summary>
    public virtual string SourceFileName => "";

    /// <summary>
    /// True for a table the game plays without rows (the desktop has no device rows): for every other table a
    /// document whose "data" holds no row stops start-up, as the game would run on with a hole in its content.
    /// </summary>
    public virtual bool MayBeEmpty => false;

    /// <summary>Number of rows held.</summary>
    public abstract int Count { get; }

    /// <summary>The loads done into this container, in order.</summary>
    public abstract IReadOnlyList<LoadFile> LoadFiles { get; }
}
