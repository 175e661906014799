using System.Numerics;

namespace PinRally.Server.Relay;

/// <summary>A networked object: made by one player by template path, copied on every other member.</summary>
internal sealed class RelayView(int viewId, int ownerActorNr, string path, Vector3 position, Quaternion rotation)
{
    public int ViewId { get; } = viewId;
    public int OwnerActorNr { get; } = ownerActorNr;
    public string Path { get; } = path;
    public Vector3 Position { get; } = position;
    public Quaternion Rotation { get; } = rotation;
}
