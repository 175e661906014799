/*
 * Sends and receives the relay messages of a league match. SendEventMessage turns a payload into
 * JSON text and gives it to the relay client. PacketProcess takes each incoming event, records its
 * sender and time, lets the throw log hold back throws that are out of step, then switches on the
 * code. A case usually parses its payload with ConvertPacket, checks the values or the sender, and
 * passes the result to the match receiver, the scene or the interface. A message that fails is
 * discarded and no answer goes back. Both sides must agree on the codes, the record fields and the
 * JSON options.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using PinRally.Engine.Core;
using PinRally.Platform.Relay;
using PinRally.Server.Relay;

namespace PinRally;

public partial class NetworkMgr
{
    // Event codes: wire values, never renumbered.
    public const byte Packet_Error = 0;
    /// <summary>
    /// SendAlive raises this about once a second, and ReConnectSuccess raises it at once after a
    /// rejoin.
    /// </summary>
    public const byte Packet_AliveSignal = 1;
    public const byte Packet_LoadLevel = 4;
    public const byte Packet_RivalLeave = 5;
    /// <summary>
    /// A record type has this name too. As a type argument, in
    /// ConvertPacket&lt;Packet_SelectBall&gt;, it means the record; as a case label it means this
    /// code. The same holds for Packet_FireBall.
    /// </summary>
    public const byte Packet_SelectBall = 10;
    public const byte Packet_DestroyBall = 11;
    public const byte Packet_DestroyItemBall = 12;
    public const byte Packet_DestroyPin = 13;
    /// <summary>
    /// Sent by a side that has rejoined when it is not its turn, to ask the other side for the
    /// state of the objects; on its own turn it sends its own state instead.
    /// </summary>
    public const byte Packet_RequestObjectsInfo = 14;
    public const byte Packet_CrashObstacle = 15;
    public const byte Packet_DestroyObstacle = 16;
    public const byte Packet_FireBall = 17;
    public const byte Packet_Timer = 18;
    public const byte Packet_CrashPin = 19;
    public const byte Packet_ScoreInfo = 20;
    public const byte Packet_ChangeTurn = 21;
    public const byte Packet_Score = 22;
    public const byte Packet_UI_RESET = 23;
    public const byte Packet_UseItem = 30;
    public const byte Packet_ApplyItem = 31;
    public const byte Packet_PinStateMessage = 33;
    public const byte Packet_RemoveItem = 34;
    /// <summary>
    /// Accepted on arrival but has no effect: PacketProcess returns without acting or logging a
    /// drop.
    /// </summary>
    public const byte Packet_RivalAppDrop_Comback = 35;

    /// <summary>Receiver groups and caching options of <see cref="SendEventMessage"/>.</summary>
    public const int RECEIVER_OTHERS = 0, RECEIVER_ALL = 1, CACHE_DO_NOT = 0;

    /// <summary>The six pin-state messages a thrower's screen shows; event 33 names nothing else.</summary>
    public static readonly IReadOnlySet<string> PinStateMessages = new HashSet<string>(StringComparer.Ordinal)
    {
        "Common_text_spare", "Common_text_strike", "Common_text_double", "Common_text_turkey",
        "Common_text_perfect", "Common_text_perfect_01",
    };

    /// <summary>
    /// Reading and writing share these options, so a change here alters the wire format for both.
    /// IncludeFields is needed because the serializer ignores public fields by default. Strict
    /// refuses numbers written as quoted text, and nesting deeper than 8 levels fails to parse.
    /// </summary>
    private static readonly JsonSerializerOptions PacketJson = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        Converters = { new PacketVector3Converter() },
        NumberHandling = JsonNumberHandling.Strict,
        MaxDepth = 8,
    };

    /// <summary>Raises one relay event: reliable, to Others (0) or All (1); only in a league match.</summary>
    public bool SendEventMessage(byte code, object? payload, int receivers, int caching)
    {
        // False means the message was refused here, either outside a league match or for an
        // unknown receiver group. True means just that it passed these checks: it is also returned
        // when there is no client to send through.
        if (CommonData.Instance.m_eGameMode != E_GAME_MODE.VERSUS) return false;
        if (receivers is not (RECEIVER_OTHERS or RECEIVER_ALL)) return false;
        // A string is taken as finished text, such as the result of GetPacket, and is not
        // serialised again; that would wrap it in quotes and the receiver could not read it as a
        // record.
        string? text = payload switch { null => null, string s => s, _ => GetPacketText(payload) };
        _client?.RaiseEvent(code, text, (byte)receivers, caching == CACHE_DO_NOT ? RelayProtocol.CacheNone : RelayProtocol.CacheAdd);
        return true;
    }

    /// <summary>The JSON text of a packet record's public fields in declaration order.</summary>
    public string GetPacket<T>(T packet) => JsonSerializer.Serialize(packet, PacketJson);

    /// <summary>
    /// Serialises by the object's runtime type, since the caller knows the payload just as object;
    /// GetPacket goes by its type argument instead.
    /// </summary>
    internal static string GetPacketText(object packet) => JsonSerializer.Serialize(packet, packet.GetType(), PacketJson);

    /// <summary>The record a payload holds, or none (with a log line) when it is not that record's JSON.</summary>
    public T? ConvertPacket<T>(string? payload) where T : class
    {
        // An absent payload gives null with no log line, and so does the JSON text "null" below.
        // Callers therefore treat null as "nothing to do" and return.
        if (string.IsNullOrEmpty(payload)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(payload, PacketJson);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Logs the expected record's name and leaves out the received text.
            Log.Warning($"NetworkMgr - dropped a malformed {typeof(T).Name} payload");
            return null;
        }
    }

    /// <summary>The relay actor number of the event being handled, for the receivers' sender checks.</summary>
    public int LastEventSender { get; private set; } = -1;

    /// <summary>The relay time the event being handled was sent at.</summary>
    public double LastEventServerTime { get; private set; }

    /// <summary>Receives one relay event and dispatches it by code; anything unknown or unsound is dropped.</summary>
    public void PacketProcess(RelayEvent ev)
    {
        // Set before any check so that the receivers called below can read them. They keep their
        // values after handling, until the next event replaces them.
        LastEventSender = ev.Sender;
        LastEventServerTime = ev.ServerTime;
        // The throw stream is counted before anything else, so a rejoin can ask for exactly what it missed.
        if (throwLog != null && RelayThrowLog.IsThrowEvent(ev.Code) && !throwLog.Accept(ev.Sender, ev.Code)) { Drop(ev, "waiting for the resent throws"); return; }
        switch (ev.Code)
        {
            // Just raises a flag. CheckAlive clears it and resets the silence count at its next
            // run, so several signals between two checks count as one.
            case Packet_AliveSignal: isAliveSignal = true; return;
            case Packet_LoadLevel:
            {
                // Only the room's master loads the level, and only into a match scene.
                if (_client?.Room == null || ev.Sender != _client.Room.MasterClientId) { Drop(ev, "not sent by the master"); return; }
                var p = ConvertPacket<Packet_IntSignal>(ev.Payload);
                if (p == null) return;
                // The cast accepts any integer, even one that names no scene, so the next line has
                // to limit it to the two match scenes.
                var next = (SceneID)p.iSignal;
                if (next is not (SceneID.INGAME or SceneID.TUTORIAL)) { Drop(ev, "not a match scene"); return; }
                // The loading scene changes over at once. In the lobby the request is kept in
                // pendingLoadLevel, and in any other scene it is ignored without a log line.
                if (SceneMgr.Exists && SceneMgr.Instance.CurrentScene is GameLoadingScene loading)
                    StartCoroutine(loading.CoChangeScene(next));
                else if (SceneMgr.Exists && SceneMgr.Instance.CurrentSceneID == SceneID.LOBBY)
                    pendingLoadLevel = next;
                return;
            }
            // Ends the match for this side straight away: LeaveRival pauses it and shows the
            // notice that leads to the win.
            case Packet_RivalLeave: LeaveRival(); return;
            case Packet_SelectBall:
            {
                var p = ConvertPacket<Packet_SelectBall>(ev.Payload);
                if (p == null) return;
                // Stays null when nothing is selected and the id is not positive; that null is
                // still passed to the scene.
                IngameBallData? ball = null;
                if (p.m_bSelectBall || p.m_iID > 0)
                {
                    // Id 0 skips the table check, so a selection with id 0 makes a ball with that
                    // id. Any other id, negative ones included, must be in the item table.
                    if (p.m_iID != 0 && KTableHelper.GetItemTable(p.m_iID) == null) { Drop(ev, "unknown ball " + p.m_iID); return; }
                    ball = new IngameBallData(p.m_iID, p.m_iSkinID, p.m_iLevel);
                }
                // Comparing with true also covers a missing receiver: the call then yields null,
                // and the choice is dropped.
                if (matchReceiver?.AcceptsTurnMessage(ev.Sender) != true) { Drop(ev, "not the thrower's ball choice"); return; }
                SendScene(SceneMsgID.INGAME_CHOICE_BALL, ball);
                return;
            }
            // With no match receiver this does nothing and logs nothing; the other cases that call
            // it through ?. behave the same way.
            case Packet_DestroyBall: matchReceiver?.ReceiveRemoveBall(); return;
            case Packet_DestroyItemBall: matchReceiver?.ReceiveRemoveItemBall(); return;
            case Packet_DestroyPin:
            {
                var p = ConvertPacket<PacketRemovePin>(ev.Payload);
                if (p != null) matchReceiver?.ReceiveRemovePin(p.lstPin);
                return;
            }
            case Packet_RequestObjectsInfo: matchReceiver?.ReceiveRequestObjectsInfo(); return;
            case Packet_CrashObstacle:
            {
                var p = ConvertPacket<Packet_CrushObstacle>(ev.Payload);
                // A push with a non-finite or oversized component is skipped without a log line.
                if (p != null && Sound(p.velocity) && Sound(p.torque)) matchReceiver?.ReceiveCrushObstacle(p);
                return;
            }
            case Packet_DestroyObstacle: matchReceiver?.ReceiveRemoveObstacle(); return;
            case Packet_FireBall:
            {
                var p = ConvertPacket<Packet_FireBall>(ev.Payload);
                if (p == null) return;
                // Enum values travel as numbers, so an undefined control can arrive and has to be
                // refused here along with out-of-range throw values.
                if (!Enum.IsDefined(p.control) || !Sound(p.fireAngle, p.firePower, p.fireSpin, p.hitRate, p.ballPosX))
                {
                    Drop(ev, "throw out of range");
                    return;
                }
                // The thrower's own throw flies on its own screen at once; a peer's claim to it is refused.
                if (InGameMgr.Exists && InGameMgr.Instance.IsMyTurn(p.index)) { Drop(ev, "a throw in this player's turn"); return; }
                matchReceiver?.ReceiveFire(p);
                return;
            }
            case Packet_Timer:
            {
                // Timer and score messages share the Packet_Signal record; the event code alone
                // tells which one the number belongs to.
                var p = ConvertPacket<Packet_Signal>(ev.Payload);
                if (p != null) matchReceiver?.ReceiveTimer(p.signal);
                return;
            }
            case Packet_CrashPin:
            {
                var p = ConvertPacket<PacketCrashPin>(ev.Payload);
                if (p != null) matchReceiver?.ReceiveCrashPin(p.pinIndex);
                return;
            }
            case Packet_ScoreInfo:
            {
                var p = ConvertPacket<PacketScoreInfo>(ev.Payload);
                if (p != null) matchReceiver?.ReceiveScore(p.lstPin);
                return;
            }
            case Packet_ChangeTurn:
            {
                var p = ConvertPacket<PacketChangeTurn>(ev.Payload);
                if (p == null) return;
                // A match has two turn places, 0 and 1, so -1 or 2 is dropped before it can reach
                // the turn logic.
                if (p.turnIndex is < 0 or > 1) { Drop(ev, "turn index out of range"); return; }
                matchReceiver?.ChangeTurn(p.turnIndex);
                return;
            }
            case Packet_Score:
            {
                var p = ConvertPacket<Packet_Signal>(ev.Payload);
                if (p != null) matchReceiver?.ReceiveShowScore(p.signal);
                return;
            }
            case Packet_UI_RESET:
                if (matchReceiver?.AcceptsTurnMessage(ev.Sender) != true) { Drop(ev, "not the thrower's"); return; }
                SendScene(SceneMsgID.INGAME_UI_RESET, null);
                return;
            case Packet_UseItem:
            {
                var p = ConvertPacket<PacketUseItem>(ev.Payload);
                if (p == null) return;
                // The id is checked against the item table first, so the receiver is never handed
                // an item the table lacks.
                if (KTableHelper.GetItemTable(p.useItemID) == null) { Drop(ev, "unknown item " + p.useItemID); return; }
                matchReceiver?.AddUsingItem(p.targetName, p.useItemID);
                return;
            }
            case Packet_ApplyItem:
            {
                var p = ConvertPacket<PacketApplyItem>(ev.Payload);
                if (p != null) matchReceiver?.ApplyTargetItem(p.name);
                return;
            }
            case Packet_PinStateMessage:
            {
                var p = ConvertPacket<PacketPinStateMessage>(ev.Payload);
                if (p == null) return;
                // The name comes from the other side and is used to choose what is displayed, so
                // it must be one of the listed messages. The comparison is ordinal, so a
                // difference in case is refused.
                if (!PinStateMessages.Contains(p.resourceName)) { Drop(ev, "unknown pin-state message"); return; }
                if (matchReceiver?.AcceptsTurnMessage(ev.Sender) != true) { Drop(ev, "not the thrower's"); return; }
                // Shown just while the match screen is the current interface; otherwise the
                // message is lost, not queued.
                if (UIMgr.Exists && UIMgr.Instance.CurrentUI is UI_Ingame ingame) ingame.EffectMessage(p.resourceName, true);
                return;
            }
            case Packet_RemoveItem:
            {
                var p = ConvertPacket<Packet_RemoveItemEffect>(ev.Payload);
                if (p == null) return;
                if (KTableHelper.GetItemTable(p.useItemID) == null) { Drop(ev, "unknown item " + p.useItemID); return; }
                matchReceiver?.RemoveItemEffect(p.useItemID);
                return;
            }
            case Packet_RivalAppDrop_Comback: return;
            case RelayThrowLog.Packet_ThrowSync:
            {
                var p = ConvertPacket<Packet_ThrowSync>(ev.Payload);
                if (p != null) throwLog?.OnSync(ev.Sender, p);
                return;
            }
            case RelayThrowLog.Packet_ThrowResend:
            {
                // Here iSignal goes to the throw log with its sender, whereas in Packet_LoadLevel
                // the same record carries a scene number.
                var p = ConvertPacket<Packet_IntSignal>(ev.Payload);
                if (p != null) throwLog?.OnResend(ev.Sender, p.iSignal);
                return;
            }
            // Packet_Error has no case of its own, so code 0 ends here as well.
            default: Drop(ev, "unknown code"); return;
        }
    }

    private static void SendScene(SceneMsgID id, object? value)
    {
        if (SceneMgr.Exists) SceneMgr.Instance.SendSceneEvent(id, value);
    }

    /// <summary>
    /// Just writes the log line; the calling case must return by itself to stop the event being
    /// handled.
    /// </summary>
    private static void Drop(RelayEvent ev, string why) =>
        Log.Warning($"NetworkMgr - dropped relay event {ev.Code} from {ev.Sender}: {why}");

    /// <summary>Largest magnitude a throw or push number may have; anything beyond is not a real throw.</summary>
    private const float MaxPacketNumber = 10_000f;

    /// <summary>
    /// True when each value is finite and within the limit on both sides of zero: -10000 passes,
    /// 10001 does not. The finite test is needed for NaN, because comparing NaN with the limit is
    /// false and would let it through.
    /// </summary>
    private static bool Sound(params float[] values)
    {
        foreach (var v in values) if (!float.IsFinite(v) || MathF.Abs(v) > MaxPacketNumber) return false;
        return true;
    }

    private static bool Sound(System.Numerics.Vector3 v) => Sound(v.X, v.Y, v.Z);
}
