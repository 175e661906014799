using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Platform.Relay;
using PinRally.Server.Hosting;
using PinRally.Server.Relay;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>
/// The game on a league stage meets a scripted rival on a real relay of this process. The rival throws first, so
/// its balls and pins come over the relay: the game must turn them into copies (kinematic, triggers, not its own,
/// never counted) that follow the rival's stream, and refuse what is not sound.
/// </summary>
public sealed class RelayRivalObjectsTests
{
    private sealed class Rival : IDisposable
    {
        public readonly RelayClient Client = new();
        public readonly Dictionary<int, int> Views = new();   // request id -> view id
        /// <summary>The game's pins announced to the rival: pin id -> view id.</summary>
        public readonly Dictionary<int, int> GamePins = new();
        public readonly List<int> GameObstacles = new(), Destroyed = new();
        private DateTime _nextAlive;

        public Rival()
        {
            Client.ObjectCreated += o => { if (o.IsMine) Views[o.RequestId] = o.ViewId; };
            Client.RpcReceived += c =>
            {
                if (c.Method == NetworkObjectReceiver.SETTING_PIN && c.Args is [int id, ..]) GamePins[id] = c.ViewId;
                if (c.Method == NetworkObjectReceiver.SETTING_OBSTACLE) GameObstacles.Add(c.ViewId);
            };
            Client.ObjectDestroyed += Destroyed.Add;
        }

        /// <summary>The rival's screen: answers its transport and keeps its heartbeat going.</summary>
        public void Service()
        {
            Client.Service();
            if (Client.InRoom && DateTime.UtcNow >= _nextAlive)
            {
                Client.RaiseEvent(NetworkMgr.Packet_AliveSignal, null, 0, 0);
                _nextAlive = DateTime.UtcNow.AddSeconds(0.5);
            }
        }

        public void Dispose() => Client.Dispose();
    }

    private static bool Run(GameTestWorld w, Rival rival, Func<bool> until, int frames = 30 * 60) =>
        w.Host!.StepUntil(() => { rival.Service(); return until(); }, frames);

    private static int Make(GameTestWorld w, Rival rival, int request, string path, Vector3 at)
    {
        Assert.True(rival.Client.Instantiate(request, path, at, Quaternion.Identity, []));
        Assert.True(Run(w, rival, () => rival.Views.ContainsKey(request)), "the relay made no object");
        return rival.Views[request];
    }

