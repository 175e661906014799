namespace PinRally;

/// <summary>The game-loading scene between the lobby and a match.</summary>
public class GameLoadingScene : Scene
{
    public override SceneID GetSceneID() => SceneID.GAME_LOADING;
}
