namespace PinRally.Platform.Storage;

/// <summary>One child of a database node: its key and its JSON value as stored.</summary>
public readonly record struct DatabaseChild(string Key, string Json);

/// <summary>
/// The realtime JSON database: each value is a JSON text at a path of checked segments ("DATA_PROFILE/uid").
/// Completions arrive on a worker thread; callers only record the result there.
/// </summary>
public interface IRealtimeDatabase
{
    /// <summary>Writes the JSON text at the path; fire-and-forget.</summary>
    void SetJson(string path, string json);

    /// <summary>Reads the JSON at the path; the completion gets null when nothing is stored there or the read fails.</summary>
    void GetJson(string path, Action<string?> onComplete);

    /// <summary>
    /// The children of <paramref name="parentPath"/> ordered by the numeric child field <paramref name="orderByChild"/>
    /// ascending, limited to the last <paramref name="limitToLast"/> of that order (the highest values, still ascending).
    /// The completion gets an empty list when the query fails.
    /// </summary>
    void QueryOrderByChildLimitToLast(string parentPath, string orderByChild, int limitToLast, Action<IReadOnlyList<DatabaseChild>> onComplete);

    /// <summary>Removes the value at the path; fire-and-forget.</summary>
    void Remove(string path);
}
