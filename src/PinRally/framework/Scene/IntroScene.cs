namespace PinRally;

/// <summary>The title scene: privacy agreement, version check and sign-in.</summary>
public class IntroScene : Scene
{
    public override SceneID GetSceneID() => SceneID.INTRO;
}
