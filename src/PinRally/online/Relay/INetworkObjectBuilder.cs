using System.Numerics;

namespace PinRally;

/// <summary>
/// The match's side of the networked objects' buffered calls: it turns the object into a match actor.
/// <see cref="NetworkObjectReceiver"/> works out owner or copy, the table scale and the target pose, then asks
/// the builder registered as <see cref="NetworkMgr.objectBuilder"/>.
/// </summary>
public interface INetworkObjectBuilder
{
    void BuildBall(NetworkObjectReceiver receiver, IngameBallData data, float scale, Vector3 target, bool isOwner);
    void BuildItemBall(NetworkObjectReceiver receiver, IngameBallData data, float scale, bool isOwner);
    void BuildPin(NetworkObjectReceiver receiver, int index, int objectId, Vector3 position, float scale, bool isOwner);
    void BuildObstacle(NetworkObjectReceiver receiver, int objectId, Vector3 scale, bool isOwner);
}
