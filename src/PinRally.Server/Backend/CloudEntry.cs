namespace PinRally.Server.Backend;

/// <summary>
/// One key of an account's cloud store: its text (none once removed), the time it was set, and the store's
/// change number of its last write (0 for an entry not read from the store).
/// </summary>
public sealed record CloudEntry(string Key, string? Value, long Stamp, long Seq = 0);
