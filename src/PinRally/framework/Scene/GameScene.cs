namespace PinRally;

/// <summary>The match scene (filled in with the match).</summary>
public class GameScene : Scene
{
    public override SceneID GetSceneID() => SceneID.INGAME;
}
