namespace PinRally;

// What the tutorial match adds to the match: its fixed balls and the item its runner sends at the player.
public partial class InGameMgr
{
    /// <summary>The tutorial match's carousel: a general ball, a curve ball and a power ball, in that order.</summary>
    public static readonly int[] TUTORIAL_BALL_IDS = { 600203003, 600203103, 600202201 };

    public static bool InTutorialScene => SceneMgr.Exists && SceneMgr.Instance.CurrentSceneID == SceneID.TUTORIAL;

    /// <summary>The tutorial balls that the item table knows.</summary>
    public static List<IngameBallData> GetTutorialBallData()
    {
        var list = new List<IngameBallData>();
        foreach (int id in TUTORIAL_BALL_IDS)
        {
            if (InventoryMgr.Instance.GetItem(id) == null) continue;
            list.Add(new IngameBallData(id, 0));
        }
        return list;
    }

    /// <summary>The ball the ready phase hands the player in the tutorial match: by the runner's step.</summary>
    public static IngameBallData? GetTutorialStepBall()
    {
        var balls = GetTutorialBallData();
        var runner = UIMgr.Exists ? UIMgr.Instance.GetCurrentUI<UI_Tutorial>()?.Tutorial : null;
        int index = runner == null || runner.CurrentStep == 1 ? 0 : runner.CurrentStep == 2 ? 1 : -1;
        return index >= 0 && index < balls.Count ? balls[index] : null;
    }
}
