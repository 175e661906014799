using System.Collections;
using PinRally.Engine.Core;

namespace PinRally;

public partial class NetworkMgr
{
    public const float ALIVE_SEND_INTERVAL = 1.0f;
    public const float ALIVE_WAIT_POPUP_TIME = 3.0f;
    public const float ALIVE_LOST_TIME = 10.0f;

    /// <summary>Seconds a room may stay short of players before the rival is judged gone.</summary>
    public const float ONLINE_CHECK_LIMIT = 15.0f;

    /// <summary>Seconds the reconnect loop keeps trying.</summary>
    public const float RECONNECT_LIMIT = 30.0f;
    public const float RECONNECT_WAIT = 3.0f;

    public void SendAlive()
    {
        if (!isConnecting || !isCheckAlive) return;
        aliveDelayTime += Time.deltaTime;
        if (aliveDelayTime <= ALIVE_SEND_INTERVAL) return;
        SendEventMessage(Packet_AliveSignal, null, RECEIVER_OTHERS, CACHE_DO_NOT);
        aliveDelayTime = 0f;
    }

    public void CheckAlive()
    {
        if (!isConnecting || !isCheckAlive) return;
        lostTime += Time.deltaTime;
        if (lostTime >= ALIVE_WAIT_POPUP_TIME && !isAliveSignal) ShowWaiting();
        if (lostTime > ALIVE_LOST_TIME)
        {
            isCheckAlive = false;
            HideWaiting();
            EndPlayerOnLineCheck();
            LeaveRival();
            return;
        }
        if (isAliveSignal)
        {
            lostTime = 0f;
            isAliveSignal = false;
            HideWaiting();
        }
    }

    /// <summary>The rival is gone: the room closes, the match pauses and the local player is handed the win.</summary>
    public void LeaveRival()
    {
        if (_client is { InRoom: true }) _client.SetRoomOptions(false, 0, 0);
        EndPlayerOnLineCheck();
        if (InGameMgr.Exists) InGameMgr.Instance.Pause();
        if (UIMgr.Exists && UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is UIPopup_OneButton dialog)
        {
            var cd = CommonData.Instance;
            dialog.InitWindow(cd.GetLocalString(900000180), cd.GetLocalString(900000181), cd.GetLocalString(900000017), () =>
            {
                dialog.Close(400100015);
                if (!InGameMgr.Exists || InGameMgr.Instance.m_bFinish) return;
                StartCoroutine(InGameMgr.Instance.CoShowResult(CommonData.Instance.m_eGameMode, E_STAGE_CLEAR_TYPE.CLEAR, 0.5f));
                InGameMgr.Instance.m_bFinish = true;
            }, false);
        }
        isCheckAlive = false;
    }

    public void StartPlayerOnLineCheck()
    {
        if (!isConnecting || CommonData.Instance.m_eGameMode != E_GAME_MODE.VERSUS) return;
        EndPlayerOnLineCheck();
        coCheckOnline = StartCoroutine(CoCheckPlayerOnline());
    }

    public void EndPlayerOnLineCheck()
    {
        if (coCheckOnline != null) StopCoroutine(coCheckOnline);
        coCheckOnline = null;
    }

    public bool IsAllPlayerOnline()
    {
        var room = _client?.Room;
        return room != null && room.PlayerCount >= CommonData.Instance.m_iVersusCount && room.Players.Values.All(p => !p.IsInactive);
    }

    /// <summary>
    /// Once a second: a room short of a player shows the waiting pop-up, and after
    /// <see cref="ONLINE_CHECK_LIMIT"/> seconds of it the rival is judged gone. Counted in real time, so a slow
    /// frame rate does not stretch the limit.
    /// </summary>
    public IEnumerator CoCheckPlayerOnline()
    {
        bool openedPopup = false;
        float missing = 0f;
        float lastCheck = Time.realtimeSinceStartup;
        while (true)
        {
            if (!SceneMgr.Exists || SceneMgr.Instance.CurrentSceneID != SceneID.INGAME) break;
            float now = Time.realtimeSinceStartup;
            if (IsAllPlayerOnline())
            {
                missing = 0f;
                if (openedPopup) { HideWaiting(); openedPopup = false; }
            }
            else
            {
                if (!openedPopup) { ShowWaiting(); openedPopup = true; }
                missing += now - lastCheck;
            }
            lastCheck = now;
            if (missing > ONLINE_CHECK_LIMIT)
            {
                coCheckOnline = null;
                LeaveRival();
                yield break;
            }
            yield return new WaitForSeconds(1.0f);
        }
        coCheckOnline = null;
    }

    public void ReConnect()
    {
        if (coReconnecting != null) StopCoroutine(coReconnecting);
        coReconnecting = StartCoroutine(CoReconnecting());
    }

    /// <summary>Tries to rejoin every 3 s for at most <see cref="RECONNECT_LIMIT"/> seconds of real time.</summary>
    public IEnumerator CoReconnecting()
    {
        float started = Time.realtimeSinceStartup;
        while (Time.realtimeSinceStartup - started <= RECONNECT_LIMIT)
        {
            if (currentState == E_NETWORK_STATE.DISCONNECT)
            {
                if (_client?.ReconnectAndRejoin() != true) break;
                ChangeNetworkState(E_NETWORK_STATE.RECONNECTING);
                yield return new WaitForSeconds(RECONNECT_WAIT);
            }
            if (currentState == E_NETWORK_STATE.CONNECT) { coReconnecting = null; yield break; }
            if (currentState == E_NETWORK_STATE.RECONNECTING)
            {
                ChangeNetworkState(E_NETWORK_STATE.DISCONNECT);
                yield return null;
            }
        }
        coReconnecting = null;
        ReConnectFailed();
    }

    public void ReConnectFailed() => Log.Info("NetworkMgr - reconnect gave up");

    public void ReConnectSuccess()
    {
        ChangeNetworkState(E_NETWORK_STATE.CONNECT);
        if (coReconnecting != null) StopCoroutine(coReconnecting);
        coReconnecting = null;
        if (InGameMgr.Exists && InGameMgr.Instance.IsMyTurn()) InGameMgr.Instance.SendReconnectObjectsInfo();
        else SendEventMessage(Packet_RequestObjectsInfo, null, RECEIVER_OTHERS, CACHE_DO_NOT);
    }
}