    [Fact]
    public async Task The_rivals_pins_and_ball_become_copies_that_follow_its_stream_and_never_count()
    {
        using var w = new GameTestWorld();
        var settings = new ServerSettings { HttpPort = 0, RelayPort = 0, DataFolder = Path.Combine(w.DataDir, "server") };
        Directory.CreateDirectory(settings.DataFolder);
        var host = await ServerHost.StartAsync(settings);
        GameOptions.Current = new GameOptions { Headless = true, StageId = DirectStageLaunch.FIRST_LEAGUE_STAGE, Auto = true, Seed = 7, Server = host.HttpUri.ToString().TrimEnd('/') };
        using var rival = new Rival();
        try
        {
            GameApp.Boot(w.Host!);
            Assert.True(Run(w, rival, () => NetworkMgr.Exists && NetworkMgr.Instance.InRoom), "the game did not reach the relay");
            var net = NetworkMgr.Instance;
            int tier = MatchContext.Stage!.m_iStageGroupID;
            rival.Client.Connect(new RelayEndpoint("127.0.0.1", host.RelayPort), CommonData.Instance.PhotonVersion.ToString(), NetworkMgr.REGION, host.IssueRelayTicket("rival-id"), "!rival");
            Assert.True(Run(w, rival, () => rival.Client.IsConnected), "the rival did not connect");
            rival.Client.JoinRandomOrCreateRoom(new Dictionary<string, object?> { [NetworkMgr.ROOM_TIER] = NetworkMgr.MatchTier(tier) }, new RelayRoomOptions());
            Assert.True(Run(w, rival, () => rival.Client.InRoom), "the rival found no room");
            rival.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { [NetworkMgr.PLAYER_ROOM_READY] = true, [NetworkMgr.INGAME_USER_INFO] = "{}" });

            // "!rival" sorts first: the rival throws first and the game waits for it.
            var mgr = InGameMgr.Instance;
            Assert.True(Run(w, rival, () => mgr.IsRelayMatch && mgr.m_cPhaseMgr?.m_eCurrentPhase == E_PHASE.INPUT && mgr.IsWatchingRival), "the match never waited for the rival");
            Assert.Empty(mgr.GetPinInfos());
            Assert.Null(mgr.ball);

            var pinInfo = MatchContext.Stage!.lst_PinInfo![0]![0];
            string pinPath = "Prefabs/Object/" + KTableHelper.GetObjectTable(pinInfo.m_iObjectID)!.m_szResourceName;
            var ballData = mgr.GetCurrentUserInfo()!.GetIngameBallData().First();
            string ballPath = "Prefabs/Object/" + KTableHelper.GetObjectTable(ballData.GetObjectID())!.m_szResourceName;
            var spot0 = new Vector3(0f, 0.32f, 18f);
            int pin0 = Make(w, rival, 1, pinPath, spot0);
            int pin1 = Make(w, rival, 2, pinPath, spot0 + new Vector3(0.4f, 0f, 0f));
            int badPin = Make(w, rival, 3, pinPath, spot0 + new Vector3(-0.4f, 0f, 0f));
            int unknownPin = Make(w, rival, 4, pinPath, spot0 + new Vector3(0.8f, 0f, 0f));
            int ballView = Make(w, rival, 5, ballPath, InGameMgr.BALL_START_POSITION);
            int obstacleId = InGameMgr.ObstacleItemRows().SelectMany(r => r.m_nObstacleID).First(id => id != StageInfo.EMPTY_OBJECT_ID && id != 0);
            int boxView = Make(w, rival, 6, "Prefabs/Object/" + KTableHelper.GetObjectTable(obstacleId)!.m_szResourceName, new Vector3(0f, 0.2f, 9f));

            using var log = new LogCapture();
            var buffered = RelayRpcTarget.OthersBuffered;
            Assert.True(rival.Client.Rpc(pin0, buffered, NetworkObjectReceiver.SETTING_PIN, [0, pinInfo.m_iObjectID, spot0]));
            Assert.True(rival.Client.Rpc(pin1, buffered, NetworkObjectReceiver.SETTING_PIN, [1, pinInfo.m_iObjectID, spot0 + new Vector3(0.4f, 0f, 0f)]));
            Assert.True(rival.Client.Rpc(badPin, buffered, NetworkObjectReceiver.SETTING_PIN, [-7, pinInfo.m_iObjectID, spot0]));
            Assert.True(rival.Client.Rpc(unknownPin, buffered, NetworkObjectReceiver.SETTING_PIN, [2, 123, spot0]));
            Assert.True(rival.Client.Rpc(ballView, buffered, NetworkObjectReceiver.SETTING_BALL, [ballData.m_iItemID, 0, 1]));
            Assert.True(rival.Client.Rpc(boxView, buffered, NetworkObjectReceiver.SETTING_OBSTACLE, [obstacleId, new Vector3(1f, 1f, 1f)]));
            Assert.True(Run(w, rival, () => mgr.ball != null && mgr.GetPinInfos().Count >= 2 && log.Contains("unknown pin object")), "the copies did not come");
            Run(w, rival, () => false, 10);

            var pins = mgr.GetPinInfos();
            Assert.Equal(new[] { 0, 1 }, pins.Keys.OrderBy(k => k).ToArray());
            Assert.True(log.Contains("dropped a rival pin with a bad id or place"));
            foreach (var pin in pins.Values)
            {
                Assert.True(pin.isReceive);
                Assert.False(pin.isMine);
                Assert.True(pin.rigidbody!.isKinematic);
                Assert.All(pin.gameObject.GetComponentsInChildren<Collider>(true), c => Assert.True(c.isTrigger));
                // The copy is one of the registry's pins, found from its own object.
                var actor = CharacterMgr.Instance.FindObjectActorToGameObject(pin.gameObject);
                Assert.NotNull(actor);
                Assert.Equal(ENTITY_TYPE.BOWLING_PIN, actor!.EntityType);
                Assert.Equal(pin.m_iActorID, actor.ID);
            }
            // The rival's dropped obstacle stands here as a still copy; the rival's clear-up takes it away.
            Assert.True(Run(w, rival, () => mgr.lst_ItemObstacle.Count == 1), "the rival's obstacle did not come");
            var box = Assert.Single(mgr.lst_ItemObstacle);
            Assert.True(box.isReceive);
            Assert.True(box.gameObject.GetComponent<Rigidbody>()!.isKinematic);
            Assert.False(box.m_bMove);
            Assert.Equal(ENTITY_TYPE.OBSTACLE_BOX, CharacterMgr.Instance.FindObjectActorToGameObject(box.gameObject)!.EntityType);
            rival.Client.RaiseEvent(NetworkMgr.Packet_DestroyObstacle, null, 0, 0);
            Assert.True(Run(w, rival, () => mgr.lst_ItemObstacle.Count == 0), "the rival's obstacle copy stayed");
            Assert.Equal(1, mgr.m_iRelaySeen[2]);
            Assert.True(mgr.ball!.isReceive);
            Assert.True(MatchNet.IsCopy(mgr.ball.gameObject));
            Assert.Equal(ENTITY_TYPE.BALL, CharacterMgr.Instance.FindObjectActorToGameObject(mgr.ball.gameObject)!.EntityType);

            // The rival's stream carries pin 0 two units down the lane, lying on its side: the copy follows it there,
            // and a copy never counts itself down, however far it went.
            var far = spot0 + new Vector3(0f, 0f, 2f);
            var lying = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            for (int i = 0; i < 3; i++)
            {
                rival.Client.Stream(pin0, [far.X, far.Y, far.Z, lying.X, lying.Y, lying.Z, lying.W, 0f, 0f, 0f, 0f, 0f, 0f]);
                Run(w, rival, () => false, 6);
            }
            Assert.True(Run(w, rival, () => Vector3.Distance(pins[0].transform.position, far) < 0.05f, 60), "the copy did not follow the stream: " + pins[0].transform.position);
            Assert.Empty(mgr.listDownPinsIndex);
            Assert.False(pins[0].isDown);

            // The rival takes pin 1 and an id it never had off the lane, then its ball.
            var pin1Object = pins[1].gameObject;
            int pin1Actor = pins[1].m_iActorID;
            rival.Client.RaiseEvent(NetworkMgr.Packet_DestroyPin, "{\"lstPin\":[1,999]}", 0, 0);
            rival.Client.RaiseEvent(NetworkMgr.Packet_DestroyBall, null, 0, 0);
            Assert.True(Run(w, rival, () => !pins.ContainsKey(1) && mgr.ball == null), "the rival's removals did not take");
            Assert.True(pins.ContainsKey(0));
            // The match let go of the copy; its object is the relay's until the rival destroys it there.
            Assert.Null(CharacterMgr.Instance.FindObjectActor(pin1Actor));
            Assert.True(pin1Object.IsAlive);
            Assert.True(rival.Client.Destroy(pin1));
            Assert.True(Run(w, rival, () => !pin1Object.IsAlive), "the rival's destroy did not reach the copy");
            Assert.Equal(2, mgr.m_iRelaySeen[1]);
            Assert.Equal(1, mgr.m_iRelaySeen[0]);

            // Items: one aimed at a player not in the match and one applied under this player's name in the
            // rival's turn are refused; one aimed at this player waits for this player's item phase.
            string me = mgr.GetUserInfo(true)!.m_sName;
            int item = Tutorial_Ingame.TUTORIAL_ITEM_ID;
            rival.Client.RaiseEvent(NetworkMgr.Packet_UseItem, "{\"useItemID\":" + item + ",\"targetName\":\"nobody\"}", 0, 0);
            rival.Client.RaiseEvent(NetworkMgr.Packet_ApplyItem, "{\"data\":[],\"name\":\"" + me + "\"}", 0, 0);
            rival.Client.RaiseEvent(NetworkMgr.Packet_UseItem, "{\"useItemID\":" + item + ",\"targetName\":\"" + me + "\"}", 0, 0);
            Assert.True(Run(w, rival, () => mgr.CheckUseItem(me, item)), "the rival's item for this player was not queued");
            Assert.True(log.Contains("dropped an item the rival did not use"));
            Assert.True(log.Contains("dropped items applied out of turn"));
            Assert.False(mgr.CheckUseItem("nobody", item));

            // The rival throws twice and counts nothing; its frame is over and the turn comes here. The game
            // racks its own pins and shares them; the rival cannot take them off this lane.
            const string fire = "{\"index\":0,\"control\":0,\"fireAngle\":0,\"firePower\":20,\"fireSpin\":8,\"hitRate\":0,\"userShotStatus\":0,\"time\":0,\"ballPosX\":0}";
            for (int t = 0; t < 2; t++)
            {
                int before = mgr.GetCurrentUserInfo()!.GetCurrentFrameInfo()?.lst_Score.Count ?? 0;
                rival.Client.RaiseEvent(NetworkMgr.Packet_FireBall, fire, 0, 0);
                rival.Client.RaiseEvent(NetworkMgr.Packet_ScoreInfo, "{\"lstPin\":[]}", 0, 0);
                Assert.True(Run(w, rival, () => mgr.m_cPhaseMgr?.m_eCurrentPhase == E_PHASE.READY || !mgr.IsWatchingRival, 30 * 120), "the rival's throw was not taken");
                Run(w, rival, () => mgr.m_cPhaseMgr?.m_eCurrentPhase == E_PHASE.INPUT || !mgr.IsWatchingRival, 30 * 60);
            }
            Assert.True(Run(w, rival, () => !mgr.IsWatchingRival && rival.GamePins.Count == 10, 30 * 60), "the game did not share its rack: " + rival.GamePins.Count);
            var mine = mgr.GetPinInfos();
            Assert.Equal(10, mine.Count);
            Assert.All(mine.Values, p => Assert.True(p.isMine && !p.isReceive && MatchNet.IsOwned(p.gameObject)));
            Assert.Equal(rival.GamePins.OrderBy(p => p.Key).Select(p => p.Value), mine.OrderBy(p => p.Key).Select(p => p.Value.viewID));
            rival.Client.RaiseEvent(NetworkMgr.Packet_DestroyPin, "{\"lstPin\":[0,1,2]}", 0, 0);
            rival.Client.RaiseEvent(NetworkMgr.Packet_DestroyBall, null, 0, 0);
            Run(w, rival, () => false, 10);
            Assert.True(new[] { 0, 1, 2 }.All(mine.ContainsKey), "the rival removed this screen's own pins");
            Assert.All(new[] { 0, 1, 2 }, id => Assert.True(mine[id].IsAlive));

            // An obstacle this screen drops is shared and announced; clearing it destroys it on the relay.
            int dropped = mgr.lst_ItemObstacle.Count;
            mgr.CreateObstacle(InGameMgr.ObstacleItemRows().First());
            Assert.True(mgr.lst_ItemObstacle.Count > dropped);
            Assert.True(Run(w, rival, () => rival.GameObstacles.Count == mgr.lst_ItemObstacle.Count), "the dropped obstacle was not announced");
            Assert.Equal(rival.GameObstacles.Order(), mgr.lst_ItemObstacle.Select(o => o.viewID).Order());
            mgr.ClearItemObstacle();
            Assert.True(Run(w, rival, () => rival.GameObstacles.All(rival.Destroyed.Contains)), "the cleared obstacle stayed on the relay");
        }
        finally
        {
            GameOptions.Current = new GameOptions();
            MatchContext.Stage = null;
            MatchContext.GameMode = E_GAME_MODE.NONE;
            if (NetworkMgr.Exists) NetworkMgr.Instance.Disconnect();
            await host.StopAsync();
        }
    }
}
