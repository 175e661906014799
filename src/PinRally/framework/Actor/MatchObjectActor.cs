using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// The registry's entry for a ball, pin or obstacle of the match: the actor owns the scene object the match
/// object sits on, so local objects and the rival's relay copies are found and removed the same way.
/// </summary>
public class MatchObjectActor : ObjectActor
{
    /// <summary>The ball, pin or obstacle on the actor's scene object.</summary>
    public Component? Body { get; private set; }

    public void SetBody(Component? body) => Body = body;

    /// <summary>
    /// After a rejoin the relay re-makes the object: the actor keeps its id and its match object's state and
    /// takes the new scene object.
    /// </summary>
    public bool ReconnectInitalize(Transform? parent, GameObject? sceneObject, int tableID)
    {
        m_parent = parent;
        m_tableID = tableID;
        return ChangeProc(sceneObject);
    }

    public override void Terminate()
    {
        switch (Body)
        {
            case BallObject b when b.IsAlive: b.Terminate(); break;
            case ObstacleObject o when o.IsAlive: o.RemoveEndterEffect(); break;
        }
        UnLoad();
    }
}
