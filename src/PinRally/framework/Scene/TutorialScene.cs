namespace PinRally;

/// <summary>
/// The guided first match: plays exactly like the match scene on the tutorial stage, with the tutorial match
/// screen in place of the head-up display.
/// </summary>
public class TutorialScene : GameScene
{
    public override SceneID GetSceneID() => SceneID.TUTORIAL;

    public override bool OnEvent(uint uID, object? param1, object? param2)
    {
        var screen = UIMgr.Instance.GetCurrentUI<UI_Tutorial>();
        switch ((SceneMsgID)uID)
        {
            case SceneMsgID.INGAME_VISIBLE_BALL_INFO:
            case SceneMsgID.AD_STAGE_INTER_SUCCESS:
                return false;
            case SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW:
                if (param1 is StructAD ad) GPGSMgr.Instance.PlayFullAD(ad);
                return false;
            case SceneMsgID.INGAME_CHOICE_BALL:
                // Here the value is a flag: open the ball choice, or close it without a ball.
                if (param1 is true) screen?.StartSelectBall();
                else screen?.RemoveSelectBall(null);
                return false;
            case SceneMsgID.INGAME_UI_CREATE_OBJECTIVE:
                screen?.CreateClearObjective();
                return false;
            case SceneMsgID.REWARD_DIRECTION_TUTORIAL:
                if (param1 is RewardList rewards && UIMgr.Instance.AddUIPopup("UIPopup_Reward_Direction") is UIPopup_Reward_Direction direction)
                    direction.Init_Tutorial(rewards);
                return false;
        }
        return base.OnEvent(uID, param1, param2);
    }
}
