using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The computer picks its ball through the match screen's ball carousel.</summary>
public class AI_SelectBall : AI
{
    public int m_iSelectIndex;
    public int m_iWaitIndex;
    public List<float> lst_wait = new() { 0f, 0f, 0f };

    public override void Enter(int level)
    {
        base.Enter(level);
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_CHOICE_BALL, new IngameBallData());
        for (int i = 0; i < lst_wait.Count; i++) lst_wait[i] = 0f;
        // Only a ball the player really has: the offered list may hold fewer than three.
        int count = Mgr.GetCurrentUserInfo()?.GetIngameBallData().Count ?? 0;
        m_iSelectIndex = count > 0 ? Rng.Next(0, count) : -1;
    }

    public override bool Update()
    {
        switch (m_iWaitIndex)
        {
            case 0:
                lst_wait[0] += Time.deltaTime;
                if (lst_wait[0] >= 1f) m_iWaitIndex = 1;
                return false;
            case 1:
            {
                var user = Mgr.GetCurrentUserInfo();
                var balls = user?.GetIngameBallData();
                if (balls != null && m_iSelectIndex >= 0 && m_iSelectIndex < balls.Count)
                {
                    // The pick goes straight to the match screen, whose carousel closes with it and selects it;
                    // without the screen the ball is selected here.
                    if (!MatchScreen.RemoveSelectBall(balls[m_iSelectIndex])) Mgr.SelectBall(balls[m_iSelectIndex]);
                }
                else
                {
                    SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_CHOICE_BALL);
                    if (Mgr.ball == null && user?.GetSelectBall() is { } keep) Mgr.SelectBall(keep);
                }
                m_iWaitIndex = 2;
                if (user is UserInfo_AI ai) ai.SetLevel();
                else Log.Warning("AI IS FAIL");
                return false;
            }
            default:
                lst_wait[2] += Time.deltaTime;
                return lst_wait[2] >= 1f;
        }
    }

    public override void Exit()
    {
        for (int i = 0; i < lst_wait.Count; i++) lst_wait[i] = 0f;
        m_iWaitIndex = 0;
    }
}
