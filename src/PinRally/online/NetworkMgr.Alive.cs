using System.Collections;
using PinRally.Engine.Core;
using PinRally.Platform.Relay;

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

    /// <summary>Seconds an automatic player (--auto) leaves a match-over notice up before pressing it.</summary>
    public const float AUTO_CONFIRM_WAIT = 1.0f;

    private static readonly System.Diagnostics.Stopwatch s_wallClock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>
    /// Wall-clock seconds. The rival, the relay and the network run on real time; a headless run steps its own
    /// clock faster, and a stalled window slower, so the heartbeat and the reconnect count these seconds.
    /// Tests put their own clock here.
    /// </summary>
    internal static Func<double> RealClock { get; set; } = () => s_wallClock.Elapsed.TotalSeconds;

    public static double RealSeconds => RealClock();

    private double _lastAliveSend = -1, _lastAliveCheck = -1;

    /// <summary>The last heartbeat check saw the rival off the room (dropped, not yet rejoined).</summary>
    private bool _rivalOffRoom;

    /// <summary>Until this wall-clock time the reconnect loop holds off (the drill that drops a client on purpose).</summary>
    internal double holdReconnectUntil;

    /// <summary>"Connection lost. Reconnecting… N s" and "Waiting for your rival… N s" under the spinner.</summary>
    public const int RECONNECTING_TEXT = 900009871, WAITING_RIVAL_TEXT = 900009872;

    /// <summary>Wall-clock time the reconnect loop's tries began (its limit counts from here).</summary>
    private double _reconnectStarted = -1;

    /// <summary>Seconds the room has been short of the rival, while the online check counts them.</summary>
    private float _onlineMissing;

    /// <summary>
    /// The words under the match's spinner, or none: what is being waited for and the seconds before the
    /// game stops waiting. A spinner alone for half a minute reads as a frozen game.
    /// </summary>
    public string? WaitingWords()
    {
        var cd = CommonData.Instance;
        if (coReconnecting != null)
        {
            double since = _reconnectStarted < 0 ? 0 : RealSeconds - _reconnectStarted;
            return cd.GetLocalString(RECONNECTING_TEXT, SecondsLeft(RECONNECT_LIMIT - since));
        }
        if (isCheckAlive && lostTime >= ALIVE_WAIT_POPUP_TIME)
            return cd.GetLocalString(WAITING_RIVAL_TEXT, SecondsLeft(ALIVE_LOST_TIME - lostTime));
        if (_onlineMissing > 0f)
            return cd.GetLocalString(WAITING_RIVAL_TEXT, SecondsLeft(ONLINE_CHECK_LIMIT - _onlineMissing));
        return null;
    }

    private static string SecondsLeft(double seconds) =>
        ((int)Math.Ceiling(Math.Max(0, seconds))).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Writes the waiting words on the spinner this manager put up (every frame, so the seconds count).</summary>
    private void TellWaiting()
    {
        if (!UIMgr.Exists || UIMgr.Instance.WatingPopup is not UIPopup_Waiting waiting) return;
        string? words = WaitingWords();
        // Only a match's wait has words; a spinner of another service is left as it is.
        if (words != null || waiting.HasMessage) waiting.SetMessage(words);
    }

    /// <summary>Turns the heartbeat on: the match is built and the rival is expected to answer from now on.</summary>
    public void StartHeartbeat()
    {
        aliveDelayTime = 0f;
        isCheckAlive = true;
        isAliveSignal = false;
        lostTime = 0f;
        _rivalOffRoom = false;
        _lastAliveSend = _lastAliveCheck = RealSeconds;
    }

    public void StopHeartbeat()
    {
        isCheckAlive = false;
        isAliveSignal = false;
        lostTime = 0f;
        HideWaiting();
    }

    /// <summary>Real seconds since the step of <paramref name="last"/>, which moves on to now.</summary>
    private static float RealStep(ref double last)
    {
        double now = RealSeconds;
        double step = last < 0 ? 0 : Math.Max(0, now - last);
        last = now;
        return (float)step;
    }

    public void SendAlive()
    {
        if (!isConnecting || !isCheckAlive) return;
        aliveDelayTime += RealStep(ref _lastAliveSend);
        if (aliveDelayTime <= ALIVE_SEND_INTERVAL) return;
        SendEventMessage(Packet_AliveSignal, null, RECEIVER_OTHERS, CACHE_DO_NOT);
        aliveDelayTime = 0f;
    }

    public void CheckAlive()
    {
        if (!isConnecting || !isCheckAlive) return;
        float step = RealStep(ref _lastAliveCheck);
        // A signal that came in with this frame's messages counts before the silence is judged: after a long
        // frame on a busy machine the rival's word and the seconds arrive together.
        if (isAliveSignal)
        {
            lostTime = 0f;
            isAliveSignal = false;
            HideWaiting();
            return;
        }
        // The relay showing the rival back in the room after a drop is word from it too: the silence before
        // its rejoin is not held against it, however slowly its first heartbeat comes after.
        bool away = RivalAwayFromRoom();
        bool back = _rivalOffRoom && !away;
        _rivalOffRoom = away;
        if (back)
        {
            lostTime = 0f;
            HideWaiting();
            return;
        }
        lostTime += step;
        if (lostTime >= ALIVE_WAIT_POPUP_TIME) ShowWaiting();
        if (lostTime > ALIVE_LOST_TIME)
        {
            isCheckAlive = false;
            HideWaiting();
            EndPlayerOnLineCheck();
            Log.Info("NetworkMgr - the rival has been silent for " + ALIVE_LOST_TIME + " s");
            LeaveRival();
        }
    }

    /// <summary>The room this side is in shows a player short or one marked inactive.</summary>
    private bool RivalAwayFromRoom() => _client?.Room != null && !IsAllPlayerOnline();

    /// <summary>
    /// The rival has been silent long enough for the waiting notice (3 s) or the relay shows it off the room, or
    /// this side is off the relay.
    /// </summary>
    public bool IsRivalAway => isCheckAlive ? lostTime >= ALIVE_WAIT_POPUP_TIME || RivalAwayFromRoom() : currentState != E_NETWORK_STATE.CONNECT;

    /// <summary>The rival is gone: the room closes, the match pauses and the local player is handed the win.</summary>
    public void LeaveRival()
    {
        if (_client is { InRoom: true }) _client.SetRoomOptions(false, 0, 0);
        EndPlayerOnLineCheck();
        isCheckAlive = false;
        if (InGameMgr.Exists) InGameMgr.Instance.Pause();
        Log.Info("NetworkMgr - the rival has left the match");
        ShowMatchOverNotice(900000181, () =>
        {
            if (!InGameMgr.Exists || InGameMgr.Instance.m_bFinish) return;
            InGameMgr.Instance.m_bFinish = true;
            StartCoroutine(InGameMgr.Instance.CoShowResult(CommonData.Instance.m_eGameMode, E_STAGE_CLEAR_TYPE.CLEAR, 0.5f));
        });
    }

    /// <summary>
    /// The one-button notice that ends a relay match (title 900000180, button 900000017). Its button runs
    /// <paramref name="onConfirm"/>; a computer-played side (--auto) presses it itself, and with no screen
    /// manager to show it the match ends at once rather than hanging.
    /// </summary>
    internal void ShowMatchOverNotice(int descText, Action onConfirm) =>
        ShowMatchOverNotice(CommonData.Instance.GetLocalString(descText), onConfirm);

    /// <summary>The match-over notice with words of its own (see the text id form).</summary>
    internal void ShowMatchOverNotice(string words, Action onConfirm)
    {
        var cd = CommonData.Instance;
        // Nothing may stay over the notice: the spinner goes, and no new reconnect brings it back while it is up.
        HideWaiting();
        if (coReconnecting != null) { StopCoroutine(coReconnecting); coReconnecting = null; }
        matchOverNoticeOpen = true;
        UIPopup_OneButton? dialog = UIMgr.Exists ? UIMgr.Instance.AddUIPopup("UIPopup_OneButton") as UIPopup_OneButton : null;
        bool done = false;
        void Confirm()
        {
            if (done) return;
            done = true;
            matchOverNoticeOpen = false;
            dialog?.Close(400100015);
            onConfirm();
        }
        if (dialog == null) { Confirm(); return; }
        dialog.InitWindow(cd.GetLocalString(900000180), words, cd.GetLocalString(900000017), Confirm, false);
        // The back key answers it as its button does; closing it any other way would leave the match stopped.
        dialog.m_uEscapeAction = Confirm;
        if (GameOptions.Current.Auto) StartCoroutine(CoPressLater(Confirm));
    }

    private static IEnumerator CoPressLater(Action press)
    {
        double at = RealSeconds + AUTO_CONFIRM_WAIT;
        while (RealSeconds < at) yield return null;
        press();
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
        _onlineMissing = 0f;
    }

    public bool IsAllPlayerOnline()
    {
        var room = _client?.Room;
        return room != null && room.PlayerCount >= CommonData.Instance.m_iVersusCount && room.Players.Values.All(p => !p.IsInactive);
    }

    /// <summary>
    /// Once a second: a room short of a player shows the waiting pop-up, and after
    /// <see cref="ONLINE_CHECK_LIMIT"/> seconds of it the rival is judged gone. Counted on the wall clock, so
    /// neither a slow nor a fast-stepped frame rate changes the limit.
    /// </summary>
    public IEnumerator CoCheckPlayerOnline()
    {
        bool openedPopup = false;
        float missing = 0f;
        double lastCheck = RealSeconds;
        _onlineMissing = 0f;
        while (true)
        {
            if (!SceneMgr.Exists || SceneMgr.Instance.CurrentSceneID != SceneID.INGAME) break;
            double now = RealSeconds;
            // While this side is off the relay the room it sees is none: the reconnect loop decides then.
            if (!isConnecting) { }
            else if (IsAllPlayerOnline())
            {
                missing = 0f;
                if (openedPopup) { HideWaiting(); openedPopup = false; }
            }
            else
            {
                if (!openedPopup) { ShowWaiting(); openedPopup = true; }
                missing += (float)(now - lastCheck);
            }
            lastCheck = now;
            _onlineMissing = openedPopup ? missing : 0f;
            if (missing > ONLINE_CHECK_LIMIT)
            {
                coCheckOnline = null;
                _onlineMissing = 0f;
                LeaveRival();
                yield break;
            }
            double next = now + 1.0;
            while (RealSeconds < next) yield return null;
        }
        coCheckOnline = null;
        _onlineMissing = 0f;
    }

    /// <summary>Cuts the connection as a network fault would, and lets the reconnect loop try only after the given real seconds.</summary>
    internal void DropConnectionFor(float seconds)
    {
        holdReconnectUntil = RealSeconds + seconds;
        _client?.Disconnect();
    }

    /// <summary>Until this wall-clock time this side behaves as if its network were unplugged (the drill).</summary>
    private double _offlineUntil = -1;

    /// <summary>This side's network is cut (the drill): nothing it sends reaches the relay.</summary>
    public bool IsOffline => RealSeconds < _offlineUntil;

    /// <summary>Cuts the connection and keeps this side's network down for the given real seconds, as a pulled cable would.</summary>
    internal void GoOfflineFor(float seconds)
    {
        _offlineUntil = RealSeconds + seconds;
        _client?.Disconnect();
    }

    /// <summary>The relay the built match is played on, and the run of it that welcomed this side.</summary>
    private RelayEndpoint? _matchRelay;
    private string _matchRelayInstance = "";

    /// <summary>Notes the relay and its run the match is played on: a cut-off match is settled by them.</summary>
    public void NoteMatchRelay() => NoteMatchRelay(_client?.Endpoint, _client?.RelayInstance ?? "");

    internal void NoteMatchRelay(RelayEndpoint? relay, string instance)
    {
        _matchRelay = relay;
        _matchRelayInstance = instance;
    }

    /// <summary>A notice that ends the match is up: the match is over, whatever the connection does now.</summary>
    private bool matchOverNoticeOpen;

    public void ReConnect()
    {
        if (coReconnecting != null || matchOverNoticeOpen) return;
        Log.Info("NetworkMgr - connection lost in the match, reconnecting");
        ShowWaiting();
        var routine = StartCoroutine(CoReconnecting());
        // A loop that ended in its first step (the connection was still up) cleared its handle before this
        // line: a finished handle kept here would refuse every later reconnect and keep its words up.
        coReconnecting = routine is { IsDone: false } ? routine : null;
        if (coReconnecting == null) HideWaiting();
    }

    /// <summary>Tries to rejoin every 3 s for at most <see cref="RECONNECT_LIMIT"/> seconds of real time.</summary>
    public IEnumerator CoReconnecting()
    {
        _reconnectStarted = -1;
        while (RealSeconds < holdReconnectUntil) yield return null;
        double started = _reconnectStarted = RealSeconds;
        relayAnsweredReconnect = false;
        while (RealSeconds - started <= RECONNECT_LIMIT)
        {
            if (_client?.IsConnected == true) relayAnsweredReconnect = true;
            if (currentState == E_NETWORK_STATE.DISCONNECT && IsOffline)
            {
                // Unplugged: an attempt now reaches nothing and ends as one would after its wait.
                double until = RealSeconds + RECONNECT_WAIT;
                while (RealSeconds < until) yield return null;
                continue;
            }
            if (currentState == E_NETWORK_STATE.DISCONNECT)
            {
                if (_client == null || _client.LastRoomName.Length == 0) break;
                // A connection attempt still under way takes no second one: wait for it to end either way.
                if (!_client.ReconnectAndRejoin()) { yield return null; continue; }
                ChangeNetworkState(E_NETWORK_STATE.RECONNECTING);
                double until = RealSeconds + RECONNECT_WAIT;
                while (RealSeconds < until && currentState == E_NETWORK_STATE.RECONNECTING)
                {
                    if (_client?.IsConnected == true) relayAnsweredReconnect = true;
                    yield return null;
                }
            }
            if (currentState == E_NETWORK_STATE.CONNECT) { coReconnecting = null; yield break; }
            if (currentState == E_NETWORK_STATE.RECONNECTING)
            {
                // Still connected to the relay but not back in the room: drop the half-made connection first.
                if (_client is { IsConnected: true, InRoom: false }) _client.Disconnect();
                ChangeNetworkState(E_NETWORK_STATE.DISCONNECT);
                yield return null;
            }
            else yield return null;
        }
        coReconnecting = null;
        ReConnectFailed();
    }

    /// <summary>The relay answered at some point while this side tried to get back into its match.</summary>
    private bool relayAnsweredReconnect;

    /// <summary>
    /// The connection did not come back; the relay the match was played on decides what that means. Welcomed
    /// again by the same run of it, the rival has been handed the match: this side has lost it. Welcomed by
    /// another run, the relay went down and nobody could play on: no contest, the entry given back. Not heard
    /// from at all, the result is held and settled from the lobby once the relay answers
    /// (<see cref="RelayMatchSettlement"/>), so cutting one's own network decides nothing.
    /// </summary>
    public void ReConnectFailed()
    {
        Log.Info("NetworkMgr - reconnect gave up");
        HideWaiting();
        if (!InGameMgr.Exists || !InGameMgr.Instance.m_bPlayingGame || InGameMgr.Instance.m_bFinish) return;
        InGameMgr.Instance.Pause();
        string answered = relayAnsweredReconnect ? _client?.RelayInstance ?? "" : "";
        if (answered.Length == 0 || _matchRelayInstance.Length == 0)
        {
            if (_matchRelay != null && _matchRelayInstance.Length > 0)
                RelayMatchSettlement.Hold(_matchRelay, _matchRelayInstance, SaveUserData.TakeLeagueEntryPaid());
            Log.Info("NetworkMgr - the relay never answered: the match waits for it to settle");
            ShowMatchOverNotice(900000579, () =>
            {
                if (!InGameMgr.Exists || InGameMgr.Instance.m_bFinish) return;
                InGameMgr.Instance.EndAsHeld();
            });
            return;
        }
        var outcome = RelayMatchSettlement.Decide(_matchRelayInstance, answered);
        int entry = SaveUserData.LeagueEntryPaid;
        Log.Info("NetworkMgr - the relay answered as " + (outcome == RelayMatchSettlement.Outcome.Lost ? "the same run: the match is lost" : "a new run: the match is no contest"));
        RelayMatchSettlement.Decided(outcome, entry);
        ShowMatchOverNotice(RelayMatchSettlement.Words(outcome, entry), () =>
        {
            if (!InGameMgr.Exists || InGameMgr.Instance.m_bFinish) return;
            if (outcome == RelayMatchSettlement.Outcome.NoContest) { InGameMgr.Instance.EndAsNoContest(); return; }
            InGameMgr.Instance.m_bFinish = true;
            StartCoroutine(InGameMgr.Instance.CoShowResult(E_GAME_MODE.VERSUS, E_STAGE_CLEAR_TYPE.FAIL, 0.5f));
        });
    }

    public void ReConnectSuccess()
    {
        ChangeNetworkState(E_NETWORK_STATE.CONNECT);
        if (coReconnecting != null) StopCoroutine(coReconnecting);
        coReconnecting = null;
        HideWaiting();
        Log.Info("NetworkMgr - reconnected to the match");
        if (!InGameMgr.Exists || !InGameMgr.Instance.m_bPlayingGame || InGameMgr.Instance.m_bFinish) return;
        StartHeartbeat();
        // Back in the room: the rival hears from this side at once, not a heartbeat interval later.
        SendEventMessage(Packet_AliveSignal, null, RECEIVER_OTHERS, CACHE_DO_NOT);
        InGameMgr.Instance.OnRelayRejoined();
        if (InGameMgr.Instance.IsMyTurn()) InGameMgr.Instance.SendReconnectObjectsInfo();
        else SendEventMessage(Packet_RequestObjectsInfo, null, RECEIVER_OTHERS, CACHE_DO_NOT);
    }
}
