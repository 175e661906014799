using System.Numerics;

namespace PinRally.Platform.Relay;

/// <summary>A networked object the relay created: its view id, owner, template path, first pose and creation data.</summary>
public sealed record RelayObjectInfo(int ViewId, int Owner, int RequestId, string Path, Vector3 Position, Quaternion Rotation,
    IReadOnlyList<object?> Data, bool IsMine);
