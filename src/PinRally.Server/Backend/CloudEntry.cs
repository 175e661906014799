namespace PinRally.Server.Backend;

/// <summary>One key of an account's cloud store: its text (none once removed) and the time it was set.</summary>
public sealed record CloudEntry(string Key, string? Value, long Stamp);
