using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Placed in the match scene: once it starts, this player has loaded the match scene.</summary>
public class NetworkCheckLoadScene : Component
{
    public override void Start()
    {
        if (NetworkMgr.Exists && NetworkMgr.Instance.isConnecting)
            NetworkMgr.Instance.SetPlayerCustomProperties(NetworkMgr.PLAYER_LOADED_ENGINE_SCENE, true);
    }
}
