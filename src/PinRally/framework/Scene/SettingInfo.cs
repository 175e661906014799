using System.Numerics;

namespace PinRally;

/// <summary>One object to place in the match scene: its object-table row, where, turned how (Euler degrees), how big.</summary>
public sealed record SettingInfo(int tableId, Vector3 pos, Vector3 rot, Vector3 scale);
