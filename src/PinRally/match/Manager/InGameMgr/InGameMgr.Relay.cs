using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// A league match against a human rival over the relay. Both screens run the same phases; each throw is made on
/// the thrower's screen, and the other screen replays it from the fired values and counts the pins the thrower
/// reports, so both frame sheets stay the same whatever the two simulations do.
/// </summary>
public partial class InGameMgr : IMatchPacketReceiver
{
    /// <summary>One rival throw waiting for the rival's turn on this screen (a time-out when Fire is null).</summary>
    private sealed record RelayThrow(int Sender, Packet_FireBall? Fire, double ServerTime);

    private sealed record RelayScore(int Sender, List<int> Pins);

    /// <summary>The relay actor number of each turn index; empty outside a relay match.</summary>
    private readonly Dictionary<int, int> m_dicRelayActors = new();
    private readonly Queue<RelayThrow> m_qRelayThrows = new();
    private readonly Queue<RelayScore> m_qRelayScores = new();
    private int m_iRelayMyIndex = -1;
    /// <summary>The pins on the lane when the rival's throw was replayed: the only ones its score may name.</summary>
    private readonly HashSet<int> m_setRivalThrowPins = new();

    /// <summary>
    /// This match is played against a human over the relay, for its whole life: a dropped connection does not
    /// turn it into a match against nobody; the throws wait for the rejoin.
    /// </summary>
    public bool IsRelayMatch => m_iRelayMyIndex >= 0;

    /// <summary>A relay match whose connection is up right now.</summary>
    public bool IsRelayLinkUp => IsRelayMatch && NetworkMgr.Exists && NetworkMgr.Instance.isConnecting;

    /// <summary>
    /// The rival cannot play right now: this side is off the relay, the rival has gone silent long enough for
    /// the waiting notice, or the throws missed during a rejoin have not come again yet.
    /// </summary>
    public bool IsRelayWaiting => IsRelayMatch && NetworkMgr.Exists
        && (NetworkMgr.Instance.IsRivalAway || NetworkMgr.Instance.throwLog?.Awaiting == true);

    private RelayThrowLog? m_cThrowLog;

    /// <summary>This screen's turn index in a relay match (-1 outside one).</summary>
    public int RelayMyTurnIndex => m_iRelayMyIndex;

    /// <summary>
    /// Sets up a relay match before the match scene builds it: the two players ordered by nickname (then user
    /// id, so both screens agree even on equal names), and this screen's place among them.
    /// </summary>
    public static List<(int Actor, string UserId, string Nick)> OrderRelayPlayers(IEnumerable<(int Actor, string UserId, string Nick)> players) =>
        players.OrderBy(p => p.Nick, StringComparer.Ordinal).ThenBy(p => p.UserId, StringComparer.Ordinal).ThenBy(p => p.Actor).ToList();

    public void BeginRelayMatch(int myIndex, IReadOnlyList<int> actors)
    {
        m_dicRelayActors.Clear();
        for (int i = 0; i < actors.Count; i++) m_dicRelayActors[i] = actors[i];
        m_iRelayMyIndex = myIndex;
        m_qRelayThrows.Clear();
        m_qRelayScores.Clear();
        m_dicEarlyRivalPins.Clear();
        m_cEarlyRivalBall = null;
        Array.Clear(m_iRelayShared);
        Array.Clear(m_iRelaySeen);
        int rival = actors.Where((a, i) => i != myIndex).DefaultIfEmpty(-1).First();
        m_cThrowLog = new RelayThrowLog(rival, () => IsRelayLinkUp,
            (code, payload) => NetworkMgr.Instance.SendEventMessage(code, payload, NetworkMgr.RECEIVER_OTHERS, NetworkMgr.CACHE_DO_NOT));
        if (NetworkMgr.Exists)
        {
            NetworkMgr.Instance.matchReceiver = this;
            NetworkMgr.Instance.objectBuilder = this;
            NetworkMgr.Instance.throwLog = m_cThrowLog;
        }
    }

    public void EndRelayMatch()
    {
        m_iRelayMyIndex = -1;
        m_dicRelayActors.Clear();
        m_qRelayThrows.Clear();
        m_qRelayScores.Clear();
        ClearEarlyRivalObjects();
        if (NetworkMgr.Exists && ReferenceEquals(NetworkMgr.Instance.matchReceiver, this)) NetworkMgr.Instance.matchReceiver = null;
        if (NetworkMgr.Exists && ReferenceEquals(NetworkMgr.Instance.objectBuilder, this)) NetworkMgr.Instance.objectBuilder = null;
        if (NetworkMgr.Exists && ReferenceEquals(NetworkMgr.Instance.throwLog, m_cThrowLog)) NetworkMgr.Instance.throwLog = null;
        m_cThrowLog = null;
    }

