namespace PinRally;

/// <summary>The lobby scene.</summary>
public class LobbyScene : Scene
{
    public override SceneID GetSceneID() => SceneID.LOBBY;
}
