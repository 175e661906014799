namespace PinRally;

/// <summary>The boot loading scene: initialises the match-side managers and loads the player's records.</summary>
public class LoadingScene : Scene
{
    public override SceneID GetSceneID() => SceneID.LOADING;
}
