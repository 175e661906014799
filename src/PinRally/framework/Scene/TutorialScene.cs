namespace PinRally;

/// <summary>The tutorial match scene.</summary>
public class TutorialScene : Scene
{
    public override SceneID GetSceneID() => SceneID.TUTORIAL;
}
