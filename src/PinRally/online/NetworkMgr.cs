using PinRally.Engine.Core;
using PinRally.Platform.Relay;

namespace PinRally;

public enum E_NETWORK_STATE { DISCONNECT = 0, CONNECT = 1, RECONNECTING = 2 }

/// <summary>
/// The relay manager: the connection that carries a league match between two players. The relay client's
/// transport only queues what arrives; this manager's per-frame step hands it to <see cref="NetworkCallback"/>
/// and runs the heartbeat, so every reaction happens on the main thread.
/// </summary>
public partial class NetworkMgr : KMonoSingleton<NetworkMgr>
{
    public const string PLAYER_ROOM_READY = "IsPlayerRoomReady";
    public const string PLAYER_LOADED_LEVEL = "PlayerLoadedLevel";
    public const string PLAYER_LOADED_ENGINE_SCENE = "PlayerLoadedScene";
    public const string INGAME_USER_INFO = "InGamePlayerInfo";
    public const string INGAME_COUNTDOWN_START_TIME = "StartTime";
    public const string PLAYER_TURN_INDEX = "PlayerTurnIndex";
    public const string ROOM_TIER = "RoomTier";
    public const string REGION = "kr";

    /// <summary>Seconds a connection attempt may take before the waiting pop-up goes and the state is DISCONNECT.</summary>
    public const float CONNECT_TIMEOUT = 10f;

    public bool isConnecting { get; private set; }
    public string roomName = "";
    public E_NETWORK_STATE currentState = E_NETWORK_STATE.DISCONNECT;
    /// <summary>Last "StartTime" seen: the relay clock in seconds, kept at full precision.</summary>
    public double ingameStartTime;
    public int matchingTier;
    public bool isSearchingRival;
    public float aliveDelayTime;
    public bool isCheckAlive;
    public bool isAliveSignal;
    public float lostTime;
    public int curLeagueIndex;
    public string rivalNick = "";
    public Coroutine? coReconnecting;
    public Coroutine? coCheckOnline;
    private Coroutine? coCheckRoomPlayer;
    private Coroutine? coLoadGate;

    private RelayClient? _client;
    private RelayServerLocator? _locator;
    private Task<(RelayEndpoint Relay, string Credential)>? _locating;
    private string _credential = "";
    private bool _connectRequested;
    /// <summary>Wall-clock start of the connect attempt: the relay answers in real time, whatever the frame clock does.</summary>
    private double _connectStarted;
    private string _userId = "";
    private string _nickName = "";
    private string _gameVersion = "1";

    /// <summary>The relay client, or null before <see cref="Initialize"/>.</summary>
    public RelayClient? Client => _client;

    /// <summary>The match side's receiver of the match events (see <see cref="IMatchPacketReceiver"/>).</summary>
    public IMatchPacketReceiver? matchReceiver { get; set; }

    /// <summary>The relay match's throw stream, kept whole across a rejoin (see <see cref="RelayThrowLog"/>).</summary>
    public RelayThrowLog? throwLog { get; set; }

    /// <summary>The match side that turns networked objects into match actors (see <see cref="INetworkObjectBuilder"/>).</summary>
    public INetworkObjectBuilder? objectBuilder { get; set; }

    /// <summary>Where the relay is looked for: the game's "--server" address, or null for zero set-up.</summary>
    public static string? ServerAddress { get; set; }

