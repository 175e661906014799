namespace PinRally;

/// <summary>
/// Base of every player-data record and sub-record. A record's constructor only creates its containers;
/// <see cref="Init"/> gives the new-player defaults; <see cref="SetSaveData"/> applies a stored snapshot.
/// </summary>
[Serializable]
public class Data
{
    /// <summary>Base of every snapshot: the plain form of a record that is written as JSON.</summary>
    [Serializable]
    public class SData { }

    public virtual void Init() { }

    /// <summary>Copies a snapshot of the record's own snapshot type into the record; a snapshot of another type is refused.</summary>
    public virtual void SetSaveData(SData _data) { }

    /// <summary>Whether the record may be written to the cloud key-value store.</summary>
    public virtual bool IsValid() => true;

    /// <summary>The record's snapshot as its base type (each record also has a typed GetSaveData).</summary>
    public virtual SData? GetSnapshot() => null;

    /// <summary>The snapshot type of this record, used to read its stored JSON.</summary>
    public virtual Type? SnapshotType => null;

    /// <summary>
    /// A stored nickname cut to the longest the game itself writes there (whole letters, as the server counts
    /// them), with a line saying so: a record edited or damaged outside the game can't bring a text of any size
    /// into play.
    /// </summary>
    protected static string BoundedName(string? text, string what)
    {
        text ??= "";
        string cut = PinRally.Server.Backend.NickNameRule.Cut(text);
        if (cut.Length < text.Length) Repaired($"{what} of {text.Length} characters in the stored record is cut to {cut.Length}");
        return cut;
    }

    [ThreadStatic] private static List<string>? t_repairs;

    /// <summary>
    /// A stored value that can't be played as it is was put right while the snapshot was applied: said in the
    /// log, and noted so the loader keeps the stored text aside before the repaired record is saved over it.
    /// </summary>
    protected static void Repaired(string what)
    {
        PinRally.Engine.Core.Log.Warning(what);
        (t_repairs ??= new List<string>()).Add(what);
    }

    /// <summary>The repairs noted on this thread since the last call (null: none), and forgets them.</summary>
    public static List<string>? TakeRepairs()
    {
        var taken = t_repairs;
        t_repairs = null;
        return taken;
    }

    protected static T Expect<T>(SData _data) where T : SData =>
        _data as T ?? throw new InvalidDataException($"expected a {typeof(T).FullName} snapshot, got {_data?.GetType().FullName ?? "none"}");
}