    /// <summary>
    /// The built relay match starts its watch on the rival: the room's name for a rejoin, the check that both
    /// players stay in the room, and the heartbeat.
    /// </summary>
    private void StartRelayChecks()
    {
        var net = NetworkMgr.Instance;
        net.roomName = net.Client?.Room?.Name ?? "";
        net.NoteMatchRelay();
        net.StartPlayerOnLineCheck();
        net.StartHeartbeat();
    }

    /// <summary>Back in the room after a dropped connection: both sides send again the throws the other missed.</summary>
    public void OnRelayRejoined() => m_cThrowLog?.BeginResync(askBack: true);

    /// <summary>
    /// Sends one match event to the rival. The throw stream is kept for a rejoin and waits while the relay is
    /// down; anything else only goes while it is up (a missed one changes what is shown, never the sheet).
    /// </summary>
    internal bool RelaySend(byte code, object? payload)
    {
        if (!IsRelayMatch || !NetworkMgr.Exists) return false;
        var net = NetworkMgr.Instance;
        if (RelayThrowLog.IsThrowEvent(code) && m_cThrowLog != null)
        {
            m_cThrowLog.Send(code, payload == null ? null : payload as string ?? NetworkMgr.GetPacketText(payload));
            return true;
        }
        return IsRelayLinkUp && net.SendEventMessage(code, payload, NetworkMgr.RECEIVER_OTHERS, NetworkMgr.CACHE_DO_NOT);
    }

    /// <summary>The sender of the event being handled is the rival whose turn it is on this screen.</summary>
    private bool FromCurrentRival(int sender)
    {
        if (m_iRelayMyIndex < 0 || m_cRule == null) return false;
        int cur = m_cRule.m_iCurrentUserIndex;
        return cur != m_iRelayMyIndex && m_dicRelayActors.TryGetValue(cur, out int actor) && actor == sender;
    }

    private bool FromRival(int sender) =>
        m_iRelayMyIndex >= 0 && m_dicRelayActors.Any(p => p.Key != m_iRelayMyIndex && p.Value == sender);

    private static int Sender => NetworkMgr.Exists ? NetworkMgr.Instance.LastEventSender : -1;

    // ---- sending ----

    /// <summary>The local thrower's fire goes to the rival's screen with the ball's place on the lane.</summary>
    private void SendFirePacket(int shotStatus)
    {
        if (!IsRelayMatch || m_cRule == null || !IsMyTurn()) return;
        float x = ball != null && ball.IsAlive ? ball.transform.position.X : 0f;
        var p = new Packet_FireBall(m_cRule.m_iCurrentUserIndex, m_eControl, x, m_fFireAngle, shotStatus, m_fFireSpeed, m_fFireSpin, m_fAngleHitrateValue);
        RelaySend(NetworkMgr.Packet_FireBall, p);
    }

    /// <summary>The local player ran out of time: the rival's screen counts the throw as a miss.</summary>
    public void SendTurnTimeOut()
    {
        if (!IsRelayMatch || !IsMyTurn()) return;
        RelaySend(NetworkMgr.Packet_Timer, new Packet_Signal(true));
    }

    // ---- receiving (the relay manager has checked the payload's shape; the match checks whose it is) ----

    public void ReceiveFire(Packet_FireBall packet)
    {
        int sender = Sender;
        if (!FromRival(sender) || packet.index == m_iRelayMyIndex || !m_dicRelayActors.ContainsKey(packet.index))
        {
            Log.Warning("InGameMgr - dropped a throw that is not the rival's");
            return;
        }
        double at = NetworkMgr.Exists ? NetworkMgr.Instance.LastEventServerTime : 0;
        m_qRelayThrows.Enqueue(new RelayThrow(sender, packet, at));
    }

    public void ReceiveTimer(bool signal)
    {
        int sender = Sender;
        if (!signal || !FromRival(sender)) return;
        m_qRelayThrows.Enqueue(new RelayThrow(sender, null, 0));
    }

    public void ReceiveScore(List<int> lstPin)
    {
        int sender = Sender;
        if (!FromRival(sender) || lstPin == null) { Log.Warning("InGameMgr - dropped a score that is not the rival's"); return; }
        m_qRelayScores.Enqueue(new RelayScore(sender, lstPin.Distinct().ToList()));
    }

