using System.Collections;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally;

public partial class InGameMgr
{
    /// <summary>The match has reached its end; its result is decided.</summary>
    public void EndGame()
    {
        m_bEndGame = true;
        m_bFinish = true;
        if (NetworkMgr.Exists) NetworkMgr.Instance.StopHeartbeat();
    }

    public void GameResult(E_GAME_MODE mode) =>
        GameResult(mode, m_cRule?.GetClearType(mode) ?? E_STAGE_CLEAR_TYPE.FAIL, false);

    /// <summary>Saves what the mode saves and hands the result to the match screen.</summary>
    public void GameResult(E_GAME_MODE mode, E_STAGE_CLEAR_TYPE clearType, bool giveUp)
    {
        // Every record this result changes reaches the store in one write.
        using var batch = CommonData.Instance.BeginSaveBatch();
        LastResult = clearType;
        if (mode == E_GAME_MODE.VERSUS) SaveUserData.TakeLeagueEntryPaid(); // played out: the entry stays paid
        SetSightCover(false);
        switch (mode)
        {
            case E_GAME_MODE.VERSUS:
            {
                if (NetworkMgr.Exists)
                {
                    NetworkMgr.Instance.EndPlayerOnLineCheck();
                    NetworkMgr.Instance.StopHeartbeat();
                }
                int open = MatchScreen.PopupCount();
                float delay = open > 0 ? 0.5f : 0f;
                MatchScreen.CloseAllPopups();
                // Recorded first: the result pop-up shows the trophies this result leaves the player with.
                MatchResults.SaveVersus(Stage, clearType);
                if (delay > 0f) SceneMgr.Instance.SendDelaySceneEvent(delay, SceneMsgID.INGAME_UI_FINISH_PVP, clearType, giveUp);
                else SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_FINISH_PVP, clearType, giveUp);
                break;
            }
            case E_GAME_MODE.STRIKE_PRACTICE:
                SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_RETURN_LOBBY);
                break;
            case E_GAME_MODE.STRIKE:
                SceneMgr.Instance.SendDelaySceneEvent(0.5f, SceneMsgID.INGAME_UI_FINISH_STRIKE, clearType, giveUp);
                break;
            default:
            {
                int furthest = MatchResults.SaveStage(Stage, clearType);
                SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_FINISH_STAGE, clearType, furthest);
                if (Stage != null)
                    EventLog.LogEvent("STAGE", clearType == E_STAGE_CLEAR_TYPE.CLEAR ? "CLEAR" : "FAIL", string.Format("{0}_{1}", Stage.m_iStageGroupID, Stage.m_iStageNumber));
                break;
            }
        }
        MatchResults.SaveCommon();
        ResultReady?.Invoke(mode, clearType);
    }

    /// <summary>
    /// The match could not be played on for either side (its server went): no result is recorded, the entry
    /// gold paid for it is given back, the pending loss a left match would count is dropped, and the player goes
    /// back to the lobby.
    /// </summary>
    public void EndAsNoContest()
    {
        using (CommonData.Instance.BeginSaveBatch())
        {
            LeaveUnrecorded();
            int refund = SaveUserData.TakeLeagueEntryPaid();
            if (refund > 0) SaveUserData.AddGold(refund, true);
            SaveUserData.ClearLeaguePointReady();
            LastNoContest = true;
            Log.Info($"InGameMgr - no contest: {refund} entry gold given back, trophies unchanged");
        }
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_RETURN_LOBBY);
    }

    /// <summary>
    /// The match's connection gave up before its relay answered again: nothing is recorded now; the result is
    /// held (<see cref="RelayMatchSettlement"/>) and the lobby settles it once the relay answers.
    /// </summary>
    public void EndAsHeld()
    {
        LeaveUnrecorded();
        Log.Info("InGameMgr - the match is over here; its result waits for the relay");
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_RETURN_LOBBY);
    }

    private void LeaveUnrecorded()
    {
        m_bFinish = true;
        m_bEndGame = true;
        if (NetworkMgr.Exists)
        {
            NetworkMgr.Instance.EndPlayerOnLineCheck();
            NetworkMgr.Instance.StopHeartbeat();
        }
        SetSightCover(false);
        MatchScreen.CloseAllPopups();
        if (PlayerPrefs.HasKey("LEAGUE")) PlayerPrefs.DeleteKey("LEAGUE");
    }

    /// <summary>The last versus match ended as no contest (the headless run reports it).</summary>
    public static bool LastNoContest { get; internal set; }

    /// <summary>The last result produced (tools and the headless run read it).</summary>
    public E_STAGE_CLEAR_TYPE? LastResult { get; private set; }

    /// <summary>Raised once a result has been produced.</summary>
    public event Action<E_GAME_MODE, E_STAGE_CLEAR_TYPE>? ResultReady;

    public IEnumerator CoShowResult(E_GAME_MODE mode, E_STAGE_CLEAR_TYPE clearType, float wait)
    {
        if (NetworkMgr.Exists) NetworkMgr.Instance.StopHeartbeat();
        yield return new WaitForSeconds(wait);
        GameResult(mode, clearType, true);
    }

    /// <summary>Seconds a player may spend away from a versus match before it counts as given up.</summary>
    public const double APP_DROP_LIMIT = 10.0;

    /// <summary>
    /// The application paused or came back during a versus match. Back after more than
    /// <see cref="APP_DROP_LIMIT"/> seconds, the match stays paused and its notice hands it over as given up
    /// (the rival's screen has judged this side gone by then); back in time, the match goes on and the rival is
    /// told.
    /// </summary>
    public void CheckAppDrop(bool pause)
    {
        if (GameMode != E_GAME_MODE.VERSUS) return;
        if (pause) { beforeTime = DateTime.UtcNow; isPause = true; return; }
        if ((DateTime.UtcNow - beforeTime).TotalSeconds > APP_DROP_LIMIT)
        {
            Log.Info("InGameMgr - away from the match too long, it is given up");
            NetworkMgr.Instance.ShowMatchOverNotice(900000579, () =>
            {
                if (m_bFinish) return;
                m_bFinish = true;
                StartCoroutine(CoShowResult(E_GAME_MODE.VERSUS, E_STAGE_CLEAR_TYPE.FAIL, 0.5f));
            });
            return;
        }
        isPause = false;
        if (IsRelayLinkUp) NetworkMgr.Instance.SendEventMessage(NetworkMgr.Packet_RivalAppDrop_Comback, null, NetworkMgr.RECEIVER_OTHERS, NetworkMgr.CACHE_DO_NOT);
    }

}
