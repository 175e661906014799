namespace PinRally.Server.Backend;

/// <summary>A child of a realtime-database node: its key and its JSON text as stored.</summary>
public readonly record struct NodeRow(string Key, string Json);