    /// <summary>Tests point the zero set-up path at ephemeral ports through this.</summary>
    internal static PinRally.Server.Hosting.ServerSettings? EmbeddedSettings { get; set; }

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(0);
        if (gameObject.GetComponent<NetworkCallback>() == null) gameObject.AddComponent<NetworkCallback>();
        isConnecting = false;
        currentState = E_NETWORK_STATE.DISCONNECT;
        if (_client == null)
        {
            _client = new RelayClient { ConnectTimeoutSeconds = CONNECT_TIMEOUT, JoinTimeoutSeconds = CONNECT_TIMEOUT };
            gameObject.GetComponent<NetworkCallback>()!.Attach(_client);
        }
        GameAppHooks.RelayStatus = RelayStatus;
        return true;
    }

    /// <summary>The developer overlay's relay lines: round trip and region while connected, nothing otherwise.</summary>
    private (int RoundTripMs, string Region)? RelayStatus() =>
        _client is { IsConnected: true } c ? (c.RoundTripMs, c.Region) : null;

    public void Terminate()
    {
        if (GameAppHooks.RelayStatus == RelayStatus) GameAppHooks.RelayStatus = null;
        _client?.Dispose();
        _client = null;
        var locator = _locator;
        _locator = null;
        if (locator != null) _ = Task.Run(async () => await locator.DisposeAsync());
        Release();
    }

    public override void OnDestroy()
    {
        _client?.Dispose();
        _client = null;
        base.OnDestroy();
    }

    /// <summary>
    /// The relay identity: the signed-in player's id, or a random one for a player not signed in, and a random
    /// nickname until the search sets the profile name. The player id itself is never replaced: the saves are
    /// kept under it.
    /// </summary>
    public void LoginSetting()
    {
        _userId = !string.IsNullOrEmpty(SaveUserData.m_iID)
            ? SaveUserData.m_iID
            : Random.Shared.Next(0, 999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _nickName = CommonData.Instance.GetRandomString(10);
        _gameVersion = CommonData.Instance.PhotonVersion.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetUserInfo(string nickname, string userID)
    {
        _nickName = nickname ?? "";
        _userId = userID ?? "";
    }

    /// <summary>
    /// The relay identity of the player at this screen: the profile's name as the nickname, and the signed-in
    /// id when there is one (else the one already made). The relay takes both when connecting, so this comes
    /// before <see cref="Connect"/>.
    /// </summary>
    public void UsePlayerIdentity()
    {
        string name = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)?.m_sName ?? "";
        if (name.Length > 0) _nickName = name;
        if (!string.IsNullOrEmpty(SaveUserData.m_iID)) _userId = SaveUserData.m_iID;
    }

    /// <summary>The server this process started for the zero set-up path, if it had to.</summary>
    internal PinRally.Server.Hosting.ServerHost? EmbeddedHost => _locator?.EmbeddedHost;

    /// <summary>A connection attempt is under way (finding the relay or connecting to it).</summary>
    public bool IsConnectPending => _connectRequested;

    /// <summary>The relay identity: once connected, who the relay's check of the session says; before, the one set.</summary>
    public string UserId => _client is { IsConnected: true, UserId.Length: > 0 } c ? c.UserId : _userId;
    public string NickName => _nickName;

    /// <summary>Opens the connection: finds the relay on a worker task, then connects; the callers poll isConnecting.</summary>
    public void Connect()
    {
        if (_client == null || _client.IsConnected || _connectRequested || string.IsNullOrEmpty(_userId)) return;
        ShowWaiting();
        _connectRequested = true;
        _connectStarted = RealSeconds;
        _locator ??= MakeLocator();
        var locator = _locator;
        var signedIn = SignedInSession();
        string claimed = _userId;
        _locating = Task.Run(async () =>
        {
            var relay = await locator.LocateAsync().ConfigureAwait(false);
            // The relay lets a player in on its backend session: the signed-in one when it is of this server;
            // else, on the server this process runs itself, a ticket it signs; else a guest session of this run.
            string credential = signedIn is { } si && SameServer(si.Server, locator.ServerUri) ? si.Token
                : locator.EmbeddedHost is { } own ? own.IssueRelayTicket(claimed)
                : await locator.GuestSessionAsync().ConfigureAwait(false);
            return (relay, credential);
        });
    }

    /// <summary>
    /// The named server, or the machine's: in a window the same background server process the window's sign-in
    /// uses (started here if it is not up yet); in tests the in-process server of <see cref="EmbeddedSettings"/>.
    /// </summary>
    private static RelayServerLocator MakeLocator()
    {
        string? url = ServerAddress ?? GameOptions.Current.Server;
        bool window = !GameOptions.Current.Headless && !Engine.Host.Application.isHeadless;
        if (EmbeddedSettings == null && window)
            return new RelayServerLocator(url, GPGSMgr.MachineServerSettings(), GPGSMgr.StartMachineServer);
        return new RelayServerLocator(url, EmbeddedSettings);
    }

    public void Disconnect()
    {
        _connectRequested = false;
        _locating = null;
        _client?.Disconnect();
    }

    public void ConnectSuccess()
    {
        _connectRequested = false;
        // Back on the relay mid-match: the client asks for its place at once, and the match is connected
        // again only once it is back in the room.
        if (currentState == E_NETWORK_STATE.RECONNECTING) return;
        // A fresh connection is a fresh match: a notice of the last one no longer holds reconnects back.
        matchOverNoticeOpen = false;
        HideWaiting();
        aliveDelayTime = 0f;
        isCheckAlive = false;
        isAliveSignal = false;
        lostTime = 0f;
        ChangeNetworkState(E_NETWORK_STATE.CONNECT);
    }

    public void ConnectFailed()
    {
        _connectRequested = false;
        _locating = null;
        HideWaiting();
        isConnecting = false;
        currentState = E_NETWORK_STATE.DISCONNECT;
    }

    /// <summary>"The server is busy, try again in a moment.": the relay could not check the player's session.</summary>
    public const int TEXT_SERVER_BUSY = 900009882;

    public void DisconnectSuccess(string cause = "")
    {
        isConnecting = false;
        if (currentState != E_NETWORK_STATE.RECONNECTING) currentState = E_NETWORK_STATE.DISCONNECT;
        if (_connectRequested)
        {
            ConnectFailed();
            if (cause.EndsWith(PinRally.Server.Relay.RelayProtocol.ServerBusy, StringComparison.Ordinal)) TellServerBusy();
            return;
        }
        bool inMatch = InGameMgr.Exists && !InGameMgr.Instance.m_bFinish;
        bool inMatchScene = SceneMgr.Exists && SceneMgr.Instance.CurrentSceneID == SceneID.INGAME;
        if (inMatch && inMatchScene && !string.IsNullOrEmpty(roomName)) ReConnect();
    }

    /// <summary>The words the player was last shown about the relay being busy (tests read them).</summary>
    public string LastBusyNotice { get; private set; } = "";

    /// <summary>
    /// The relay turned the connection away because it could not check the session (its database does not
    /// answer): the player is told to try again, not that they are signed out.
    /// </summary>
    private void TellServerBusy()
    {
        var c = CommonData.Instance;
        LastBusyNotice = c.GetLocalString(TEXT_SERVER_BUSY);
        Log.Info("NetworkMgr - told the player: " + LastBusyNotice);
        if (!UIMgr.Exists || UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is not UIPopup_OneButton one) return;
        one.InitWindow(c.GetLocalString(900000180), LastBusyNotice, c.GetLocalString(900000017), () => one.Close(400100015), false);
    }

    public void ChangeNetworkState(E_NETWORK_STATE state)
    {
        currentState = state;
        isConnecting = state == E_NETWORK_STATE.CONNECT;
    }

    public E_NETWORK_STATE GetCurrentState() => currentState;

    /// <summary>The relay's synchronised clock in seconds.</summary>
    public double ServerTime => _client?.ServerTime ?? 0;

    public bool IsMasterClient => _client?.IsMasterClient ?? false;
    public bool InRoom => _client?.InRoom ?? false;

    public override void Update()
    {
        PumpConnect();
        PumpSeat();
        _client?.Service();
        if (isConnecting)
        {
            SendAlive();
            CheckAlive();
        }
        TellWaiting();
    }

    private void PumpConnect()
    {
        if (!_connectRequested || _client == null) return;
        if (_locating is { IsCompleted: true } t)
        {
            _locating = null;
            if (t.IsCompletedSuccessfully)
            {
                _credential = t.Result.Credential;
                _client.Connect(t.Result.Relay, _gameVersion, REGION, _credential, _nickName);
            }
            else
            {
                Log.Warning("NetworkMgr - no relay: " + (t.Exception?.GetBaseException().Message ?? "cancelled"));
                ConnectFailed();
                return;
            }
        }
        // The locate step has its own time-outs; this bounds the whole attempt as the player sees it.
        if (_locating != null && RealSeconds - _connectStarted > CONNECT_TIMEOUT * 2) ConnectFailed();
    }

    /// <summary>The signed-in player's backend and session token, when there is one.</summary>
    private static (Uri Server, string Token)? SignedInSession()
    {
        if (!GPGSMgr.Exists) return null;
        var backend = GPGSMgr.Instance.Backend;
        return backend is { HasSession: true } ? (backend.BaseAddress, backend.Token!) : null;
    }

    private static bool SameServer(Uri a, Uri? b) =>
        b != null && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    private void ShowWaiting()
    {
        // Asking again while it is up is harmless: the screen manager keeps one waiting pop-up.
        if (UIMgr.Exists && !UIMgr.Instance.IsWating()) UIMgr.Instance.AddWatingUIPopup("UIPopup_Waiting");
    }

    private static void HideWaiting()
    {
        if (UIMgr.Exists) UIMgr.Instance.PopWatingUIPopup();
    }
}
