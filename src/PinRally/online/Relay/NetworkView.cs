using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Marks an object as networked: the relay's view id and the actor number of the player who made it.</summary>
public class NetworkView : Component
{
    public int ViewId { get; internal set; }
    public int OwnerActorNr { get; internal set; }
    public bool IsMine { get; internal set; }
}