    public void ChangeTurn(int turnIndex)
    {
        // Both screens pass the turn by the same rules; the rival's word only confirms it.
        if (!FromCurrentRival(Sender) || m_cRule == null) { Log.Warning("InGameMgr - dropped a turn change that is not the rival's"); return; }
        if (turnIndex != m_cRule.GetNextUserIndex()) Log.Warning("InGameMgr - the rival passed the turn to " + turnIndex + ", the rules say " + m_cRule.GetNextUserIndex());
    }

    public void ReceiveShowScore(bool signal)
    {
        if (!FromCurrentRival(Sender)) return;
        if (SceneMgr.Exists) SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_SHOW_SCORE, signal, false);
    }

    /// <summary>The rival's ball first touched one of its pins: the copy here shows the hit (the count comes with event 20).</summary>
    public void ReceiveCrashPin(int pinIndex)
    {
        if (!FromCurrentRival(Sender) || !dicPins.TryGetValue(pinIndex, out var pin) || !pin.isReceive || !pin.IsAlive) return;
        pin.ActivePinFx();
    }

    private bool IsPlayerName(string? name) => !string.IsNullOrEmpty(name) && GetUserInfo().Any(u => u.m_sName == name);

    void IMatchPacketReceiver.AddUsingItem(string targetName, int useItemID)
    {
        if (!FromRival(Sender) || !IsPlayerName(targetName)) { Log.Warning("InGameMgr - dropped an item the rival did not use"); return; }
        AddUsingItem(targetName, useItemID);
    }

    void IMatchPacketReceiver.ApplyTargetItem(string name)
    {
        // Only the thrower applies what waits for it, and only under its own name.
        var cur = GetCurrentUserInfo();
        if (!FromCurrentRival(Sender) || cur == null || cur.m_sName != name) { Log.Warning("InGameMgr - dropped items applied out of turn"); return; }
        ApplyTargetItem(name);
    }

    void IMatchPacketReceiver.RemoveItemEffect(int useItemID)
    {
        if (FromCurrentRival(Sender)) RemoveItemEffect(useItemID);
    }

    /// <summary>The rival's ball hit an obstacle: its copy here stops replaying and follows the rival's stream.</summary>
    void IMatchPacketReceiver.ReceiveCrushObstacle(Packet_CrushObstacle packet)
    {
        if (!FromCurrentRival(Sender)) return;
        var b = packet.isItem ? itemBall : ball;
        if (b == null || !b.IsAlive) return;
        MatchNet.SetStreaming(b, true);
        if (IsMyTurn(packet.index)) return;
        b.SetIsRecevie(true);
        b.isCalcAction = false;
        if (b.rigidbody != null) b.rigidbody.isKinematic = true;
    }

    /// <summary>The rival took its ball off the lane: the copy here goes (never a ball this screen owns).</summary>
    public void ReceiveRemoveBall()
    {
        if (!FromRival(Sender) || ball == null || (!MatchNet.IsCopy(ball.gameObject) && !ball.isReceive)) return;
        MatchObjects.Remove(ball);
        ball = null;
        m_cInput?.SetBall(null);
    }

    public void ReceiveRemoveItemBall()
    {
        if (!FromRival(Sender) || itemBall == null || (!MatchNet.IsCopy(itemBall.gameObject) && !itemBall.isReceive)) return;
        MatchObjects.Remove(itemBall);
        SetItemBall(null);
    }

    /// <summary>The rival removed its fallen pins: only its copies here go; unknown ids are ignored.</summary>
    public void ReceiveRemovePin(List<int> lstPin)
    {
        if (!FromRival(Sender) || lstPin == null) return;
        foreach (int id in lstPin.Distinct())
        {
            if (!dicPins.TryGetValue(id, out var pin) || !pin.isReceive) continue;
            MatchObjects.Remove(pin);
            dicPins.Remove(id);
        }
    }

    /// <summary>The rival rejoined and asks for this match's objects.</summary>
    public void ReceiveRequestObjectsInfo()
    {
        if (FromRival(Sender)) SendReconnectObjectsInfo();
    }

    /// <summary>Display messages (ball choice, screen reset, pin-state texts) come only from the rival whose turn it is.</summary>
    public bool AcceptsTurnMessage(int sender) => FromCurrentRival(sender);

    // ---- senders of the objects' events ----

    /// <summary>The thrower's next ball of the frame: the rival's screen lets go of this ball's copies.</summary>
    public void SendRemoveBallObjects()
    {
        if (!IsRelayMatch || !IsMyTurn()) return;
        if (ball != null && ball.IsAlive) MatchRelay.Send(NetworkMgr.Packet_DestroyBall, null);
        if (itemBall != null && itemBall.IsAlive) MatchRelay.Send(NetworkMgr.Packet_DestroyItemBall, null);
    }

    /// <summary>The fallen pins of the throw whose networked objects this screen owns go on the rival's screen too.</summary>
    public void SendRemovePinObject(List<int> downPins)
    {
        if (!IsRelayMatch || !IsMyTurn() || downPins.Count == 0) return;
        var owned = downPins.Where(id => dicPins.TryGetValue(id, out var p) && p.IsAlive && MatchNet.IsOwned(p.gameObject)).ToList();
        MatchRelay.Send(NetworkMgr.Packet_DestroyPin, new PacketRemovePin(owned));
    }

    public void SendRemovePinObject() => SendRemovePinObject(listDownPinsIndex);

    void IMatchPacketReceiver.ReceiveRemoveObstacle()
    {
        if (FromRival(Sender)) ReceiveRemoveObstacle();
    }

    // ---- the phases' side ----

    /// <summary>
    /// The rival's turn on this screen: the next throw the rival fired is replayed. Returns the phase to go to,
    /// or NONE while nothing has come yet.
    /// </summary>
    public E_PHASE ReplayRivalThrow()
    {
        if (m_cRule == null || m_qRelayThrows.Count == 0) return E_PHASE.NONE;
        var t = m_qRelayThrows.Dequeue();
        if (!FromCurrentRival(t.Sender) || (t.Fire != null && t.Fire.index != m_cRule.m_iCurrentUserIndex))
        {
            Log.Warning("InGameMgr - dropped a rival throw out of turn");
            return E_PHASE.NONE;
        }
        m_setRivalThrowPins.Clear();
        m_setRivalThrowPins.UnionWith(dicPins.Keys);
        m_cRule.BowlingThrow();
        if (t.Fire == null)
        {
            // Out of time: nothing rolls, and the count waits for the rival's word like any throw.
            m_bFire = false;
            return E_PHASE.SIMULATE;
        }
        var p = t.Fire;
        m_bReceiveFire = true;
        // The copy rolls the throw itself from the fired values; the owner's stream would pull it back.
        BallPhotonTransformEnable(false);
        ChangeBallControl(p.control);
        m_fFireAngle = p.fireAngle;
        m_fFireSpeed = p.firePower;
        m_fFireSpin = p.fireSpin;
        m_fAngleHitrateValue = p.hitRate;
        if (ball != null && ball.IsAlive)
        {
            var pos = ball.transform.position;
            float half = StageTables.GetMapWidth(Stage) * 0.5f;
            float x = half > 0f ? Math.Clamp(p.ballPosX, -half, half) : p.ballPosX;
            ball.transform.position = new System.Numerics.Vector3(x, pos.Y, pos.Z);
        }
        // The throw plays at its own speed: the delay on the way (measured on the relay's clock, so the two
        // machines' clocks never enter it) only shows in the log.
        if (NetworkMgr.Exists && t.ServerTime > 0)
        {
            double lag = Math.Max(0, NetworkMgr.Instance.ServerTime - t.ServerTime);
            if (lag > 1.0) Log.Info("InGameMgr - the rival's throw came " + lag.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s late");
        }
        Fire(p.userShotStatus);
        m_bFire = true;
        return E_PHASE.SIMULATE;
    }

    /// <summary>The rival's screen has reported the pins of the throw replayed here.</summary>
    public bool HasRivalScore => m_qRelayScores.Count > 0;

    /// <summary>
    /// The pins the rival's throw knocked down, as the rival's screen counted them: only pins of this rack are
    /// taken, and the ones this screen saw fall but the rival's did not are stood again by the rules' reset.
    /// </summary>
    public List<int> TakeRivalScore()
    {
        var s = m_qRelayScores.Dequeue();
        var pins = s.Pins.Where(m_setRivalThrowPins.Contains).ToList();
        if (pins.Count != s.Pins.Count) Log.Warning("InGameMgr - the rival's score named pins not on the lane");
        listDownPinsIndex.Clear();
        listDownPinsIndex.AddRange(pins);
        m_bReceiveScore = true;
        return pins;
    }
}
